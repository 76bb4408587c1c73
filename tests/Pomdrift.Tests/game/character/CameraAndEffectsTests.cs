/*
 * Checks what accompanies the falling creature: the camera that follows it and shakes, and the
 * hit, skin change, coin and shadow effects. Every test builds a CreatureHost, acts on the
 * creature or the camera, and steps frames by hand before reading results that take time.
 * Durations are therefore counted in frames at 60 a second: a quarter second is 15. The column is
 * left out except for the shadow, which needs a wall to fall on.
 */
using System.Numerics;
using engine;
using engine.sdk;
using pomdrift.game.character;
using pomdrift.skins;
using voskador.core;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.tests.gamecharacter;

public class CameraAndEffectsTests
{
    [Fact]
    public void After_a_warp_the_camera_stands_exactly_its_distance_above_the_creature_and_then_follows_it()
    {
        using var t = new CreatureHost(column: false);
        var cam = t.Rig.CameraView;
        Assert.Same(t.Rig.Camera, t.Sandbox.Camera.Cam);
        t.C.ChangeMotionState(MotionState.Playing);
        // Off the axis and far from the depth warped to, so a camera that failed to jump would be
        // plainly out of place.
        t.Rig.Body.Position = new Vector3(1.5f, -40f, -2f);
        t.H.Step(2);
        // The camera jumps to where the creature is before the body moves; a second warp finds it there.
        t.C.ChangeMotionState(MotionState.Pause);
        t.C.Warp(80f);
        t.H.StepPhysics(1);
        t.C.Warp(80f);
        Assert.Equal(t.Rig.Root.Transform.Position + new Vector3(0f, 14f, 0f), cam.Transform.Position);
        // The pivot looks down at the creature, its top towards +Z.
        Assert.True(Vector3.Dot(t.Rig.Camera.Transform.Forward, -Vector3.UnitY) > 0.999f);
        Assert.True(Vector3.Dot(t.Rig.Camera.Transform.Up, Vector3.UnitZ) > 0.999f);
        // Off the axis, the camera follows the whole way across and tilts a little towards the axis.
        t.C.ChangeMotionState(MotionState.Playing);
        // With the run's speed at zero the height settles, so the camera's 14 units above can be
        // checked within 0.1 after a second of following.
        t.Sandbox.Run.speed = 0f;
        t.Rig.Body.Position = new Vector3(3f, -85f, 0f);
        t.H.Step(60);
        var p = t.Rig.Root.Transform.Position;
        Assert.InRange(cam.Transform.Position.X, p.X - 0.05f, p.X + 0.05f);
        Assert.InRange(cam.Transform.Position.Y - p.Y, 13.9f, 14.1f);
        // The creature is at X = 3, so towards the axis means a negative X in the view direction.
        Assert.True(t.Rig.Camera.Transform.Forward.X < -0.01f, "tilted towards the axis");
    }

    [Fact]
    public void A_hit_shakes_the_camera_for_a_moment_a_second_hit_extends_it_and_a_warp_ends_it()
    {
        using var t = new CreatureHost(column: false);
        var cam = t.Rig.CameraView;
        var pivot = cam.camPivot!;
        t.H.Step(30);
        float first = Time.TimeSinceStart;
        t.Sandbox.Camera.HitShake();
        // The shake ends 0.12 seconds after the hit, about 7 frames, so it is still on after the 3
        // stepped next.
        Assert.Equal(first + 0.12f, cam.endShake);
        t.H.Step(3);
        Assert.NotEqual(Vector3.Zero, pivot.LocalPosition);
        Assert.Equal(0f, pivot.LocalPosition.Y);
        // At 60 frames a second an offset is at most the shake's size.
        Assert.True(pivot.LocalPosition.Length() <= 0.55f * (1f / 60f) / 0.016f + 1e-4f);
        t.H.Step(3);
        // Six frames, 0.1 seconds, after the first hit, so the first shake is still running. The
        // new end counts from the second hit, 0.22 seconds after the first; the durations are not
        // added up.
        float second = Time.TimeSinceStart;
        t.Sandbox.Camera.HitShake();
        Assert.Equal(second + 0.12f, cam.endShake);
        t.H.Step(10);
        Assert.Equal(Vector3.Zero, pivot.LocalPosition);
        t.Sandbox.Camera.HitShake();
        // Warping to the depth it already has leaves the end of the shake as what matters: minus
        // infinity is earlier than any time, so no shake can still be due.
        t.C.Warp(t.C.Position);
        Assert.Equal(float.NegativeInfinity, cam.endShake);
        t.H.Step();
        Assert.Equal(Vector3.Zero, pivot.LocalPosition);
    }

