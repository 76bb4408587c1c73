/*
 * Lays straight pipes from wall to wall at each layer's height. BuildPiece spaces them evenly
 * about the axis, cuts each to the chord at its offset and adds collars near the ends and the
 * middle. Each pipe gets one capsule collider, tagged as resistance and not as an obstacle.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Red-hot pipes across the section, side by side; a second layer crosses the first.</summary>
public class HeatingPipesPiece : LayeredPiece
{
    public HeatingPipesPiece() : base(3.5f, 90f) { }

    public int count = 3;
    public float spacing = 3.2f;
    public float radius = 0.45f;

    public override float Extent => LayersExtent(radius);

    protected override void BuildPiece(TubeBuild b)
    {
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            var q = MeshKit.Yaw(-(LayerTurn(l)));
            var along = Vector3.Transform(Vector3.UnitX, q);
            var across = Vector3.Transform(Vector3.UnitZ, q);
            for (int k = 0; k < count; k++)
            {
                float offset = (k - (count - 1) * 0.5f) * spacing;
                // Leaves out a pipe within a metre of the wall, which also keeps the value under
                // the root positive.
                if (MathF.Abs(offset) > b.R - 1f) continue;
                // With b.R 8 and offset 3.2 the half chord is 7.33; the extra 0.2 takes the
                // uncapped ends past the wall.
                float half = MathF.Sqrt(b.R * b.R - offset * offset) + 0.2f;
                var centre = across * offset + new Vector3(0, y, 0);
                var axisRotation = TubeBuild.AlongY(along);
                b.Static(SurfaceRole.HotPipe).Cylinder(Pose(centre, axisRotation), radius, half * 2f, 16, caps: false);
                foreach (float s in new[] { -1f, 1f })
                {
                    b.Static(SurfaceRole.Vent).Cylinder(Pose(centre + along * s * (half - 0.5f), axisRotation), radius + 0.18f, 0.9f, 16);
                    b.Static(SurfaceRole.Vent).Cylinder(Pose(centre + along * s * (half * 0.35f), axisRotation), radius + 0.08f, 0.25f, 16);
                }
                b.Capsule(b.Root, centre - along * (half - radius), centre + along * (half - radius), radius, ColliderTagUtils.RESISTANCE);
            }
        }
    }
}
