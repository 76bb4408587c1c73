/*
 * Runs the menu scene inside a game driver and checks where the camera and the creature end up,
 * whether physics moves the creature, and whether it is drawn. Each test builds a Kit, which sets
 * the mode and the skin before it loads the scene, then steps frames and reads the live objects
 * through the Kit's properties. Mode changes return tasks, so a test can run one to its end or
 * leave it going and interrupt it. Disposing the Kit disposes the driver.
 */
using System.Numerics;
using engine;
using pomdrift.character;
using pomdrift.menu.environment;
using pomdrift.profile;
using pomdrift.skins;
using pomdrift.testing;
using pomdrift.tests.afterrun;
using voskador.core;

namespace pomdrift.tests.mainmenu;

/// <summary>The menu scene on its own: its two modes, the creature's moves and its hops.</summary>
public class MenuEnvTests
{
    /// <summary>
    /// The order in the constructor matters: the profile must be started before its current skin is
    /// read, and mode and skin are set before LoadAsync so that the scene comes up with them.
    /// </summary>
    private sealed class Kit : IDisposable
    {
        public readonly GameDriver D;

        public Kit(MenuEnv.Mode mode = MenuEnv.Mode.Main, string? skin = null)
        {
            D = AfterRun.Driver();
            D.StartProfile();
            Env.mode = mode;
            Env.ChangeSkin(skin is null ? ProfileService.Profile!.CurrentSkin : Services.Get<SkinsService>()[skin]);
            D.Run(Env.LoadAsync());
            D.Step();
        }

        /// <summary>
        /// Looked up at each use, not stored; the members below it need a loaded scene, as their
        /// null-forgiving operators show.
        /// </summary>
        public MenuEnv Env => Screens.Get<MenuEnv>();
        public MenuEnvController View => Env.View!;
        public PomletMenuEnvBehaviour Pomlet => View.pomletBehaviour!;
        public Transform Camera => View.camTransform!;
        public bool Shown => Pomlet.pomletRenderer!.Enabled;

        public void Dispose() => D.Dispose();
    }

