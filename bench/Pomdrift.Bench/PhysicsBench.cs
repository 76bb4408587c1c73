using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;

namespace pomdrift.bench;

/// <summary>
/// The falling scene's physics: a body with 8 spring-jointed bone spheres falls through a column of 9 tube meshes with
/// obstacles, steered sideways, casting its sensor ray every step, and warping back to the top at the bottom or on an obstacle.
/// One headless frame of 0.02 s is one physics step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Tubes = 9;
    private const float TubeHeight = 10f, TubeRadius = 2.5f, FallSpeed = 12f;
    private EngineHost _host = null!;
    private string _folder = null!;

    /// <summary>Drives the body like the game's motion: velocity set each step, a sensor ray ahead.</summary>
    internal sealed class Faller : Component, ICollisionHandler
    {
        public Rigidbody Body = null!;
        public readonly RaycastHit[] Hits = new RaycastHit[8];
        public int Steps, SensorHits, Contacts;

        private bool _hitObstacle;

        // An obstacle ends the run, as in the game; the body starts again at the top.
        public void OnCollisionEnter(Collision collision)
        {
            Contacts++;
            if (collision.OtherCollider is not MeshCollider) _hitObstacle = true;
        }

        protected override void OnPhysicsStep()
        {
            Steps++;
            var p = Body.Position;
            if (_hitObstacle || p.Y < -Tubes * TubeHeight + 2f)
            {
                _hitObstacle = false;
                Body.Position = new Vector3(0f, -1f, 0f);
                Body.Velocity = Vector3.Zero;
                return;
            }
            float s = Steps * 0.05f;
            Body.Velocity = new Vector3(MathF.Sin(s) * 6f, -FallSpeed, MathF.Cos(s * 0.7f) * 6f);
            SensorHits += Physics.RaycastNonAlloc(p, -Vector3.UnitY, Hits, FallSpeed * Time.FixedDeltaTime + 0.6f, 1 << 3) > 0 ? 1 : 0;
        }
    }

    private Faller Driver = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new HeadlessBackend(Time.FixedDeltaTime), new EngineOptions { DataFolder = _folder, QuietLog = true });
        SceneManager.CreateScene("Bench");
        var (vertices, indices) = PhysicsMeshes.Tube(TubeRadius, TubeHeight, segments: 32, rings: 5);
        for (int i = 0; i < Tubes; i++)
        {
            var tube = new SceneObject($"tube{i}");
            tube.Layer = 3;
            tube.Transform.Position = new Vector3(0f, -(i + 1) * TubeHeight, 0f);
            tube.AddComponent<MeshCollider>().SetMesh(vertices, indices);
            // Ledges along the wall and a bar the body brushes past.
            for (int k = 0; k < 3; k++)
            {
                var ledge = new SceneObject($"ledge{i}.{k}", tube);
                ledge.Layer = 3;
                float a = k * 2.1f + i;
                ledge.Transform.LocalPosition = new Vector3(MathF.Cos(a) * (TubeRadius - 0.3f), 2f + k * 3f, MathF.Sin(a) * (TubeRadius - 0.3f));
                ledge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
                ledge.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.3f, 1.2f);
            }
            var bar = new SceneObject($"bar{i}", tube);
            bar.Layer = 3;
            bar.Transform.LocalPosition = new Vector3(0.9f, 5f, 0f);
            var cap = bar.AddComponent<CapsuleCollider>();
            cap.Axis = CapsuleAxis.Z;
            cap.Radius = 0.2f;
            cap.Height = 3f;
        }
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(0f, -1f, 0f);
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        // Bones overlap one another by design; their layer does not collide with itself.
        const int boneLayer = 10;
        Physics.IgnoreLayerCollision(boneLayer, boneLayer);
        for (int b = 0; b < 8; b++)
        {
            var bone = new SceneObject($"bone{b}", body);
            bone.Layer = boneLayer;
            float a = b * MathF.PI / 4f;
            bone.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.35f, (b % 2 == 0 ? 0.2f : -0.2f), MathF.Sin(a) * 0.35f);
            bone.AddComponent<SphereCollider>().Radius = 0.25f;
            var brb = bone.AddComponent<Rigidbody>();
            brb.Mass = 0.1f;
            brb.UseGravity = false;
            brb.Drag = 1f;
            var spring = bone.AddComponent<SpringJoint>();
            spring.ConnectedBody = rb;
            spring.Spring = 60f;
            spring.Damper = 1.5f;
        }
        Driver = body.AddComponent<Faller>();
        Driver.Body = rb;
        // Past the start-up: pairs, pools and buffers have reached their sizes.
        _host.RunFrames(3000);
    }

    [Benchmark]
    public void Step() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>A quick measurement without the benchmark harness: steps per second, bytes per step, and the library's share.</summary>
    public static void Quick()
    {
        var b = new PhysicsBench();
        b.Setup();
        const int steps = 20_000;
        // The library's own pools settle over the first thousands of steps.
        for (int i = 0; i < steps; i++) b.Step();
        var world = PhysicsWorld.Current!;
        PhysicsWorld.MeasureAllocations = true;
        world.WorldStepBytes = world.WorldStepTicks = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int hitsBefore = b.Driver.SensorHits, contactsBefore = b.Driver.Contacts;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) b.Step();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long library = world.WorldStepBytes;
        double libraryUs = world.WorldStepTicks * 1e6 / System.Diagnostics.Stopwatch.Frequency / steps;
        PhysicsWorld.MeasureAllocations = false;
        int hits = b.Driver.SensorHits - hitsBefore, contacts = b.Driver.Contacts - contactsBefore;
        b.Cleanup();
        Console.WriteLine($"physics: {steps / sw.Elapsed.TotalSeconds:F0} steps per second ({sw.Elapsed.TotalMilliseconds * 1000 / steps:F1} us per step), " +
                          $"{libraryUs:F1} us of it inside the simulation library's step; {(double)bytes / steps:F3} bytes allocated per step, of which the library {(double)library / steps:F3} " +
                          $"(9 tubes, 37 obstacles, 1 body and 8 jointed bones; sensor hit on {hits} of {steps} steps, {contacts} contact enters on the body)");
    }
}
