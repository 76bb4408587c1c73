/*
 * Plays the creature's deaths frame by frame and checks what they show, how long they last and
 * what a reset undoes. Each test builds its own host without the column, puts the creature into
 * play, then calls Kill or the collision handler directly, so no obstacle is needed. Event
 * handlers attached before the kill record states, motions, shakes and sounds while the host
 * steps, and the assertions read those records afterwards. The exact times rest on frames of 1/64
 * s.
 */
using engine;
using engine.sdk;
using pomdrift.game.character;
using pomdrift.shaders;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.tests.gamecharacter;

public class DeathSequenceTests
{
    /// <summary>
    /// A power of two, which floats hold exactly: 80 frames are 1.25 s, 112 are 1.75 s, and the
    /// times written into the motion records have no stray digits.
    /// </summary>
    private const float Frame = 1f / 64f;

    // death, seconds from the kill to the lost game, the camera shakes, the motion states it goes through, the material property it raises
    public static TheoryData<DeathType, float, bool, string, string?> Deaths => new()
    {
        { DeathType.Splat, 1.25f, true, "Off", null },
        { DeathType.Sawed, 1.25f, false, "Off", null },
        { DeathType.Lava, 1.75f, false, "Off", PomletShaders.BURN },
        { DeathType.Laser, 1.75f, false, "Off", PomletShaders.LASER },
        { DeathType.Fire, 1.75f, false, "SlowStop Off@0.5", PomletShaders.BURN },
        { DeathType.HeatingPipe, 1.75f, false, "SlowStop Off@0.5", PomletShaders.BURN },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void Each_death_plays_its_steps_and_ends_the_game_after_its_time(DeathType death, float lostAfter, bool shakes, string motions, string? property)
    {
        using var t = new CreatureHost(column: false, frameTime: Frame);
        var c = t.C;
        // Set before the handlers are attached, so this change stays out of the records; a kill is
        // refused unless the creature idles or plays.
        c.ChangeMotionState(MotionState.Playing);
        t.H.Step(8);
        int shakesSeen = 0;
        t.Sandbox.Camera.OnHitShake += () => shakesSeen++;
        var changes = new List<string>();
        int frames = 0;
        c.OnChangeMotionState += (_, next) => changes.Add(frames == 0 ? next.ToString() : $"{next}@{frames * Frame}");
        var states = new List<(PomletState state, int frame)>();
        c.OnChangeState += s => states.Add((s, frames));
        var splat = t.Rig.Root.GetComponent<SplatEffect>()!;

        bool orange = false, purple = false;
        c.Kill(death);
        Assert.Equal(PomletState.Dying, c.State);
        // The cap of 400 frames (6.25 s) turns a death that doesn't end into a failed time check
        // instead of an endless loop.
        while (!c.GameLost && frames < 400)
        {
            // Counted before the frame runs, so what happens during it is seen at its frame.
            frames++;
            t.H.Step();
            // Gathered over the frames, since particles seen early may be gone when the loop ends.
            orange |= splat.orangeSplat!.ParticleCount > 0;
            purple |= splat.purpleSplat!.ParticleCount > 0;
            if (frames == 8 && property is not null)
            {
                // The burn or the cut shows: the death material on the body, the dead face, its amount rising.
                Assert.Same(c.DeathMaterial, c.Renderer!.Material);
                Assert.Equal(PomletFace.Dead, c.Face);
                Assert.InRange(c.DeathMaterial!.GetFloat(property), 0.05f, 0.3f);
            }
        }
        // Two decimals are enough to catch a single frame: one late would read 1.27 instead of
        // 1.25.
        Assert.Equal(lostAfter, frames * Frame, 2);
        Assert.Equal(motions, string.Join(" ", changes));
        Assert.Equal(shakes ? 1 : 0, shakesSeen);
        // The first record is Dying, raised inside Kill, and is skipped. Dead is then states[1],
        // one second before the loss: frame 16 for a splat, frame 48 for lava.
        Assert.Equal(new[] { PomletState.Dead, PomletState.GameLost }, states.Select(s => s.state).Skip(1));
        Assert.Equal(lostAfter - 1f, states[1].frame * Frame, 2);
        Assert.False(c.Renderer!.Enabled);
        Assert.True(orange && !purple, "the endless game's splat is orange");
        if (property is not null) Assert.Equal(1f, c.DeathMaterial!.GetFloat(property));

        t.H.Run(c.NewGameReset());
        Assert.True(c.Renderer.Enabled);
        Assert.Same(c.Material, c.Renderer.Material);
        Assert.Equal(PomletFace.Smile, c.Face);
        if (property is not null) Assert.Equal(0f, c.DeathMaterial!.GetFloat(property));
        Assert.False(splat.orangeSplat!.IsRunning);
    }

    [Fact]
    public void A_challenge_death_splats_purple_with_the_death_sound_and_vibration()
    {
        using var t = new CreatureHost(column: false);
        var c = t.C;
        var splat = t.Rig.Root.GetComponent<SplatEffect>()!;
        Assert.NotNull(splat.deathSound);
        Assert.NotNull(splat.deathHaptic);
        // Must be set before the kill, which then bursts the purple splat where the endless game
        // shows the orange one.
        c.IsInChallenge = true;
        c.ChangeMotionState(MotionState.Playing);
        int played = 0;
        splat.deathSound!.OnPlay += () => played++;
        c.Kill(DeathType.Sawed);
        t.H.Step(2);
        Assert.True(splat.purpleSplat!.ParticleCount > 0);
        Assert.False(splat.orangeSplat!.IsRunning);
        Assert.Equal(1, played);
        var vibrations = ((VibrationStandIn)PlatformSdks.Vibration).Records;
        Assert.Contains(vibrations, v => v.Preset == VibrationPreset.HeavyImpact);
    }

    /// <summary>
    /// Without a model the two effects take no part, so Kill reaches Dead within the call and only
    /// the delay of one second is left: after 63 frames the creature is still Dead, and the 64th
    /// loses the game.
    /// </summary>
    [Fact]
    public void Without_death_effects_the_creature_disappears_at_once_and_loses_after_the_delay()
    {
        using var t = new CreatureHost(column: false, frameTime: Frame);
        t.Rig.Root.GetComponent<SplatEffect>()!.SetModel(null);
        t.Rig.Root.GetComponent<BurnEffect>()!.SetModel(null);
        var c = t.C;
        c.ChangeMotionState(MotionState.Playing);
        c.Kill(DeathType.Lava);
        Assert.Equal(PomletState.Dead, c.State);
        t.H.Step(63);
        Assert.Equal(PomletState.Dead, c.State);
        t.H.Step(1);
        Assert.Equal(PomletState.GameLost, c.State);
    }

    [Fact]
    public void Fire_met_while_frozen_puffs_the_flames_without_a_death()
    {
        using var t = new CreatureHost(column: false);
        var burn = t.Rig.Root.GetComponent<BurnEffect>()!;
        t.C.ChangeMotionState(MotionState.Playing);
        t.C.Freeze(0.8f);
        t.H.Step(2);
        // Reported by hand in place of a real fire tube. The ice from the freeze above is what
        // turns a deadly contact into a mere puff, so the body keeps its living material.
        t.C.OnCastCollision(pomdrift.game.tubes.ColliderTag.Fire);
        t.H.Step(2);
        Assert.True(burn.fireParticles!.ParticleCount > 0);
        Assert.Equal(PomletState.Alive, t.C.State);
        Assert.NotSame(t.C.DeathMaterial, t.C.Renderer!.Material);
    }
}
