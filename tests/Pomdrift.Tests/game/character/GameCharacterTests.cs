/*
 * Checks the rules the creature itself keeps: which contacts and kills it accepts, where a warp or
 * a reset leaves it, and how skins reach its materials. Each test builds a host without the column
 * and drives the creature by calling its methods directly, stepping only where time matters.
 * Results are read from its events, its state, the rig and, for refused kills, the host's log.
 * Several checks compare references rather than values, because the materials must stay the same
 * objects throughout.
 */
using System.Numerics;
using engine;
using pomdrift.game.character;
using pomdrift.game.tubes;
using pomdrift.skins;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.tests.gamecharacter;

public class GameCharacterTests
{
    // Frames of 1/64 s add up exactly, so a gap of 16 frames is exactly the minimum interval.
    private const float Frame = 1f / 64f;

    /// <summary>
    /// At 1/64 s a frame, 13 and 15 frames are 0.203 s and 0.234 s, so the second contact is
    /// dropped; 16 frames are exactly 0.25 s and it counts. The limit itself is therefore accepted.
    /// </summary>
    [Theory]
    [InlineData(13, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 2)]
    public void Bone_contacts_closer_than_a_quarter_second_count_once(int framesApart, int counted)
    {
        using var t = new CreatureHost(column: false, frameTime: Frame);
        // A full second passes first, because contacts in the first quarter second of the game
        // don't count and would spoil the tally.
        t.H.Step(64);
        int hits = 0, reports = 0;
        t.C.OnCollisionHit += _ => hits++;
        t.C.OnBoneCollision += (_, _, _) => reports++;
        t.C.BoneCollision(Vector3.Zero, Vector3.UnitX, ColliderTag.Obstacle);
        t.H.Step(framesApart);
        t.C.BoneCollision(Vector3.Zero, Vector3.UnitX, ColliderTag.Obstacle);
        Assert.Equal(counted, hits);
        // The hit event and the detailed report pass the same filter: a dropped contact raises
        // neither.
        Assert.Equal(counted, reports);
    }

    [Theory]
    [InlineData(MotionState.SlowStop, false)]
    [InlineData(MotionState.Pause, false)]
    [InlineData(MotionState.CodeDriven, false)]
    [InlineData(MotionState.Off, false)]
    [InlineData(MotionState.Idle, true)]
    [InlineData(MotionState.Playing, true)]
    public void A_kill_is_accepted_only_while_idling_or_playing(MotionState motion, bool accepted)
    {
        using var t = new CreatureHost(column: false);
        t.C.ChangeMotionState(motion);
        var kills = new List<DeathType>();
        t.C.OnKill += kills.Add;
        t.C.Kill(DeathType.Sawed);
        // Logged for a refused kill as well, since the request is written down before the motion
        // state is judged; only the second message tells the two apart.
        Assert.Contains("[INFO] [Pomlet Game] Kill : Sawed", t.H.Lines);
        Assert.Equal(!accepted, t.H.Lines.Contains("[INFO] [Pomlet Game] Cannot kill if not playing"));
        Assert.Equal(accepted ? PomletState.Dying : PomletState.Alive, t.C.State);
        Assert.Equal(accepted ? 1 : 0, kills.Count);
        // The death took the creature out of play at once: a second kill in the same step is refused.
        if (accepted)
        {
            Assert.Equal(MotionState.Off, t.C.MotionState);
            t.C.Kill(DeathType.Splat);
            Assert.Single(kills);
        }
    }

    [Fact]
    public void A_warp_jumps_the_camera_first_then_puts_the_body_on_the_axis_at_the_depth_with_its_bones_at_rest()
    {
        using var t = new CreatureHost(column: false);
        t.C.ChangeMotionState(MotionState.Idle);
        // Off the axis on both X and Z and far from the target depth, so a warp that kept any part
        // of the old position would show.
        t.Rig.Body.Position = new Vector3(2f, -30f, 1f);
        t.H.Step(5);
        var order = new List<string>();
        // Each handler notes the depth at the moment its event fires, so one comparison of the
        // list checks both the order and the depths.
        t.Sandbox.Camera.OnWarp += () => order.Add("camera at " + t.C.Position);
        t.C.OnWarp += () => order.Add("creature at " + t.C.Position);
        t.C.Warp(120f);
        Assert.Equal(new[] { "camera at " + t.C.WorldPosition.Y * -1f, "creature at 120" }, order);
        // Depth is counted downwards and Y upwards, so depth 120 is Y = -120.
        Assert.Equal(new Vector3(0f, -120f, 0f), t.Rig.Body.Position);
        Assert.Equal(Quaternion.Identity, t.Rig.Body.Rotation);
        Assert.All(t.Rig.Bones, b => Assert.True(b.Offset.Length() < 1e-4f, $"{b.Name} is {b.Offset} off its rest"));
        t.H.StepPhysics(1);
        Assert.Equal(120f, t.C.Position, 2);
    }