    private static void AtPlace(Transform moved, Transform place)
    {
        Assert.True(Vector3.Distance(moved.Position, place.Position) < 1e-3f, $"at {moved.Position}, not {place.Position}");
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 both count as equal.
        Assert.True(Quaternion.Dot(moved.Rotation, place.Rotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void Loaded_in_the_main_mode_the_creature_sits_free_on_its_podium_before_the_menu_camera()
    {
        using var k = new Kit();
        AtPlace(k.Camera, k.View.camMenuPos!);
        Assert.True(k.Pomlet.IsFree);
        Assert.All(k.Pomlet.bones, b => Assert.False(b.IsKinematic));
        Assert.True(k.Shown);
        k.D.Host.RunSeconds(2f);
        // Resting: its body on the podium, its soft body still.
        Assert.InRange(k.Pomlet.Transform.Position.Y, 0.85f, 1.0f);
        Assert.Equal(PomletCharacter.PomletFace.Smile, k.Env.character!.Face);
    }

    [Fact]
    public void The_gallery_without_animation_moves_the_camera_at_once_and_hides_the_creature_at_its_place()
    {
        using var k = new Kit();
        k.D.Run(k.Env.ChangeMode(MenuEnv.Mode.Gallery, false));
        AtPlace(k.Camera, k.View.camGalleryPos!);
        Assert.False(k.Pomlet.IsFree);
        Assert.All(k.Pomlet.bones, b => Assert.True(b.IsKinematic));
        // Hiding is checked only after two more frames, not straight after the mode change.
        k.D.Step(2);
        Assert.False(k.Shown);
        AtPlace(k.Pomlet.Transform, k.Pomlet.galleryPos!);
        Assert.Equal(k.Pomlet.galleryPos!.LocalScale, k.Pomlet.Transform.LocalScale);
        Assert.True(k.Pomlet.aura!.ActiveSelf);
    }

    [Fact]
    public void Back_to_the_menu_during_the_move_shows_the_creature_at_once_under_physics_and_it_never_hides()
    {
        using var k = new Kit();
        // Deliberately not awaited: the move has to be still under way when the next mode change
        // arrives.
        var move = k.Env.ChangeMode(MenuEnv.Mode.Gallery, true);
        k.D.Host.RunSeconds(0.25f);
        Assert.False(k.Pomlet.IsFree);
        var halfway = k.Pomlet.Transform.Position;
        // Above 1.1 it has left the podium, where it rests between 0.85 and 1.0, and it is still
        // at least 0.1 short of the gallery place.
        Assert.True(halfway.Y > 1.1f && halfway.Y < k.Pomlet.galleryPos!.Position.Y - 0.1f, "half-way up at " + halfway);
        var back = k.Env.ChangeMode(MenuEnv.Mode.Main, true);
        Assert.True(k.Pomlet.IsFree);
        Assert.True(k.Shown);
        Assert.Equal(Vector3.One, k.Pomlet.Transform.LocalScale);
        // Both tasks are run to their end, so the interrupted move must complete too and not hang.
        k.D.Run(back);
        k.D.Run(move);
        // Leaves time for a late hide from the interrupted move to show itself, and for the fall
        // to end.
        k.D.Host.RunSeconds(1.5f);
        Assert.True(k.Shown);
        AtPlace(k.Camera, k.View.camMenuPos!);
        // Let go where the move had brought it, it falls back onto the podium.
        Assert.InRange(k.Pomlet.Transform.Position.Y, 0.85f, 1.0f);
    }

    [Fact]
    public void Loaded_with_the_gallery_mode_stored_the_scene_starts_in_the_gallery_arrangement()
    {
        // ChangeMode is not called here; the arrangement comes from the mode set before the load
        // alone.
        using var k = new Kit(MenuEnv.Mode.Gallery);
        k.D.Step(2);
        AtPlace(k.Camera, k.View.camGalleryPos!);
        AtPlace(k.Pomlet.Transform, k.Pomlet.galleryPos!);
        Assert.False(k.Shown);
    }

    [Fact]
    public void A_skin_given_before_the_load_is_worn_at_once_and_one_given_while_loaded_changes_the_look()
    {
        using var k = new Kit(skin: "skin.orbit");
        var catalogue = Services.Get<SkinsService>();
        Assert.Same(catalogue["skin.orbit"], k.Env.character!.Skin);
        var material = k.Pomlet.pomletRenderer!.Material!;
        Assert.Same(catalogue["skin.orbit"]!.Texture, material.GetTexture(PomletCharacter.SKIN_TEXTURE));
        k.Env.ChangeSkin(catalogue["skin.mint"]);
        Assert.Same(catalogue["skin.mint"], k.Env.character!.Skin);
        Assert.Same(catalogue["skin.mint"]!.Texture, k.Pomlet.pomletRenderer!.Material!.GetTexture(PomletCharacter.SKIN_TEXTURE));
        k.D.Run(k.Env.UnloadAsync());
        Assert.Null(k.Env.character);
        // Kept for the next load.
        Assert.Same(catalogue["skin.mint"], k.Env.skin);
    }

    [Fact]
    public void A_tap_behind_the_menus_makes_the_creature_hop_and_land_with_a_squash()
    {
        using var k = new Kit();
        k.D.Host.RunSeconds(0.5f);
        var jump = k.Pomlet.GetComponent<PomletJump>()!;
        // No hop of its own during the test.
        jump.nextJumpTume = float.MaxValue;
        var body = k.Pomlet.Transform;
        var soft = k.Pomlet.GetComponentInChildren<PomletBody>()!;
        // The tap goes in as a screen position, so the test covers the way from input to hop and
        // not just the jump itself.
        k.D.ClickAt(new Vector2(270f, 480f));
        float highest = 0f, squash = 0f;
        // Height and bend are gone again once the creature has landed, so their peaks are gathered
        // frame by frame.
        for (int frame = 0; frame < 90; frame++)
        {
            k.D.Step();
            highest = MathF.Max(highest, body.Position.Y);
            for (int b = 0; b < soft.BoneCount; b++) squash = MathF.Max(squash, soft.GetBoneOffset(b).Length());
        }
        Assert.True(highest > 1.8f, "the hop reached only " + highest);
        Assert.True(squash > 0.08f, "the body bent by only " + squash);
        Assert.InRange(body.Position.Y, 0.85f, 1.0f);
        Assert.False(jump.IsJumping);
    }

    [Fact]
    public void The_creature_hops_on_its_own_now_and_then_but_not_while_frozen_for_the_gallery()
    {
        using var k = new Kit();
        var jump = k.Pomlet.GetComponent<PomletJump>()!;
        int hops = 0;
        bool up = false;
        // About 16 s at 60 frames a second. With waits of 3 to 7 s, 16 / 7 gives at least 2 hops
        // and 16 / 3 at most 5, so the upper bound of 6 leaves one to spare.
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            k.D.Step();
            bool rising = jump.IsJumping;
            // Counts only the change from resting to jumping, so a hop that lasts many frames is
            // one hop.
            if (rising && !up) hops++;
            up = rising;
        }
        // One wait of 3 to 7 s after another.
        Assert.InRange(hops, 2, 6);
        k.D.Run(k.Env.ChangeMode(MenuEnv.Mode.Gallery, false));
        // Longer than the longest wait of 7 s, so a timer still running would have started a hop
        // by now.
        k.D.Host.RunSeconds(8f);
        Assert.False(jump.Enabled);
        Assert.False(jump.IsJumping);
    }
}
