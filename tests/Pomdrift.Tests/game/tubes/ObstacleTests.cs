/*
 * Checks how tube hazards behave on live instances rather than on their recipes. Most tests build
 * a small recipe, get a bound and placed instance from Placed, then move the creature by writing
 * PomletPosition on the copy and step the driver so that components react. The driver has to exist
 * before anything is instantiated, and a changed position shows its effect after the next step.
 * Distances run downwards: a larger start or depth means a lower y.
 */
using System.Numerics;
using engine;
using pomdrift.challenges;
using pomdrift.game.level;
using pomdrift.game.tubes;
using voskador.core;
using static pomdrift.tests.level.LevelKit;
using TT = pomdrift.game.tubes.Tube.TubeType;

using pomdrift.testing;

namespace pomdrift.tests.level;

/// <summary>Tags, fires, irises, spinners and the rotating-tubes modifier, on tube instances made from recipes.</summary>
public class ObstacleTests
{
    /// <summary>
    /// The match is exact and case-sensitive, so "lava" gives None although "Lava" is a tag.
    /// Unknown, empty and null texts also give None instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Obstacle", ColliderTag.Obstacle)]
    [InlineData("Laser", ColliderTag.Laser)]
    [InlineData("Fire", ColliderTag.Fire)]
    [InlineData("Ice", ColliderTag.Ice)]
    [InlineData("Saw", ColliderTag.Saw)]
    [InlineData("Lava", ColliderTag.Lava)]
    [InlineData("Resistance", ColliderTag.Resistance)]
    [InlineData("lava", ColliderTag.None)]
    [InlineData("Untagged", ColliderTag.None)]
    [InlineData("", ColliderTag.None)]
    [InlineData(null, ColliderTag.None)]
    public void TagTextsMapExactlyToColliderTags(string? text, ColliderTag tag)
    {
        Assert.Equal(tag, ColliderTagUtils.ToColliderTag(text));
        // The zero value of the enum is Obstacle, not None, so a ColliderTag left unset reads as a
        // deadly plain obstacle. Reordering the members would change that.
        Assert.Equal(ColliderTag.Obstacle, default(ColliderTag));
    }

    /// <summary>A tube instance of a recipe, bound to its own copy and placed at <paramref name="start"/> under a fresh parent.</summary>
    private static (Tube copy, TubeBehaviour instance, Transform parent) Placed(Tube kind, float start, params LevelMod[] mods)
    {
        var parent = new SceneObject("column").Transform;
        var copy = kind.CopyForInstance();
        var instance = SceneObject.Instantiate(copy.Template, parent);
        // The modifiers see the instance before it is bound to its copy and before it is placed,
        // so whatever they add is already there when placement happens.
        foreach (var mod in mods) mod.OnInstantiateTube(instance);
        instance.SetModel(copy);
        Place(copy, start, parent);
        return (copy, instance, parent);
    }

    private static void Place(Tube copy, float start, Transform parent)
    {
        copy.Placement = new Tube.Position { start = start, template = copy };
        // Start is a depth, hence the minus sign: a tube starting at 100 sits at y = -100.
        copy.Place(parent, new Vector3(0, -start, 0), Quaternion.Identity);
    }

    private static Tube Recipe(string id, TT type, params TubePiece[] pieces)
    {
        var t = Kind(id, type);
        t.pieces.AddRange(pieces);
        return t;
    }

    [Fact]
    public void AFireLightsWithinItsDistanceStaysLitAndGoesOutOnlyWhenTheCreatureClimbsBack()
    {
        using var host = new GameDriver();
        var (copy, instance, parent) = Placed(Recipe("fire", TT.Fire, new FirePiece { depth = 30f, jets = 1, activationDistance = 20f }), 100f);
        var fire = instance.Object.GetComponentInChildren<Fire>()!;
        // A piece's world position is the tube's start plus its own depth: 100 + 30 = 130.
        Assert.Equal(130f, fire.position, 3);
        var box = fire.boxCollider!;

        void At(float creature)
        {
            copy.PomletPosition = creature;
            host.Host.Step();
        }
        // At 110 the creature is exactly 20 away, and the limit itself does not light the fire. At
        // 110.1, a distance of 19.9, it does.
        At(130f - 20f);
        Assert.False(fire.triggered);
        Assert.False(box.Enabled);
        At(130f - 19.9f);
        Assert.True(fire.triggered);
        Assert.True(box.Enabled);
        Assert.All(fire.particles, p => Assert.True(p.IsPlaying));
        At(200f);
        Assert.True(fire.triggered, "passed, it stays lit");
        // Going back to the limit puts it out, whereas being 70 past it at 200 did not: the
        // distance counts on the approach side.
        At(130f - 20f);
        Assert.False(fire.triggered);
        Assert.False(box.Enabled);

        // Released while burning, it starts its next place put out, its collider off.
        At(125f);
        Assert.True(fire.triggered);
        copy.Release(parent);
        Place(copy, 300f, parent);
        // No frame has run since the release, so the reset has to come from releasing and placing,
        // not from the next update. The position has also moved with the new start: 300 + 30 =
        // 330.
        Assert.False(fire.triggered);
        Assert.False(box.Enabled);
        Assert.All(fire.particles, p => Assert.False(p.IsPlaying));
        Assert.Equal(330f, fire.position, 3);
    }

