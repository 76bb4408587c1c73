/*
 * Times the creature's look in two stages and prints one line of results for each. The headless
 * stage starts a new host in each run, then builds two creatures, changes the first one's skin and
 * deforms the second one's body, in that order, because each step relies on what the earlier ones
 * have already created. The window stage needs a display and compares the game's shader warm-up
 * with direct raylib compilation. Build, skin-change and shader times are reported as medians,
 * while byte counts and the deform time come from the last headless run.
 */
using System.Diagnostics;
using System.Numerics;
using engine;
using pomdrift.character;
using pomdrift.shaders;
using pomdrift.skins;
using voskador.core;
using static Raylib_cs.Raylib;

namespace pomdrift.bench;

/// <summary>
/// The creature's look: building one (headless; the first on a fresh host also paints the face atlas, shapes the
/// bodies and draws its skin's texture), a skin change on a creature that has one, and one frame of its soft body
/// deforming; then, in a window, the shader warm-up through the game's service against plain raylib compiling the
/// same sources in the same window.
/// </summary>
public static class LookBench
{
    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place, so run order is lost. With an even count the upper
        // middle is taken: 10 values give index 5, the sixth smallest. An empty list throws.
        values.Sort();
        return values[values.Count / 2];
    }

    private static EngineHost Host(IBackend backend) =>
        new(backend, new EngineOptions { QuietLog = true, DataFolder = Path.Combine(Path.GetTempPath(), "pomdrift-bench-" + Guid.NewGuid().ToString("N")) });

    public static void Quick()
    {
        Log.Enabled = false;
        var first = new List<double>();
        var next = new List<double>();
        var change = new List<double>();
        long changeBytes = 0;
        double deformUs = 0;
        int vertices = 0;
        long deformBytes = 0;
        for (int run = 0; run < 11; run++)
        {
            // Disposed at the end of each pass, so the next run's first creature again meets a new
            // host.
            using var host = Host(new HeadlessBackend(1f / 60f));
            SceneManager.CreateScene("Look");
            var skins = Services.Get<SkinsService>().Skins;
            var sw = Stopwatch.StartNew();
            var a = new PomletCharacter();
            PomletTemplate.Create(a);
            a.ChangeSkin(skins[0], false);
            first.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            // This skin has not been used on this host yet, so the time includes drawing its
            // texture.
            var b = new PomletCharacter();
            var body = PomletTemplate.Create(b).GetComponentInChildren<PomletBody>()!;
            vertices = body.HighMesh.VertexCount;
            b.ChangeSkin(skins[1], false);
            next.Add(sw.Elapsed.TotalMilliseconds);
            // Every skin's texture drawn once, so that a change measures the change alone.
            foreach (var s in skins) _ = s.Texture;
            sw.Restart();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Ten changes, skins 2 to 11, each different from the one worn before; at least 12
            // skins must exist.
            for (int i = 2; i < 12; i++) a.ChangeSkin(skins[i], false);
            change.Add(sw.Elapsed.TotalMilliseconds / 10);
            changeBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;

            const int frames = 2000;
            // Untimed frames first, to keep first-use costs out of the count; the body needs at
            // least 8 bones.
            for (int f = 0; f < 100; f++) { body.SetBoneOffset(f % 8, new Vector3(0.01f * (f % 5), 0f, 0f)); body.Deform(); }
            before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int f = 0; f < frames; f++)
            {
                for (int k = 0; k < body.BoneCount; k++) body.SetBoneOffset(k, new Vector3(MathF.Sin(f * 0.05f + k) * 0.08f, MathF.Cos(f * 0.07f + k) * 0.05f, 0f));
                body.Deform();
            }
            // Milliseconds to microseconds per frame: 20 ms over 2000 frames gives 10 us.
            deformUs = sw.Elapsed.TotalMilliseconds * 1000 / frames;
            deformBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Log.Enabled = true;
        // The first run also carries the process's JIT compilation. Dropping it must come before
        // Median, which reorders the list.
        first.RemoveAt(0);
        next.RemoveAt(0);
        Console.WriteLine($"look: first creature {Median(first):F1} ms (atlas, bodies, template and its skin's texture), next {Median(next):F2} ms (another skin), a skin change {Median(change):F3} ms and {changeBytes} bytes; the soft body's deform {deformUs:F1} us a frame ({vertices} vertices), {deformBytes} bytes over 2000 frames");

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("shader warm-up: not measured (no display; run under xvfb-run -a)");
            return;
        }
        var ours = new List<double>();
        var plain = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            Log.Enabled = false;
            using var host = Host(new RaylibBackend(320, 240, "look bench"));
            PomletShaders.Register();
            var sources = new List<(string vs, string fs)>();
            // Gathered before the clock starts; names without a registered shader are skipped.
            foreach (var collection in Settings.Get<ShaderSettings>().variants)
                foreach (var name in collection.shaders)
                    if (engine.Shaders.TryGet(name, out var s)) sources.Add((s.VertexSource, s.FragmentSource));
            var sw = Stopwatch.StartNew();
            pomdrift.shaders.Shaders.WarmUpShaders();
            ours.Add(sw.Elapsed.TotalMilliseconds);
            // The same sources compiled straight through raylib in the same window.
            sw.Restart();
            var loaded = new List<Raylib_cs.Shader>();
            foreach (var (vs, fs) in sources) loaded.Add(LoadShaderFromMemory(vs, fs));
            plain.Add(sw.Elapsed.TotalMilliseconds);
            // Unloaded outside the timing and while the host's window, which owns the graphics
            // context, is still open.
            foreach (var s in loaded) UnloadShader(s);
            Log.Enabled = true;
        }
        Console.WriteLine($"shader warm-up: {Median(ours):F1} ms through the shader service (5 shaders in 2 collections), {Median(plain):F1} ms for plain raylib compiling the same sources (medians of {ours.Count})");
    }
}