    [Fact]
    public void Without_a_target_the_camera_neither_moves_nor_shakes()
    {
        using var t = new CreatureHost(column: false);
        var cam = t.Rig.CameraView;
        cam.target = null;
        var at = cam.Transform.Position;
        // Playing sets the creature moving, so a camera that still followed it would leave the
        // position noted above.
        t.C.ChangeMotionState(MotionState.Playing);
        t.Sandbox.Camera.HitShake();
        t.H.Step(20);
        Assert.Equal(at, cam.Transform.Position);
        Assert.Equal(Vector3.Zero, cam.camPivot!.LocalPosition);
    }

    /// <summary>Counts the skins bound to it, as a skin-bound view next to the creature would.</summary>
    private sealed class SkinView : ModelBehaviour<PomletSkin>
    {
        public int bound;
        protected override void OnModelSet() => bound++;
    }

    [Fact]
    public void A_harmless_hit_vibrates_shakes_makes_the_hit_face_bursts_at_the_contact_and_sounds_twice_over()
    {
        using var t = new CreatureHost(column: false);
        var effect = t.Rig.Root.GetComponent<CollisionEffect>()!;
        var view = new SceneObject("Skin View", t.Rig.Root).AddComponent<SkinView>();
        int shakes = 0, impacts = 0, squeaks = 0;
        t.Sandbox.Camera.OnHitShake += () => shakes++;
        effect.hitSound!.OnPlay += () => impacts++;
        effect.hitPomletSound!.OnPlay += () => squeaks++;
        var vibrations = (VibrationStandIn)PlatformSdks.Vibration;
        vibrations.ClearRecords();
        t.H.Step(10);
        var point = new Vector3(0.9f, -0.2f, 0.1f);
        t.C.CollisionHit(point);
        Assert.Equal(PomletFace.Hit, t.C.Face);
        Assert.Equal(point, effect.hitFx!.Transform.Position);
        // Read before any step: the shake and both sounds start within the call, while the
        // particles and the vibration are looked at a frame later.
        Assert.Equal((1, 1, 1), (shakes, impacts, squeaks));
        t.H.Step();
        Assert.True(effect.hitFx.ParticleCount > 0);
        Assert.Contains(vibrations.Records, v => v.Preset == VibrationPreset.LightImpact);
        t.H.Step(5);
        var second = new Vector3(-0.9f, 0.3f, 0f);
        t.C.CollisionHit(second);
        Assert.Equal(second, effect.hitFx.Transform.Position);
        Assert.Equal((2, 2, 2), (shakes, impacts, squeaks));
        // Each hit binds the creature's skin to the views below it a quarter second later: twice.
        int before = view.bound;
        t.H.Step(20);
        Assert.Equal(before + 2, view.bound);
        Assert.Same(t.C.Skin, view.Model);
        Assert.Equal(PomletFace.Smile, t.C.Face);
    }

