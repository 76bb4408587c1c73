/*
 * Checks how ice builds up on the creature, holds, melts and is shown. Freezing calls raise a
 * level from 0 to 1, which blends in over a few frames and melts at a steady rate once they stop.
 * The tests step a host without the column and sample that level after each frame, or compare it
 * with what the skin, the screen and the sound display.
 */
using engine;
using pomdrift.game.character;
using pomdrift.shaders;
using pomdrift.skins;

namespace pomdrift.tests.gamecharacter;

public class IceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The ice level after each of the next frames.</summary>
    private static List<float> Levels(CreatureHost t, int frames)
    {
        var levels = new List<float>(frames);
        for (int i = 0; i < frames; i++)
        {
            t.H.Step();
            levels.Add(t.C.IceLevel);
        }
        return levels;
    }

    /// <summary>
    /// A plain hit adds 0.3 and a resistant creature takes 0.21, seven tenths of it. Melting at
    /// 1/4.5 a second takes 1.35 s and 0.945 s, so with the first 0.1 s both are gone within the
    /// 100 sampled frames.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f)]
    [InlineData(true, 0.21f)]
    public void A_hit_freezes_within_a_tenth_of_a_second_holds_and_melts_at_a_full_level_per_four_and_a_half_seconds(bool resistant, float step)
    {
        using var t = new CreatureHost(column: false);
        t.Wear(SkinPower.iceResistant, acts: resistant);
        t.C.FreezeHit();
        var levels = Levels(t, 100);
        // Index i is the level (i + 1) frames after the hit.
        Assert.Equal(step, levels[5], 3);
        Assert.True(levels[2] > 0f && levels[2] < step, $"the level blends in: {levels[2]}");
        float melt = 4.5f * step;
        // FindIndex gives -1 when the ice never melts, which makes this 0 and fails the range
        // below.
        int gone = levels.FindIndex(l => l == 0f) + 1;
        Assert.InRange(gone * Frame, 0.1f + melt - Frame, 0.1f + melt + 2 * Frame);
        // Linear: half-way through the melt, half the level.
        int half = (int)MathF.Round((0.1f + melt / 2f) / Frame) - 1;
        Assert.InRange(levels[half], step / 2f - 0.01f, step / 2f + 0.01f);
    }

    [Fact]
    public void A_hit_never_freezes_beyond_solid_and_a_defrost_melts_everything_within_a_tenth_of_a_second()
    {
        using var t = new CreatureHost(column: false);
        t.C.Freeze(0.8f);
        t.H.Step();
        // 0.8 and a hit of 0.3 would make 1.1. The exact check on the maximum shows that the level
        // stops at 1 without overshooting on the way.
        t.C.FreezeHit();
        var levels = Levels(t, 6);
        Assert.Equal(1f, levels[^1], 3);
        Assert.Equal(1f, levels.Max());
        t.C.Defrost();
        levels = Levels(t, 6);
        Assert.Equal(0f, levels[^1], 3);
    }

    [Fact]
    public void A_steady_freeze_never_melts_and_melting_starts_once_it_stops()
    {
        using var t = new CreatureHost(column: false);
        var hold = t.Sandbox.Object.AddComponent<Freezer>();
        hold.creature = t.C;
        hold.amount = 0.004f;
        var levels = Levels(t, 120);
        for (int i = 1; i < levels.Count; i++) Assert.True(levels[i] >= levels[i - 1], $"melted at frame {i}");
        // 100 calls of 0.004 make 0.4; the range leaves room for a few physics steps more or fewer
        // in the 2 s.
        Assert.InRange(levels[^1], 0.35f, 0.45f);
        hold.Enabled = false;
        var after = Levels(t, 4);
        Assert.True(after[^1] < levels[^1], "the ice melts once the freezing stops");
    }

    private sealed class Freezer : Component
    {
        public PomletGameCharacter? creature;
        public float amount;

        /// <summary>
        /// Freezes on physics steps rather than frames, so the total follows simulated time. The
        /// null check covers a step that runs before the test has set the creature.
        /// </summary>
        protected override void OnPhysicsStep() => creature?.Freeze(amount);
    }

    [Fact]
    public void The_ice_shows_on_the_skin_the_screen_and_in_the_loops_volume_and_a_reset_clears_the_display()
    {
        using var t = new CreatureHost(column: false);
        var ice = t.Rig.Ice;
        t.C.Freeze(0.5f);
        t.H.Step();
        float level = t.C.IceLevel;
        // The skin and the screen show an eased level, which rises fast at first: 0.5 gives 1 -
        // 0.5³ = 0.875. The loop's volume follows the plain level.
        float eased = 1f - MathF.Pow(1f - level, 3f);
        Assert.Equal(eased, t.C.Material!.GetFloat(PomletShaders.ICE), 4);
        Assert.Equal(eased, ice.vignettingMaterial!.GetFloat(FrostShader.ICE_EFFECT), 4);
        Assert.True(ice.vignetting!.Enabled);
        Assert.Equal(level, ice.IceLoopAudio!.Volume, 4);
        Assert.True(ice.IceLoopAudio.IsPlaying);

        t.C.FreezeHit();
        t.H.Step();
        Assert.True(ice.iceParticles!.ParticleCount > 0);

        t.C.ResetAppearance();
        Assert.Equal(0f, t.C.Material.GetFloat(PomletShaders.ICE));
        Assert.False(ice.vignetting.Enabled);
        Assert.Equal(0, ice.iceParticles.ParticleCount);
        // The level itself was not reset: the next frame shows what is left of it.
        t.H.Step();
        // An eased value above 0.5 needs a level of only about 0.21, far less than the freeze and
        // the hit have left.
        Assert.True(t.C.Material.GetFloat(PomletShaders.ICE) > 0.5f);
    }
}
