using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;
using pomdrift.game.character;
using voskador.core;

namespace pomdrift.bench;

/// <summary>
/// One physics step of the creature in the endless level's column: the real creature (main body, eight
/// spring-jointed bones, sensor ray, ice, effects) steered by a scripted drag and falling at 30 m/s, with the
/// column streamed around it. A death is undone at once and the creature carries on from the next tube.
/// One headless frame of 0.02 s is one physics step.
/// </summary>
[MemoryDiagnoser]
public class CreatureBench
{
    private const float FallSpeed = 30f;
    private EngineHost host = null!;
    private string folder = null!;
    private CreatureSandbox.Sandbox sandbox = null!;
    private Driver driver = null!;
    private long stepStart, stepBytes;
    private long ticks, bytes, steps, quietBytes, quietSteps;

    /// <summary>Runs first in each step: it starts the step's clock, and steers like a finger sweeping to and fro.</summary>
    private sealed class Driver : Component
    {
        public CreatureBench bench = null!;
        public PomletGameCharacter creature = null!;
        public PomletGameRig rig = null!;
        public int events, frames;
        private Action<DeathType>? onKill;
        private bool revive;

        public void Watch()
        {
            onKill = _ => { revive = true; events++; };
            creature.OnKill += onKill;
            creature.OnCollisionHit += _ => events++;
            creature.OnFreezeHit += () => events++;
            creature.OnDefrost += () => events++;
        }

        protected override void OnPhysicsStep()
        {
            bench.stepBytes = GC.GetAllocatedBytesForCurrentThread();
            bench.stepStart = Stopwatch.GetTimestamp();
        }

        protected override void OnUpdate()
        {
            frames++;
            float s = frames * 0.05f;
            // The pointer's travel this frame, in screen heights, as the controls smooth it.
            rig.Controls.dragDelta += new Vector2(MathF.Sin(s), MathF.Cos(s * 0.7f)) * 0.004f - new Vector2(creature.WorldPosition.X, creature.WorldPosition.Z) * 0.0008f;
            if (!revive) return;
            revive = false;
            // On from the top of the next tube, where the joint between two tubes leaves the axis free.
            var tube = bench.sandbox.Level!.GetFromHistory(creature.Position);
            float depth = (tube?.end ?? creature.Position + 10f) + 1f;
            creature.ResetAppearance();
            creature.ChangeMotionState(MotionState.Playing);
            rig.Body.Position = new Vector3(0f, -depth, 0f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench-" + Guid.NewGuid().ToString("N"));
        host = new EngineHost(new HeadlessBackend(Time.FixedDeltaTime), new EngineOptions { DataFolder = folder, QuietLog = true, DevelopmentBuild = false });
        PomdriftContent.Register();
        SceneManager.CreateScene("Bench");
        // Its physics step comes first, so that the step's clock covers the creature's own work.
        var driverObject = new SceneObject("Bench Driver");
        driver = driverObject.AddComponent<Driver>();
        driver.bench = this;
        sandbox = new SceneObject("Sandbox").AddComponent<CreatureSandbox.Sandbox>();
        sandbox.Build();
        sandbox.Run.speed = FallSpeed;
        host.RunUntilComplete(sandbox.StreamColumn(CreatureSandbox.LEVEL, 1234));
        driver.creature = sandbox.Character;
        driver.rig = sandbox.Rig;
        driver.Watch();
        sandbox.Character.ChangeMotionState(MotionState.Playing);
        host.AddHook(FramePhase.PhysicsStep, EndStep, order: 1000, name: "bench end");
        // Past the start: pools, pairs, buffers and sounds have their sizes.
        host.RunFrames(3000);
    }

    private int eventsAtStart;

    private void EndStep()
    {
        long t = Stopwatch.GetTimestamp() - stepStart;
        long b = GC.GetAllocatedBytesForCurrentThread() - stepBytes;
        ticks += t;
        bytes += b;
        steps++;
        // A step in which nothing happened to the creature: the steady state of a run.
        if (driver.events == eventsAtStart)
        {
            quietBytes += b;
            quietSteps++;
        }
        eventsAtStart = driver.events;
    }

    [Benchmark]
    public void Step() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, true);
    }

    public static void Quick()
    {
        var b = new CreatureBench();
        b.Setup();
        const int frames = 20_000;
        var world = PhysicsWorld.Current!;
        PhysicsWorld.MeasureAllocations = true;
        world.WorldStepBytes = world.WorldStepTicks = 0;
        b.ticks = b.bytes = b.steps = b.quietBytes = b.quietSteps = 0;
        int eventsBefore = b.driver.events;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) b.host.Step();
        watch.Stop();
        double stepUs = b.ticks * 1e6 / Stopwatch.Frequency / b.steps;
        double libraryUs = world.WorldStepTicks * 1e6 / Stopwatch.Frequency / b.steps;
        double libraryBytes = (double)world.WorldStepBytes / b.steps;
        PhysicsWorld.MeasureAllocations = false;
        float depth = b.sandbox.Character.Position;
        int events = b.driver.events - eventsBefore;
        b.Cleanup();
        Console.WriteLine($"creature: one physics step {stepUs:F1} us, of which {libraryUs:F1} us inside the simulation library and {stepUs - libraryUs:F1} us in our layers " +
                          $"(the creature's controls, motion and sensor, bodies, joints, contacts); {(double)b.bytes / b.steps:F2} bytes allocated per step " +
                          $"({libraryBytes:F2} inside the library), {(double)b.quietBytes / Math.Max(1, b.quietSteps):F2} in the {b.quietSteps} steps without a hit, freeze or death; " +
                          $"{frames * 1000.0 / watch.Elapsed.TotalMilliseconds:F0} whole frames per second with the column streaming; fell to {depth:F0} m, {events} hits, freezes and deaths undone");
    }
}
