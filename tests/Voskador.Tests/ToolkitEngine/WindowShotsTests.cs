/*
 * Builds small scenes in a real window, captures the window to a PNG and judges the decoded pixels
 * by colour counts or averages rather than against a stored picture. A test first asks NoDisplay
 * whether it can run, then gets a host and a fresh data folder from Open, sets up its scene, runs
 * frames and calls Shoot. The pixel arrays are declared outside the using block, so the colour
 * checks and the folder's removal come after the host has been disposed. State such as fog mode
 * and the hit flags is asserted while the host is still alive.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace voskador.tests.toolkitengine;

/// <summary>
/// Pictures from the real window (under a display or xvfb-run): a cast test with its debug lines and hit gizmos
/// against box colliders, and two lighting presets mid-blend. POMDRIFT_KEEP_SHOTS names a folder to keep them in.
/// </summary>
public class WindowShotsTests
{
    /// <summary>
    /// True only on Linux with neither DISPLAY nor WAYLAND_DISPLAY set; the caller then returns
    /// early and the test counts as passed. When CI is "true" or "1" the assertion fails instead,
    /// so a build server cannot pass these tests without drawing anything.
    /// </summary>
    private static bool NoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
        return true;
    }

    /// <summary>
    /// The GUID in the folder name keeps runs from sharing files. The caller owns both results: it
    /// has to dispose the host first and delete the folder afterwards.
    /// </summary>
    private static (EngineHost host, string folder) Open(string title)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-window-" + Guid.NewGuid().ToString("N"));
        var host = new EngineHost(new RaylibBackend(480, 360, title), new EngineOptions { DataFolder = folder, QuietLog = true });
        SceneManager.CreateScene("Main");
        return (host, folder);
    }

    /// <summary>
    /// Keeps the host running until the capture has finished, since the picture is written while
    /// frames run, and fails if that does not happen within the limit of 3. The result holds four
    /// bytes per pixel in the order red, green, blue, alpha.
    /// </summary>
    private static byte[] Shoot(EngineHost host, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(path), 3), "the window screenshot was not written");
        // An unset variable and an empty one both skip the copy. The overwrite flag lets a later
        // run replace its older picture in the same folder.
        if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name), true);
        }
        return Png.Decode(File.ReadAllBytes(path)).Rgba;
    }

    /// <summary>
    /// Steps four bytes at a time, so the result is a number of pixels, and alpha is not looked at.
    /// </summary>
    private static int Count(byte[] rgba, Func<int, int, int, bool> test)
    {
        int n = 0;
        for (int i = 0; i < rgba.Length; i += 4) if (test(rgba[i], rgba[i + 1], rgba[i + 2])) n++;
        return n;
    }

    /// <summary>
    /// Casts in the physics step and draws in the gizmo pass, so the drawing shows the result of
    /// the latest Execute. Both rays share an origin: one runs along +Z, where the test places its
    /// boxes, the other along +X, where there is nothing to hit.
    /// </summary>
    private sealed class CastView : Component, IDrawGizmos
    {
        public readonly RaycastTest Hit = new() { origin = new Vector3(0, 0.2f, -3), direction = Vector3.UnitZ, debug = true };
        public readonly RaycastTest Miss = new() { origin = new Vector3(0, 0.2f, -3), direction = Vector3.UnitX, debug = true };

        protected override void OnPhysicsStep()
        {
            Hit.Execute();
            Miss.Execute();
        }

        public void OnDrawGizmos()
        {
            Hit.DrawGizmo();
            Miss.DrawGizmo();
        }
    }

    [Fact]
    public void ACastTestShowsItsRayAndHitGizmosAgainstBoxColliders()
    {
        if (NoDisplay()) return;
        var (host, folder) = Open("cast test");
        byte[] rgba;
        using (host)
        {
            var sun = new SceneObject("Sun");
            sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
            sun.AddComponent<Light>();
            // Both boxes stand on the Z axis, one behind the other. They are 2 high around y = 0,
            // so the ray at y = 0.2 meets them.
            foreach (var z in new[] { 3f, 7f })
            {
                var box = new SceneObject("box");
                box.Transform.Position = new Vector3(0, 0, z);
                box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 1);
                MeshRenderer.Attach(box, Mesh.Box(new Vector3(2, 2, 1)), Material.Lit(new Color(0.55f, 0.55f, 0.6f)));
            }
            var view = new SceneObject("cast view").AddComponent<CastView>();
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            // Placed to the side of the ray and above it, looking at a point on it between the
            // boxes; seen from the ray's own origin, the line would shrink to almost a dot.
            cam.Transform.Position = new Vector3(2.2f, 1.6f, -0.8f);
            cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, 0.2f, 3.5f) - cam.Transform.Position);
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0.08f, 0.08f, 0.12f);
            DebugDraw.GizmosEnabled = true;
            // HasHit is filled by Execute, which runs in the physics step, so enough frames must
            // pass for at least one step before the flags are read.
            host.RunFrames(20);
            Assert.True(view.Hit.HasHit);
            Assert.False(view.Miss.HasHit);
            rgba = Shoot(host, folder, "cast_test.png");
        }
        // The limits leave out the rest of the scene: the boxes are nearly grey, so their green
        // cannot exceed 180 while red stays below 90, and the background of about 0.12 × 255 = 31
        // at most is far too dark. The 100 pixels asked for are a small part of 480 × 360 =
        // 172800.
        Assert.True(Count(rgba, (r, g, b) => g > 180 && r < 90 && b < 90) > 100, "no green ray or hit sphere in the picture");
        Assert.True(Count(rgba, (r, g, b) => r > 180 && g < 90 && b < 90) > 100, "no red miss ray or hit gizmos in the picture");
        // Runs after the host is disposed. A file that is still held raises IOException, which is
        // ignored so that cleanup cannot fail a test that has passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void TwoLightingPresetsBlendInTheLitShader()
    {
        if (NoDisplay()) return;
        var (host, folder) = Open("lighting blend");
        // Climbs five levels from the test binaries, through framework, configuration, bin,
        // project and tests folders, to the repository root. The presets come from the source
        // tree, so a different output depth breaks this path.
        var content = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Pomdrift", "content", "lighting");
        EnvironmentLightingSettings Load(string name) => EngineJson.FromJson<EnvironmentLightingSettings>(File.ReadAllText(Path.Combine(content, name + ".json")))!;
        byte[] start, middle, end;
        using (host)
        {
            var day = Load("tube_daylight");
            var lava = Load("tube_lava");
            var sun = new SceneObject("Sun");
            sun.Transform.Rotation = MathUtil.Euler(60f, 20f, 0f);
            sun.AddComponent<Light>().Intensity = 0.4f;
            var tube = new SceneObject("Tube");
            tube.Transform.Position = new Vector3(0, -40f, 0);
            MeshRenderer.Attach(tube, Mesh.TubeInner(6f, 80f, 32, 2), Material.Lit(Color.White, ProceduralTextures.Stripes(64, 4, Color.White, Color.Gray)));
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0, -12f, 0);
            MeshRenderer.Attach(ball, Mesh.Sphere(2f), Material.Lit(Color.White));
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 4f, 0);
            // Looking straight down makes the view direction parallel to the Y axis, so Z is
            // passed as the up vector to keep the rotation well defined.
            cam.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;

            day.Apply();
            host.RunFrames(5);
            start = Shoot(host, folder, "lighting_start.png");
            // Only starts the blend; the frames run below move it on. The wait ends once the fog
            // end distance is at or below 90 - 0.45 × 30 = 76.5, and the handle is kept so the
            // rest can be run to completion later.
            var blend = lava.AnimateApply(2f);
            // Stopped just before the middle, while the discrete settings are still the first preset's.
            Assert.True(host.RunUntil(() => RenderSettings.FogEndDistance <= 90f - 0.45f * 30f, 2000));
            // Shoot runs more frames, which would carry the blend past the point where the fog
            // mode changes. Blocking the game holds it still during the capture, and it must be
            // unblocked before the blend can be finished.
            VoskTime.BlockGame();
            middle = Shoot(host, folder, "lighting_mid_blend.png");
            Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
            VoskTime.UnblockGame();
            host.RunUntilComplete(blend, 2000);
            end = Shoot(host, folder, "lighting_end.png");
            // The fog mode cannot be interpolated: it is still Linear in the mid-blend check and
            // has switched to ExponentialSquared by the end.
            Assert.Equal(FogMode.ExponentialSquared, RenderSettings.FogMode);
        }
        // Averaged over the picture: bluish in daylight, orange in lava, in between mid-blend.
        static (double r, double b) Mean(byte[] rgba)
        {
            // There are Length / 4 pixels, so sum × 4 / Length is the mean channel value from 0 to
            // 255. The sums are doubles, which avoids integer division.
            double r = 0, b = 0;
            for (int i = 0; i < rgba.Length; i += 4) { r += rgba[i]; b += rgba[i + 2]; }
            return (r * 4 / rgba.Length, b * 4 / rgba.Length);
        }
        var (r0, b0) = Mean(start);
        var (r1, b1) = Mean(middle);
        var (r2, b2) = Mean(end);
        Assert.True(b0 > r0 && r2 > b2, $"presets not visible: start {r0}/{b0}, end {r2}/{b2}");
        // The margin of 5 on both sides rejects a middle picture that equals either end. It also
        // requires the two presets to differ by at least 10 levels in red, and the next check asks
        // the same of blue.
        Assert.InRange(r1, r0 + 5, r2 - 5);
        Assert.InRange(b1, b2 + 5, b0 - 5);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
