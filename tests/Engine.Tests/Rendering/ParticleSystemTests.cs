/*
 * Tests how ParticleSystem emits, ages, stops and repeats, using exact particle counts. Make sets
 * a system up while its object is inactive, and the host then advances it with a fixed frame time,
 * so each count follows from rate, bursts and lifetime. The last test steps two systems by hand
 * with Simulate and compares the billboards they produce.
 */
using System.Numerics;

namespace engine.tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The object is inactive while the component is added and set up, so the system starts playing
    /// with its final settings. The fixed seed makes random values repeat from run to run.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var obj = new SceneObject("ps");
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.RandomSeed = 1234;
        setup(ps);
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void Rate_bursts_and_lifetime_give_exact_counts_and_a_one_shot_ends()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var ps = Make(p =>
        {
            p.EmissionRate = 10f;
            p.Duration = 1f;
            p.Loop = false;
            // A lifetime between two frame times keeps rounding in the summed 0.1 s steps from
            // changing the frame in which a particle dies.
            p.StartLifetimeMin = p.StartLifetimeMax = 0.45f;
            // The later burst is listed first, so the bursts must work in any order.
            p.Bursts = new[] { new ParticleBurst(0.5f, 20), new ParticleBurst(0f, 5) };
        });
        Assert.True(ps.IsPlaying);
        t.Host.Step();                       // 0.1 s: burst at 0 (5) + 1 by rate
        Assert.Equal(6, ps.ParticleCount);
        t.Host.RunFrames(4);                 // 0.5 s: +4 by rate, +20 burst
        Assert.Equal(30, ps.ParticleCount);
        t.Host.Step();                       // 0.6 s: the first six reached 0.5 s and are gone, one new
        // 30 - 6 + 1 = 25.
        Assert.Equal(25, ps.ParticleCount);
        t.Host.RunFrames(4);                 // cycle ends at 1 s
        Assert.False(ps.IsEmitting);
        // The youngest particles need up to 0.45 s more after emission ends. Six frames cover
        // that, and with no particles left the system stops running.
        t.Host.RunFrames(6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning);
    }

    [Fact]
    public void Max_particles_caps_and_loop_repeats_bursts()
    {
        using var t = new TestHost(frameTime: 0.25f);
        var ps = Make(p =>
        {
            p.MaxParticles = 8;
            p.EmissionRate = 0f;
            p.Duration = 0.5f;
            p.StartLifetimeMin = p.StartLifetimeMax = 10f;
            // With 0.25 s frames a cycle of 0.5 s takes two frames and the burst falls inside the
            // first, so each cycle adds 3.
            p.Bursts = new[] { new ParticleBurst(0.1f, 3) };
        });
        t.Host.RunFrames(2);                 // one cycle
        Assert.Equal(3, ps.ParticleCount);
        t.Host.RunFrames(2);                 // second cycle
        Assert.Equal(6, ps.ParticleCount);
        // Two more cycles would bring 12. The third has room for just 2 of its 3 particles.
        t.Host.RunFrames(4);                 // more bursts, capped
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Stop_pause_and_clear()
    {
        using var t = new TestHost(frameTime: 0.1f);
        // One particle per 0.1 s frame.
        var ps = Make(p => { p.EmissionRate = 10f; p.StartLifetimeMin = p.StartLifetimeMax = 0.35f; });
        t.Host.RunFrames(3);
        Assert.Equal(3, ps.ParticleCount);
        ps.Pause();
        t.Host.RunFrames(5);
        Assert.Equal(3, ps.ParticleCount);   // frozen
        Assert.False(ps.IsPlaying);
        // Play takes the system out of the pause, and Stop then ends emission but leaves the live
        // particles to age. Four frames last longer than the 0.35 s lifetime.
        ps.Play();
        ps.Stop();
        t.Host.RunFrames(4);                 // live ones die, no new ones
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        t.Host.RunFrames(2);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Same_seed_same_particles_and_run_time_two_colour_range()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var a = Color.Red; var b = new Color(0.5f, 0f, 1f);
        // Starts empty on purpose: FillBillboards takes it by reference, so it can put a larger
        // array in its place.
        var buffer = new Billboard[0];
        List<Billboard> Run()
        {
            var ps = Make(p =>
            {
                p.EmissionRate = 0f;
                p.SimulationSpace = ParticleSpace.World;
                p.Gravity = new Vector3(0, -10, 0);
                p.StartLifetimeMin = p.StartLifetimeMax = 5f;
            });
            // Set after the system has started, so the colour range must also take effect at run
            // time.
            ps.StartColor = new ParticleColor(a, b);
            ps.Emit(20);
            ps.Simulate(0.5f);
            int n = ps.FillBillboards(ref buffer);
            SceneObject.DestroyImmediate(ps.Object);
            // The buffer may be longer than the n entries filled, and the second run uses it
            // again. ToList copies the entries, so the first result is not overwritten.
            return buffer.Take(n).ToList();
        }
        var first = Run();
        var second = Run();
        Assert.Equal(20, first.Count);
        Assert.Equal(first.Select(p => p.Position), second.Select(p => p.Position));
        foreach (var p in first)
        {
            Assert.InRange(p.Color.R, 0.5f, 1f);
            // Red is (1,0,0) and the other end (0.5,0,1), so blue rises from 0 to 1 as red falls
            // from 1 to 0.5. A red of 0.75 must go with a blue of 0.5.
            Assert.Equal(1f - (p.Color.R - 0.5f) * 2f, p.Color.B, 3);   // on the segment between the two colours
        }
        Assert.True(first.Select(p => p.Color.R).Distinct().Count() > 10);
        // Gravity pulled them all down over half a second (speed 2 along a 25° cone cannot beat it).
        Assert.All(first, p => Assert.True(p.Position.Y < -0.9f));
    }
}