    [Fact]
    public void AnIrisIsHalfOpenSeventySixMetresAwayAndTurnsItsBladesToTheAperture()
    {
        using var host = new GameDriver();
        var (copy, instance, _) = Placed(Recipe("iris", TT.Iris, new IrisPiece { depth = 20f }), 0f);
        var iris = instance.Object.GetComponentInChildren<Iris>()!;
        copy.PomletPosition = 20f - 76f;
        host.Host.Step();
        Assert.Equal(0.5f, iris.slider, 4);
        // At slider 0.5 this is -62 + 16 = -46 degrees. The product below applies its right factor
        // first: the 5 degree tilt about z, then this turn about y.
        float angle = (28f - 90f) + 0.5f * 32f;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 5f * MathF.PI / 180f);
        // The dot product is the cosine of half the angle between the rotations, so this allows
        // about half a degree. It has no absolute value, so a blade with the negated quaternion
        // would fail although it is turned the same way.
        Assert.All(iris.points, b => Assert.True(Quaternion.Dot(expected, b.Transform.LocalRotation) > 0.99999f));
        copy.PomletPosition = 20f - 12f;
        host.Host.Step();
        // The ends are compared exactly because the slider is clamped: 0 at 12 metres, 1 at 500.
        Assert.Equal(0f, iris.slider);
        copy.PomletPosition = 20f - 500f;
        host.Host.Step();
        Assert.Equal(1f, iris.slider);
    }

    [Fact]
    public void ASpinnerTurnsItselfAndItsFirstChildAboutTheirForwardAxes()
    {
        using var host = new GameDriver(frameTime: 0.1f);
        var pivot = new SceneObject("pivot");
        var child = new SceneObject("helix", pivot);
        var spin = pivot.AddComponent<HelixRotation>();
        spin.PivotSpeed = 90f;
        spin.HelixSpeed = -45f;
        host.Host.RunFrames(10);
        // Helix was not assigned here; the component found its first child by itself.
        Assert.Same(child.Transform, spin.Helix);
        var turned = Vector3.Transform(Vector3.UnitX, pivot.Transform.LocalRotation);
        // Ten frames of 0.1 s make one second, so the pivot turns 90 degrees and the child -45.
        // The child is read through its local rotation, which leaves out the pivot's turn.
        Assert.Equal(90f * 0.1f * 10f, MathF.Atan2(turned.Y, turned.X) * 180f / MathF.PI, 1);
        var childTurned = Vector3.Transform(Vector3.UnitX, child.Transform.LocalRotation);
        Assert.Equal(-45f, MathF.Atan2(childTurned.Y, childTurned.X) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void RotatingTubesSpinTheirTypesEitherWayAtPointEightToOnePointTwoAndLeaveOthersStill()
    {
        using var host = new GameDriver(frameTime: 0.02f);
        var mod = new RotateTubesMod { rotationSpeed = 50f, tubesFilter = TT.Fire };
        var (fireCopy, fireTube, fireParent) = Placed(Recipe("fire", TT.Fire), 0f, mod);
        var (_, iceTube, _) = Placed(Recipe("ice", TT.Ice), 50f, mod);
        var fireSpin = fireTube.Object.GetComponent<RotateTubeBehaviour>()!;
        var iceSpin = iceTube.Object.GetComponent<RotateTubeBehaviour>()!;
        // A tube outside the filter still carries the component; a multiplier of 0 is what keeps
        // it still.
        Assert.Equal(0f, iceSpin.rotationSpeedMultiplier);
        var signs = new HashSet<float>();
        // Each new placement draws the multiplier again. If both signs are equally likely, 40
        // draws giving one sign alone have a chance of about 2 in 10^12, so the check on two signs
        // is stable in practice.
        for (int i = 0; i < 40; i++)
        {
            fireCopy.Release(fireParent);
            Place(fireCopy, i * 50f, fireParent);
            float m = fireSpin.rotationSpeedMultiplier;
            Assert.InRange(MathF.Abs(m), 0.8f, 1.2f);
            signs.Add(MathF.Sign(m));
        }
        Assert.Equal(2, signs.Count);
        var before = fireTube.Transform.Rotation;
        host.Host.RunFrames(10);
        // Twice the arc cosine of the dot product is the angle between two rotations. The absolute
        // value treats q and -q as the same rotation, and the clamp keeps a rounding excess above
        // 1 from giving NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, fireTube.Transform.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        // Ten frames of 0.02 s are 0.2 s, so the turn lies between 8 and 12 degrees. The measured
        // angle has no sign, hence the absolute multiplier.
        Assert.Equal(50f * MathF.Abs(fireSpin.rotationSpeedMultiplier) * 0.2f, turned, 1);
        Assert.Equal(Quaternion.Identity, iceTube.Transform.Rotation);
        // The wall's collider does not follow the spin, so that it stays one static mesh.
        var wall = fireTube.Object.GetComponentInChildren<MeshCollider>(includeInactive: true)!;
        Assert.False(wall.FollowsTransform);
    }
}