    /// <summary>
    /// Resets in the middle of a death: ten frames of 1/60 s are 0.17 s, before a splat has even
    /// reached Dead at 0.25 s. The reset must undo the position, motion, face, material and forced
    /// power, and also stop the sequence still under way.
    /// </summary>
    [Fact]
    public void A_new_game_reset_leaves_the_creature_at_the_top_still_alive_smiling_and_unforced()
    {
        using var t = new CreatureHost(column: false);
        t.C.ChangeSkin(t.Skin(SkinPower.fragile), forcePower: true);
        t.C.ChangeMotionState(MotionState.Playing);
        t.H.Step(30);
        t.C.Kill(DeathType.Splat);
        t.H.Step(10);
        t.H.Run(t.C.NewGameReset());
        Assert.Equal(0f, t.C.Position);
        Assert.Equal(Vector3.Zero, t.Rig.Body.Position);
        Assert.Equal(MotionState.Off, t.C.MotionState);
        Assert.Equal(0f, t.C.Speed);
        Assert.Equal(PomletState.Alive, t.C.State);
        Assert.Equal(PomletFace.Smile, t.C.Face);
        Assert.False(t.C.forceHasPower);
        Assert.True(t.C.Renderer!.Enabled);
        Assert.Same(t.C.Material, t.C.Renderer.Material);
        // The sequence of the death before the reset does not come back to end the new game.
        t.H.Step(120);
        // The 120 frames are 2 s, longer than the 1.25 s a splat takes to lose the game, so a
        // surviving sequence would have shown itself by now.
        Assert.Equal(PomletState.Alive, t.C.State);
    }

    [Fact]
    public void Skin_changes_resets_and_deaths_reuse_the_creatures_materials()
    {
        using var t = new CreatureHost(column: false);
        // These references are kept from before the changes and compared with Same at the end: a
        // new material with equal settings would fail.
        var material = t.C.Material;
        var death = t.C.DeathMaterial;
        var face = t.C.Renderer!.Materials[1];
        Assert.NotNull(material);
        Assert.NotNull(death);
        foreach (var skin in t.Catalogue.Skins.Take(6))
        {
            t.C.ChangeSkin(skin, false);
            // A skin change writes its texture into both materials at once, so a later death
            // already wears the right skin.
            Assert.Same(skin.Texture, t.C.Material!.GetTexture(PomletGameCharacter.SKIN_TEXTURE));
            Assert.Same(skin.Texture, t.C.DeathMaterial!.GetTexture(PomletGameCharacter.SKIN_TEXTURE));
        }
        t.C.ChangeMotionState(MotionState.Playing);
        t.C.Kill(DeathType.Lava);
        // About 0.67 s into a lava death, which reaches Dead at 0.75 s, so the body still burns
        // and wears the death material.
        t.H.Step(40);
        Assert.Same(death, t.C.Renderer.Material);
        t.H.Run(t.C.NewGameReset());
        Assert.Same(material, t.C.Material);
        Assert.Same(death, t.C.DeathMaterial);
        Assert.Same(face, t.C.Renderer.Materials[1]);
        Assert.Same(material, t.C.Renderer.Material);
    }

    [Fact]
    public void The_random_power_shows_another_skin_of_the_catalogue_at_each_reset_keeping_the_death_texture()
    {
        using var t = new CreatureHost(column: false);
        t.Wear(SkinPower.random, acts: true);
        // Taken before the resets, as the skin whose texture the death material must keep while
        // the living look changes.
        var own = t.C.Skin!;
        var looks = new HashSet<Texture?>();
        for (int i = 0; i < 12; i++)
        {
            t.C.ResetAppearance();
            looks.Add(t.C.Material!.GetTexture(PomletGameCharacter.SKIN_TEXTURE));
            Assert.Same(own.Texture, t.C.DeathMaterial!.GetTexture(PomletGameCharacter.SKIN_TEXTURE));
        }
        // The looks are drawn at random and may repeat, so the test asks for at least four
        // different ones in twelve resets rather than twelve.
        Assert.True(looks.Count > 3, $"{looks.Count} looks in 12 resets");
        // Not owned as a shiny, the skin keeps its own look.
        t.Wear(SkinPower.random, acts: false);
        t.C.ResetAppearance();
        Assert.Same(own.Texture, t.C.Material!.GetTexture(PomletGameCharacter.SKIN_TEXTURE));
    }
}
