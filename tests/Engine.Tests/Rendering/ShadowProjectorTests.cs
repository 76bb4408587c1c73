/*
 * Checks a shadow projector against one floor box whose top lies at y = 0 (centre -0.5, height 1),
 * moving the same object within reach, out of it and back, with frames run after each move so that
 * the projector can update.
 */
using System.Numerics;
using engine.tests.physics;

namespace engine.tests.rendering;

public class ShadowProjectorTests
{
    [Fact]
    public void A_projector_lays_its_shadow_on_the_first_surface_ahead_sized_by_distance_and_hides_it_beyond_reach()
    {
        using var t = Kit.Host();
        Kit.Static<BoxCollider>("floor", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(40f, 1f, 40f));
        var obj = new SceneObject("projector");
        obj.Transform.Position = new Vector3(1f, 7f, 2f);
        // Looking straight down is parallel to the Y axis, so Z serves as the up hint.
        obj.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var projector = obj.AddComponent<ShadowProjector>();
        projector.casterRadius = 1f;
        projector.casterDistance = 3.5f;
        t.Host.RunFrames(2);
        Assert.True(projector.ShadowShown);
        Assert.Equal(new Vector3(1f, 0f, 2f), projector.ShadowPoint);
        var decal = projector.decal!.Transform;
        // Lying on the floor, a hair above it, as wide as the caster's silhouette 7 m from the light.
        Assert.InRange(decal.Position.Y, 0.01f, 0.05f);
        Assert.True(MathF.Abs(Vector3.Dot(decal.Forward, Vector3.UnitY)) > 0.999f);
        // The caster's radius scaled by distance: 1 × 7 / 3.5 = 2.
        Assert.Equal(2f, decal.LocalScale.X, 3);
        obj.Transform.Position = new Vector3(1f, 30f, 2f);
        t.Host.RunFrames(2);
        Assert.False(projector.ShadowShown);
        // Back within reach first, since at 30 m the last check would hold without disabling
        // anything.
        obj.Transform.Position = new Vector3(1f, 7f, 2f);
        t.Host.RunFrames(2);
        projector.Enabled = false;
        Assert.False(projector.ShadowShown);
    }
}
