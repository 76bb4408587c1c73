using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;
using voskador.core;

namespace pomdrift.bench;

/// <summary>
/// The cast tests after their first execution: a sensor-like ray with a stored predicate through a row of boxes, a
/// sphere sweep and a curve cast. The memory column must read zero: the buffers, the hit list and its view are reused.
/// </summary>
[MemoryDiagnoser]
public class CastTestBench
{
    private EngineHost _host = null!;
    private string _folder = null!;
    private readonly RaycastTest _ray = new() { origin = new Vector3(0, 0, -1), direction = Vector3.UnitZ, hitTriggers = TriggerMode.Report };
    private readonly SpherecastTest _sphere = new() { origin = new Vector3(0, 0, -5), radius = 0.5f };
    private readonly CurveCastTest _curve = new() { mask = 0x7fffffff, hitTriggers = TriggerMode.Report };

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new HeadlessBackend(Time.FixedDeltaTime), new EngineOptions { DataFolder = _folder, QuietLog = true });
        SceneManager.CreateScene("Bench");
        for (int i = 0; i < 12; i++)
        {
            var o = new SceneObject("box" + i);
            o.Transform.Position = new Vector3((i % 3) * 0.3f, 0, 3 + i * 2);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 0.5f);
            box.IsTrigger = i % 4 == 1;
        }
        var curve = new Vector3Curve();
        curve.AddPoint(0, new Vector3(0, 0, -1));
        curve.AddPoint(2, new Vector3(0.5f, 0, 30));
        _curve.curve = curve;
        _ray.excludeCastCondition = static hit => hit.Collider is { IsTrigger: true };
        _host.Step();
        Run();
    }

    [Benchmark]
    public int Run()
    {
        _ray.Execute();
        _sphere.Execute();
        _curve.Execute();
        return _ray.Hits.Count + _sphere.Hits.Count + _curve.Hits.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
