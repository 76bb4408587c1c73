/*
 * Builds a plate that closes one side of the tube up to a straight, marked edge. For each layer
 * BuildPiece draws an arc-shaped prism and a strip along its edge. It then covers the same area
 * with four box colliders, turned by the same yaw as the plate.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>A D: the plate covers the wall's side up to a straight edge at <see cref="chord"/> metres from the axis (negative covers more than half).</summary>
public class HalfPiece : LayeredPiece
{
    public HalfPiece() : base(6f, 180f) { }

    public float chord;
    public float thickness = 0.9f;

    public override float Extent => LayersExtent(thickness * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        float outer = b.R + 0.25f;
        // Keeping the edge a metre inside the wall holds c / outer between -1 and 1, as Acos and
        // the later square root need. The radius must be at least 1, or Clamp throws.
        float c = Math.Clamp(chord, -b.R + 1f, b.R - 1f);
        float half = MathF.Acos(c / outer);
        const int arc = 18;
        Span<Vector2> polygon = stackalloc Vector2[arc + 1];
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            var q = MeshKit.Yaw(-(LayerTurn(l)));
            var pose = Pose(new Vector3(0, y, 0), q);
            for (int i = 0; i <= arc; i++)
            {
                float a = -half + 2f * half * i / arc;
                polygon[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            }
            b.Static(SurfaceRole.Obstacle).Prism(pose, polygon, thickness);
            float edgeLength = 2f * MathF.Sqrt(outer * outer - c * c);
            b.Static(SurfaceRole.ObstacleEdge).Box(Pose(Vector3.Transform(new Vector3(c + 0.16f, 0, 0), q) + new Vector3(0, y + thickness * 0.5f + 0.03f, 0), q), new Vector3(0.3f, 0.08f, edgeLength * 0.95f));
            const int strips = 4;
            float span = b.R - c;
            for (int i = 0; i < strips; i++)
            {
                float x0 = c + i * span / strips, x1 = x0 + span / strips;
                // The side farther from the axis sets the depth, so a box's corners stay within
                // the wall except where the least depth of 1 applies. With b.R 8 and chord 0 the
                // depths are 15.5, 13.9, 10.6 and 1.
                float far = MathF.Max(MathF.Abs(x0), MathF.Abs(x1));
                float depthZ = 2f * MathF.Sqrt(MathF.Max(b.R * b.R - far * far, 0.25f));
                if (x0 < 0f && x1 > 0f) depthZ = 2f * b.R;
                var centre = Vector3.Transform(new Vector3((x0 + x1) * 0.5f, 0, 0), q) + new Vector3(0, y, 0);
                b.Box(b.Root, centre, new Vector3(span / strips, thickness, depthZ), q, ColliderTagUtils.OBSTACLE);
            }
        }
    }
}
