using System.Numerics;
using engine;
using engine.tests;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.menu.environment;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.run;

/// <summary>
/// After warm-up the idle menu and a steered run allocate nothing per frame. The driver's device is offline, so
/// the connection check comes every tenth of a second: that check must be free as well.
/// </summary>
public class RunAllocationTests
{
    private const int MenuFrames = 600;

    // The run's window ends before the score nears the warm-up game's best, whose panel is first laid out then.
    private const int RunFrames = 400;

    [Fact]
    public void The_idle_menu_and_a_steered_run_allocate_nothing_after_warm_up()
    {
        using var run = new RunDriver(seed: 20270310, developmentBuild: false).Start();
        var t = run.Game;
        t.PlayUntilGameEnd();
        t.Click("Home");
        t.WaitFor<MainMenu>();
        t.Step(300);

        // The menu creature's hops every few seconds included. The physics library's own step grows its tables now
        // and then, as the bodies settle after a hop: counted apart.
        var jump = Screens.Get<MenuEnv>().View!.pomletBehaviour!.GetComponent<PomletJump>()!;
        var menuWorld = PhysicsWorld.Current!;
        PhysicsWorld.MeasureAllocations = true;
        menuWorld.WorldStepBytes = 0;
        long menu = 0;
        int menuFrames = 0, hops = 0;
        try
        {
            for (int f = 0; f < MenuFrames; f++)
            {
                float hop = jump.lastJumpTime;
                long library = menuWorld.WorldStepBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                t.Step();
                menu += GC.GetAllocatedBytesForCurrentThread() - before - (menuWorld.WorldStepBytes - library);
                menuFrames++;
                if (hop != jump.lastJumpTime) hops++;
            }
        }
        finally { PhysicsWorld.MeasureAllocations = false; }
        Assert.True(hops >= 1, "no hop in the menu's frames");

        t.Click("Play");
        t.WaitForStartup();
        run.Record();
        // Into the column, past the light's fade at the start of a game; then a gentle sway down the middle, where
        // this seed's column has its gaps: no obstacle is touched. A coin picked up is an event, like a hop: the
        // gold counter's new text is made then, and those frames are left out.
        run.Play(RunDriver.Swing(), maxSteps: 200);
        // The physics library's own step grows its tables now and then, a few bytes in hundreds of steps: counted apart.
        var world = PhysicsWorld.Current!;
        PhysicsWorld.MeasureAllocations = true;
        world.WorldStepBytes = 0;
        float w = t.Host.Backend.ScreenWidth, h = t.Host.Backend.ScreenHeight;
        long game = 0, steps = Time.PhysicsStepCount;
        int gameFrames = 0;
        t.SetPointerDown(true);
        try
        {
            for (int f = 0; f < RunFrames; f++)
            {
                t.MovePointer(new Vector2(w * (0.5f + 0.02f * MathF.Sin(f / 40f)), h * 0.4f));
                int gold = ProfileService.Profile!.Gold;
                long library = world.WorldStepBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                t.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (world.WorldStepBytes - library);
                if (gold != ProfileService.Profile!.Gold) continue;
                game += bytes;
                gameFrames++;
            }
        }
        finally { PhysicsWorld.MeasureAllocations = false; }
        t.SetPointerDown(false);
        steps = Time.PhysicsStepCount - steps;
        var result = run.Result();
        Assert.True(gameFrames > RunFrames / 2, $"{gameFrames} frames without a coin");
        Assert.True(world.WorldStepBytes < steps, $"the physics library's step allocated {world.WorldStepBytes} bytes in {steps} steps");
        Assert.True(run.Creature.IsAlive, result.ToString());
        Assert.True(result.Score > 25f, result.ToString());
        Assert.Equal((0.0, 0.0), ((double)menu / menuFrames, (double)game / gameFrames));
    }
}
