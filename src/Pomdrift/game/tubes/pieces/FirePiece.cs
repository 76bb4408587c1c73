/*
 * Builds wall vents that throw flame inward, one set of evenly spaced jets per layer. BuildPiece
 * adds each vent's still geometry, then a tagged jet object that holds a trigger box, two particle
 * systems set up by Flame, and a Fire component. The box and both flames start switched off, and
 * Fire is given the distance at which the jet lights.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Flame jets from vents in the wall, lit when the creature comes within <see cref="activationDistance"/>.</summary>
public class FirePiece : LayeredPiece
{
    /// <summary>
    /// With three jets 120 degrees apart, the 60 degree twist puts each layer's jets midway between
    /// those of the layer above.
    /// </summary>
    public FirePiece() : base(5f, 60f) { }

    public int jets = 3;
    public float reach = 4.2f;
    public float width = 1.7f;
    public float activationDistance = 40f;

    public override float Extent => LayersExtent(width * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        var looks = b.Looks;
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            for (int k = 0; k < jets; k++)
            {
                var dir = TubeBuild.Dir(LayerTurn(l) + k * 360f / jets);
                var wallPoint = dir * b.R + new Vector3(0, y, 0);
                var inward = TubeBuild.AlongZ(-dir);
                b.Static(SurfaceRole.Vent).Box(Pose(wallPoint - dir * 0.2f, inward), new Vector3(1.9f, 1.9f, 1.2f));
                b.Static(SurfaceRole.HazardStripes).Box(Pose(wallPoint - dir * 0.75f, inward), new Vector3(2.2f, 2.2f, 0.2f));
                // Measured inward from the wall, the stripes span 0.65 to 0.85 and this plate 0.77
                // to 0.87, so the glow stands 0.02 proud of the stripes and does not share their
                // face.
                b.Static(SurfaceRole.Lava).Box(Pose(wallPoint - dir * 0.82f, inward), new Vector3(1.1f, 1.1f, 0.1f));

                // The fire's own object sits directly under the tube's root: its height there is its place in the column.
                var jet = b.Child("fire", null, wallPoint - dir * 0.8f, inward);
                jet.Tag = ColliderTagUtils.FIRE;
                var box = jet.AddComponent<BoxCollider>();
                // Local Z points inward, so a centre at half the reach makes the box run from the
                // vent's mouth to the full reach.
                box.Center = new Vector3(0, 0, reach * 0.5f);
                box.Size = new Vector3(width, width, reach);
                box.IsTrigger = true;
                box.Enabled = false;
                Flame(jet, looks.fireOuter, looks.fireInner, reach, width * 0.6f, 1.7f, 70f);
                Flame(b.Child("core", jet), looks.fireInner, new Color(1f, 1f, 0.85f), reach * 0.8f, width * 0.35f, 1.0f, 45f);
                var fire = jet.AddComponent<Fire>();
                fire.activationDistance = activationDistance;
            }
        }
    }

    private static void Flame(SceneObject o, Color start, Color end, float reach, float spread, float size, float rate)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.MaxParticles = 80;
        ps.Loop = true;
        ps.PlayOnEnable = false;
        ps.Duration = 1f;
        ps.EmissionRate = rate;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 12f;
        ps.ShapeRadius = spread * 0.4f;
        // Speed times lifetime sets the flame's length, from 2.2 * 0.32 = 0.70 to 2.8 * 0.42 =
        // 1.18 of the reach, so change the two together.
        ps.StartSpeedMin = reach * 2.2f;
        ps.StartSpeedMax = reach * 2.8f;
        ps.StartLifetimeMin = 0.32f;
        ps.StartLifetimeMax = 0.42f;
        ps.StartSizeMin = size * 0.8f;
        ps.StartSizeMax = size * 1.3f;
        ps.SizeOverLifeStart = 0.8f;
        ps.SizeOverLifeEnd = 1.9f;
        ps.StartColor = new ParticleColor(start, end);
        ps.ColorOverLifeStart = Color.White;
        ps.ColorOverLifeEnd = new Color(1f, 0.25f, 0.05f, 0f);
        ps.Additive = true;
        ps.SimulationSpace = ParticleSpace.Local;
        ps.StartRotationMax = 180f;
        ps.AngularVelocityMax = 90f;
    }
}