    [Fact]
    public void A_skin_change_with_the_effect_puffs_and_puts_the_skin_on_a_quarter_second_later()
    {
        using var t = new CreatureHost(column: false);
        var change = t.Rig.Root.GetComponent<ChangeSkinEffect>()!;
        var before = t.C.Skin;
        var next = t.Skin(SkinPower.iceResistant);
        t.C.ChangeSkinWithEffect(next, forcePower: true);
        t.H.Step();
        Assert.True(change.changeSkinParticle!.ParticleCount > 0);
        Assert.Same(before, t.C.Skin);
        // With the step above that makes 17 frames, about 0.28 seconds, just past the quarter
        // second.
        t.H.Step(16);
        Assert.Same(next, t.C.Skin);
        Assert.True(t.C.HasSpecialPower);
        // With no effect bound, the request changes nothing.
        change.SetModel(null);
        t.C.ChangeSkinWithEffect(before, false);
        t.H.Step(30);
        Assert.Same(next, t.C.Skin);
    }

    [Fact]
    public void A_revive_reset_puts_the_skin_back_with_a_puff_and_clears_a_forced_power()
    {
        using var t = new CreatureHost(column: false);
        var skin = t.Skin(SkinPower.fragile);
        t.C.ChangeSkin(skin, forcePower: true);
        t.C.ChangeMotionState(MotionState.Playing);
        t.C.Kill(DeathType.Splat);
        t.H.Step(90);
        t.H.Run(t.C.ReviveReset());
        Assert.Equal(PomletState.Alive, t.C.State);
        // Cleared as soon as the reset has run; the same check 20 frames later shows that putting
        // the skin back on does not bring the power back with it.
        Assert.False(t.C.HasSpecialPower);
        Assert.True(t.Rig.Root.GetComponent<ChangeSkinEffect>()!.changeSkinParticle!.IsRunning);
        t.H.Step(20);
        Assert.Same(skin, t.C.Skin);
        Assert.False(t.C.HasSpecialPower);
    }

    [Fact]
    public void A_coin_sparkles_and_chimes()
    {
        using var t = new CreatureHost(column: false);
        var coin = t.Rig.Root.GetComponent<CoinEffect>()!;
        int chimes = 0;
        coin.coinSound!.OnPlay += () => chimes++;
        int collected = 0;
        t.C.OnCollectCoin += () => collected++;
        t.C.CollectCoin();
        t.H.Step();
        Assert.Equal((1, 1), (collected, chimes));
        Assert.True(coin.coinParticles!.ParticleCount > 0);
        t.C.ResetAppearance();
        // The reset also removes particles already in the air.
        Assert.Equal(0, coin.coinParticles.ParticleCount);
    }

    [Fact]
    public void The_shadow_falls_outwards_from_above_and_towards_the_axis_while_the_creature_lives()
    {
        using var t = new CreatureHost();
        var shadow = t.Rig.Shadow;
        var projector = t.Rig.ShadowProjector;
        t.At(20f);
        t.H.Step(2);
        // On the axis: straight above, the shadow below it.
        var p = t.Rig.Root.Transform.Position;
        Assert.Equal(p + new Vector3(0f, 2.5f, 0f), shadow.Transform.Position);
        Assert.True(projector.Enabled);
        // Near the wall: 2.5 above and 2.5 nearer the axis, the shadow on the wall beyond the creature.
        t.C.ChangeMotionState(MotionState.Pause);
        t.Rig.Body.Position = new Vector3(4f, p.Y, 0f);
        t.H.Step(2);
        p = t.Rig.Root.Transform.Position;
        // At X = 4 the shadow's source stands at X = 1.5 and 2.5 higher. A line from there through
        // the creature drops 1 for each 1 outwards, so it meets a wall at X = 6 about 2 below the
        // creature, which fits the ranges below.
        Assert.Equal(p + new Vector3(-2.5f, 2.5f, 0f), shadow.Transform.Position);
        Assert.True(projector.ShadowShown);
        Assert.InRange(projector.ShadowPoint.X, 5.5f, 6.01f);
        Assert.True(projector.ShadowPoint.Y < p.Y);
        // Dead, no shadow; back after the next reset.
        t.C.ChangeMotionState(MotionState.Playing);
        t.C.Kill(DeathType.Sawed);
        t.H.Step(30);
        Assert.False(projector.Enabled);
        Assert.False(projector.ShadowShown);
        t.At(20f);
        t.H.Step(2);
        Assert.True(projector.Enabled);
    }
}
