/*
 * Builds lava shelves as ring sectors along the wall, with embers at each layer. For each sector
 * BuildPiece draws a crust and a slightly smaller glowing sheet, then follows the curve with a run
 * of box colliders tagged as lava. One ember system serves a whole layer, whatever its number of
 * sectors.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Lava shelves on the wall (sectors of a ring), glowing; or a whole ring with a hole.</summary>
public class MagmaPiece : LayeredPiece
{
    public MagmaPiece() : base(6f, 90f) { }

    public int sectors = 2;
    public float span = 110f;
    public float reach = 3.2f;
    public float thickness = 1.2f;

    public override float Extent => LayersExtent(thickness * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        float outer = b.R + 0.2f, inner = b.R - reach;
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            for (int k = 0; k < sectors; k++)
            {
                // Sectors are centred on their angle: with two of 110 degrees and no turn, they
                // run from -55 to 55 and from 125 to 235.
                float from = LayerTurn(l) + k * 360f / sectors - span * 0.5f;
                float to = from + span;
                b.Static(SurfaceRole.LavaCrust).Ring(MeshKit.At(new Vector3(0, y - 0.1f, 0)), inner, outer, thickness, from, to, 16);
                b.Static(SurfaceRole.Lava).Ring(MeshKit.At(new Vector3(0, y + thickness * 0.5f, 0)), inner + 0.25f, outer, 0.08f, from + 2f, to - 2f, 16);
                int boxes = Math.Max(2, (int)MathF.Ceiling(span / 25f));
                float step = span / boxes;
                for (int i = 0; i < boxes; i++)
                {
                    var dir = TubeBuild.Dir(from + (i + 0.5f) * step);
                    // The factor pi / 360 gives half the step in radians. A span of 110 makes 5
                    // boxes of 22 degrees, whose sides meet at the outer radius and overlap nearer
                    // the axis, leaving no gaps.
                    float w = 2f * outer * MathF.Tan(step * MathF.PI / 360f);
                    b.Box(b.Root, dir * (inner + reach * 0.5f) + new Vector3(0, y, 0), new Vector3(reach, thickness, w), TubeBuild.AlongX(dir), ColliderTagUtils.LAVA);
                }
            }
            var embers = b.Child("embers", null, new Vector3(0, y - 0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
            var ps = embers.AddComponent<ParticleSystem>();
            // At 14 a second for at most 2.2 seconds about 31 embers live at once, under this cap.
            ps.MaxParticles = 40;
            ps.EmissionRate = 14f;
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = b.R - 1f;
            ps.StartSpeedMin = 0.5f;
            ps.StartSpeedMax = 1.5f;
            ps.StartLifetimeMin = 1.2f;
            ps.StartLifetimeMax = 2.2f;
            ps.StartSizeMin = 0.15f;
            ps.StartSizeMax = 0.35f;
            ps.StartColor = new ParticleColor(b.Looks.lavaGlow, b.Looks.fireInner);
            ps.ColorOverLifeEnd = new Color(1f, 0.3f, 0.05f, 0f);
            ps.Gravity = new Vector3(0, 2.5f, 0);
            ps.Additive = true;
            ps.SimulationSpace = ParticleSpace.Local;
        }
    }
}
