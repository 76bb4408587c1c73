/*
 * Takes three screenshots of one unmoving scene: plain, under a rewarded ad, and with a
 * notification toast. Each of the last two is compared with the plain one by Differing, and the
 * number of changed pixels tells a full cover from a small overlay. The order matters, because the
 * ad must be closed again before the toast is captured.
 */
using System.Numerics;
using engine.sdk;

namespace engine.tests.Window;

/// <summary>The interactive rewarded ad and a notification toast, drawn over a lit scene in a real window.</summary>
public class SdkOverlayWindowTests
{
    [Fact]
    public void The_rewarded_ad_covers_the_scene_and_a_toast_shows_over_it()
    {
        // Without a display on Linux the test returns early and passes, except under CI, where it
        // fails.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-sdkshots-" + Guid.NewGuid().ToString("N"));
        // A fixed frame time makes the frame counts below stand for known spans of time: 20 frames
        // are a third of a second.
        using (var host = new EngineHost(new RaylibBackend(540, 960, "Pomdrift") { FixedFrameTime = 1f / 60f }, new EngineOptions { DataFolder = folder, QuietLog = true }))
        {
            SceneManager.CreateScene("Scene");
            new SceneObject("Sun") { Transform = { Rotation = MathUtil.Euler(50f, -30f, 0f) } }.AddComponent<Light>();
            var tube = new SceneObject("Tube") { Transform = { Position = new Vector3(0, -20f, 0) } };
            MeshRenderer.Attach(tube, Mesh.TubeInner(5f, 40f, 32, 2), Material.Lit(new Color(0.3f, 0.7f, 1f), ProceduralTextures.Stripes(64, 4, Color.White, Color.Gray)));
            var ball = new SceneObject("Ball") { Transform = { Position = new Vector3(0, -6f, 0) } };
            MeshRenderer.Attach(ball, Mesh.Sphere(1.2f), Material.Lit(new Color(1f, 0.5f, 0.2f)));
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 6f, 0);
            // The camera looks straight down, so world up would be parallel to the view and Z
            // serves as the up direction instead.
            cam.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            host.RunFrames(5);
            var scene = Path.Combine(folder, "sdk-0-scene.png");
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(scene), 10));

            var ads = new AdsStandIn(new AdsStandInOptions { InitLatency = 0, RewardedCountdown = 5 }, SdkMode.Interactive);
            ads.Init("");
            host.RunUntil(() => ads.IsInitialized, 100);
            // The outcome is scripted before the load is requested, so that this load is the one
            // that fills.
            ads.ScriptRewardedLoad(AdLoadOutcome.Fill, 0);
            ads.LoadRewarded();
            host.RunUntil(ads.IsRewardedAvailable, 100);
            ads.ShowRewarded("Revive");
            // Gives the ad time to appear, and captures it while it is still open.
            host.RunSeconds(1.5f);
            var ad = Path.Combine(folder, "sdk-1-rewarded.png");
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(ad), 10));
            // An ad left open would also cover the toast picture and break the check that most of
            // the scene stays visible.
            ads.ActivePanel!.Close();
            host.RunFrames(3);

            var n = new NotificationsStandIn(mode: SdkMode.Scripted);
            n.RegisterGroup(new NotificationChannelGroupInfo("rewards", "Rewards", "Reward reminders"));
            n.RegisterChannel(new NotificationChannelInfo("spin", "Spin", "Lucky spin", "rewards", NotificationImportance.High));
            // Due one second ago, so it is shown without waiting. It names the channel and group
            // registered just above.
            n.Schedule(7, new LocalNotification("Your lucky spin is ready", "Come back and spin the wheel", DeviceInfo.UtcNow.AddSeconds(-1), "rewards"), "spin");
            host.RunFrames(20);
            var toast = Path.Combine(folder, "sdk-2-toast.png");
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(toast), 10));

            var (w, h, plain) = Png.Decode(File.ReadAllBytes(scene));
            var (_, _, covered) = Png.Decode(File.ReadAllBytes(ad));
            var (_, _, toasted) = Png.Decode(File.ReadAllBytes(toast));
            // Half of a 540×960 picture is 259,200 pixels; the ad must change more than that, the
            // toast fewer.
            Assert.True(Differing(plain, covered) > w * h / 2, "the rewarded ad should cover most of the window");
            Assert.True(Differing(plain, toasted) > 500, "the toast should show over the scene");
            Assert.True(Differing(plain, toasted) < w * h / 2, "the toast should leave most of the scene visible");
            if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
                foreach (var f in Directory.GetFiles(folder, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        // Reached only when the checks pass, so a failed run leaves its pictures in the temporary
        // folder.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Counts pixels whose red, green and blue differences add up to more than 30; alpha is
    /// ignored. A change of 10 in each channel sums to 30 and does not count, one more does. Both
    /// pictures must have the same size, since one index walks through both.
    /// </summary>
    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) n++;
        return n;
    }
}
