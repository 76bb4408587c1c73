using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;
using pomdrift.game.level;
using voskador.core;

namespace pomdrift.bench;

/// <summary>
/// The column: generating tubes of the endless level, streaming four loaded levels while the creature falls at
/// 30 m/s, and one physics step with the whole window of tubes in the world and the creature stood in by a sphere
/// with eight spring-jointed bone spheres (steered, hitting obstacles, casting its sensor ray every step).
/// One headless frame of 0.02 s is one physics step.
/// </summary>
[MemoryDiagnoser]
public class LevelBench
{
    private const float FallSpeed = 30f;
    private EngineHost host = null!;
    private string folder = null!;
    private LevelsScreen screen = null!;
    private Level endless = null!;
    private Level generated = null!;
    private Creature creature = null!;
    private long physicsTicks, physicsSteps, physicsBytes;
    private long stepStart, stepBytes;

    /// <summary>The creature as the physics sees it: a body whose velocity is set each step, falling and steering.</summary>
    internal sealed class Creature : Component, ICollisionHandler
    {
        public Rigidbody Body = null!;
        public LevelsScreen Screen = null!;
        public Level Level = null!;
        public readonly RaycastHit[] Hits = new RaycastHit[8];
        public int Steps, Contacts, SensorHits;
        private bool hit;

        // An obstacle would end the run; the stand-in drops below it and goes on.
        public void OnCollisionEnter(Collision collision)
        {
            Contacts++;
            if (collision.OtherCollider is not MeshCollider) hit = true;
        }

        protected override void OnPhysicsStep()
        {
            Steps++;
            var p = Body.Position;
            if (hit)
            {
                hit = false;
                Body.Position = new Vector3(0f, p.Y - 3f, 0f);
                p = Body.Position;
            }
            float s = Steps * 0.03f;
            Body.Velocity = new Vector3(MathF.Sin(s) * 4f - p.X * 2f, -FallSpeed, MathF.Cos(s * 0.7f) * 4f - p.Z * 2f);
            SensorHits += Physics.RaycastNonAlloc(p, -Vector3.UnitY, Hits, FallSpeed * Time.FixedDeltaTime + 1.5f) > 0 ? 1 : 0;
            float depth = -p.Y;
            Screen.UpdatePosition(depth, depth * Level.metersToPoints);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench-" + Guid.NewGuid().ToString("N"));
        host = new EngineHost(new HeadlessBackend(Time.FixedDeltaTime), new EngineOptions { DataFolder = folder, QuietLog = true, DevelopmentBuild = false });
        PomdriftContent.Register();
        SceneManager.CreateScene("Bench");
        screen = Screens.Get<LevelsScreen>();
        host.RunUntilComplete(screen.LoadAsync());
        var startup = LevelScenes.Load("startup")!;
        endless = LevelScenes.Load("endless")!;
        endless.seed = 1234;
        foreach (var level in new[] { startup, endless, LevelScenes.Load("revive")!, LevelScenes.Load("challenge_1")! }) screen.LoadLevel(level);
        screen.SetActiveLevel(startup);
        screen.Execute();
        host.RunFrames(2);
        screen.SetActiveLevel(endless);

        var body = new SceneObject("creature");
        const int creatureLayer = 10, boneLayer = 11;
        body.Layer = creatureLayer;
        body.Transform.Position = new Vector3(0f, -30f, 0f);
        body.AddComponent<SphereCollider>().Radius = 1f;
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        Physics.IgnoreLayerCollision(boneLayer, boneLayer);
        Physics.IgnoreLayerCollision(boneLayer, creatureLayer);
        int boneCount = Environment.GetEnvironmentVariable("BENCH_BONES") is { } bc ? int.Parse(bc) : 8;
        for (int b = 0; b < boneCount; b++)
        {
            var bone = new SceneObject($"bone{b}", body);
            bone.Layer = boneLayer;
            float a = b * MathF.PI / 4f;
            bone.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.7f, b % 2 == 0 ? 0.4f : -0.4f, MathF.Sin(a) * 0.7f);
            bone.AddComponent<SphereCollider>().Radius = 0.3f;
            var brb = bone.AddComponent<Rigidbody>();
            brb.Mass = 0.1f;
            brb.UseGravity = false;
            brb.Drag = 1f;
            var spring = bone.AddComponent<SpringJoint>();
            spring.ConnectedBody = rb;
            spring.Spring = 60f;
            spring.Damper = 1.5f;
        }
        creature = body.AddComponent<Creature>();
        creature.Body = rb;
        creature.Screen = screen;
        creature.Level = endless;
        host.AddHook(FramePhase.PhysicsStep, () => { stepBytes = GC.GetAllocatedBytesForCurrentThread(); stepStart = Stopwatch.GetTimestamp(); }, order: -1000, name: "bench start");
        host.AddHook(FramePhase.PhysicsStep, () =>
        {
            physicsTicks += Stopwatch.GetTimestamp() - stepStart;
            physicsBytes += GC.GetAllocatedBytesForCurrentThread() - stepBytes;
            physicsSteps++;
        }, order: 1000, name: "bench end");

