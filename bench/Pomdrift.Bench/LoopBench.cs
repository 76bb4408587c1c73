using BenchmarkDotNet.Attributes;
using engine;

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
    }
}
