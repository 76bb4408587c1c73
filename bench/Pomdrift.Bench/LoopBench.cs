using BenchmarkDotNet.Attributes;
using engine;
using engine.ui;

namespace pomdrift.bench;

/// <summary>The frame loop's own cost: one headless frame over 1,000 idle objects (half with an empty frame callback).</summary>
[MemoryDiagnoser]
public class LoopBench
{
    private EngineHost _host = null!;
    private string _folder = null!;

    private sealed class Idle : Component
    {
        protected override void OnUpdate() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new HeadlessBackend(1f / 60f), new EngineOptions { DataFolder = _folder, QuietLog = true });
        SceneManager.CreateScene("Bench");
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject($"o{i}");
            if (i % 2 == 0) o.AddComponent<Idle>();
        }
        _host.RunFrames(120);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>A quick measurement without the benchmark harness: mean time and bytes allocated per frame.</summary>
    public static void Quick()
    {
        var b = new LoopBench();
        b.Setup();
        const int frames = 20_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) b.Frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        b.Cleanup();
        Console.WriteLine($"loop: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F2} us per frame, {(double)bytes / frames:F2} bytes allocated per frame (1,000 objects, 500 frame callbacks)");
        AllocationQuick();
    }

    private sealed class Ticking : Component
    {
        protected override void OnUpdate() { }
        protected override void OnPhysicsStep() { }
    }

    /// <summary>Bytes the loop itself allocates on the paths a run takes now and then: waits on the physics step,
    /// frames that destroy objects, labels formatted from numbers.</summary>
    public static void AllocationQuick()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench-" + Guid.NewGuid().ToString("N"));
        using (var host = new EngineHost(new HeadlessBackend(0.02f), new EngineOptions { DataFolder = folder, QuietLog = true }))
        {
            SceneManager.CreateScene("Bench");
            host.RunFrames(10);
            const int rounds = 2_000;
            long stepBytes = 0, destroyBytes = 0;
            var objects = new List<SceneObject>();
            // Round -1 warms the lists and pools up and is not counted.
            for (int r = -1; r < rounds; r++)
            {
                if (r == 0) stepBytes = destroyBytes = 0;
                // Three waits on the next physics step (made by their waiters, outside the measure), one step a frame.
                var a = Wait.NextPhysicsStep(); var b = Wait.NextPhysicsStep(); var c = Wait.NextPhysicsStep();
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                stepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                // Twenty objects with a child each, made outside the measure and destroyed in one frame.
                objects.Clear();
                for (int i = 0; i < 20; i++)
                {
                    var o = new SceneObject("o");
                    o.AddComponent<Ticking>();
                    new SceneObject("child", o).AddComponent<Ticking>();
                    objects.Add(o);
                }
                host.Step();
                foreach (var o in objects) SceneObject.Destroy(o);
                before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                destroyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                _ = a.IsCompleted && b.IsCompleted && c.IsCompleted;
            }
            var label = new SceneObject("label").AddComponent<RectTransform>().Object.AddComponent<Text>();
            int score = 1234;
            float speed = 12.5f;
            label.SetFormat("{0} m at {1:f1} m/s", score, speed);
            long sameBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < rounds; i++) label.SetFormat("{0} m at {1:f1} m/s", score, speed);
            long same = GC.GetAllocatedBytesForCurrentThread() - sameBefore;
            long changedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < rounds; i++) label.SetFormat("{0} m at {1:f1} m/s", score + i, speed);
            long changed = GC.GetAllocatedBytesForCurrentThread() - changedBefore;
            Console.WriteLine($"loop: {(double)stepBytes / rounds:F2} bytes per physics step with 3 waits pending; {(double)destroyBytes / rounds:F2} bytes per frame destroying 20 objects with a child each");
            Console.WriteLine($"text: SetFormat with two numbers {(double)same / rounds:F2} bytes per call while the text stays the same, {(double)changed / rounds:F2} bytes when it changes (its new string)");
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