        generated = LevelScenes.Load("challenge_7")!;
        generated.Initialize(LevelBounds.Forward);
        // Past the start: pools, pairs and buffers have their sizes.
        host.RunFrames(3000);
    }

    /// <summary>One frame of the fall: a physics step, streaming the four levels, the tubes' own updates.</summary>
    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>One tube drawn at the end of a long history (debug logs off, as in a release build).</summary>
    [Benchmark]
    public void GenerateTube()
    {
        if (generated.History.Count > 4000) generated.Initialize(LevelBounds.Forward);
        generated.GenerateAhead(generated.generatedEnd * generated.metersToPoints);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, true);
    }

    public static void Quick()
    {
        var b = new LevelBench();
        b.Setup();

        // Generation: tubes of a whole 20 km descent, many times over.
        const int tubes = 40_000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < tubes; i++) b.GenerateTube();
        sw.Stop();
        double generateUs = sw.Elapsed.TotalMilliseconds * 1000 / tubes;

        // Streaming and physics frames. The screen stops streaming by itself, so that the bench streams each frame
        // once, timed and counted alone (placing and releasing tubes included).
        const int frames = 15_000;
        var controller = b.screen.Controller!;
        b.host.RunUntilComplete(b.screen.CancelAsync());
        double worstStreamUs = 0, totalStreamUs = 0;
        long streamBytes = 0, frameBytes = 0;
        b.physicsTicks = b.physicsSteps = b.physicsBytes = 0;
        var world = PhysicsWorld.Current!;
        PhysicsWorld.MeasureAllocations = true;
        world.WorldStepBytes = world.WorldStepTicks = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var frameWatch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            b.host.Step();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            controller.UpdateLevels();
            double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            streamBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            totalStreamUs += us;
            if (us > worstStreamUs) worstStreamUs = us;
        }
        frameWatch.Stop();
        frameBytes = GC.GetAllocatedBytesForCurrentThread() - before - streamBytes - b.physicsBytes;
        double physicsUs = b.physicsTicks * 1e6 / Stopwatch.Frequency / b.physicsSteps;
        double libraryUs = world.WorldStepTicks * 1e6 / Stopwatch.Frequency / b.physicsSteps;
        long pairs = world.World.DynamicTree.HashSetInfo.Item2;
        PhysicsWorld.MeasureAllocations = false;
        var shown = controller.levelControllers.Values.Sum(l => l.usedTubes.Count);
        var colliders = controller.Object.GetComponentsInChildren<Collider>().Count;
        float depth = -b.creature.Body.Position.Y;
        int onDemand = controller.levelControllers.Values.Sum(l => l.pool!.InstantiatedOnDemand);
        b.Cleanup();
        Console.WriteLine($"levels: {generateUs:F2} us per generated tube; streaming four levels {totalStreamUs / frames:F1} us per frame on average, worst frame {worstStreamUs:F1} us, " +
                          $"{(double)streamBytes / frames:F3} bytes allocated per streaming frame; one physics step with the column loaded {physicsUs:F1} us ({libraryUs:F1} us inside the simulation library) and {(double)b.physicsBytes / b.physicsSteps:F2} bytes " +
                          $"({frames * 1000.0 / frameWatch.Elapsed.TotalMilliseconds:F0} whole frames per second, {(double)frameBytes / frames:F2} bytes per frame in the rest of the frame; " +
                          $"{shown} tubes shown, {colliders} active colliders, {pairs} potential pairs, fell to {depth:F0} m, {b.creature.Contacts} contacts, {onDemand} tubes made after load)");
    }
}
