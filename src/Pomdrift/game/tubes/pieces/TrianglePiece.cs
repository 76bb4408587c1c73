/*
 * Builds each layer as a flat triangular prism with trim along its edges, box colliders that
 * approximate it and, when spokes is set, bars running outward from the corners. The corners are
 * computed unrotated in the XZ plane; the layer's height and turn come from LayeredPiece, and one
 * rotation per layer is applied to drawing and colliders so that they agree.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>A triangular plate on the axis; the way through is around its edges. A second layer twisted by 60° makes a star.</summary>
public class TrianglePiece : LayeredPiece
{
    public TrianglePiece() : base(5f, 60f) { }

    /// <summary>Distance from the axis to the corners.</summary>
    public float size = 4.2f;
    public float thickness = 0.9f;
    public bool spokes;

    /// <summary>
    /// Plates are centred on their layer's height, so only half the thickness reaches below it.
    /// </summary>
    public override float Extent => LayersExtent(thickness * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        Span<Vector2> corners = stackalloc Vector2[3];
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            float t = LayerTurn(l);
            var q = MeshKit.Yaw(-t);
            var pose = Pose(new Vector3(0, y, 0), q);
            for (int k = 0; k < 3; k++)
            {
                // Corners at 90, 210 and 330 degrees put one tip at +size and the opposite side at
                // -size / 2 along local Z, which the collider strips rely on.
                float a = (90f + k * 120f) * MathF.PI / 180f;
                corners[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * size;
            }
            b.Static(SurfaceRole.Obstacle).Prism(pose, corners, thickness);
            for (int k = 0; k < 3; k++)
            {
                var a3 = new Vector3(corners[k].X, 0, corners[k].Y);
                var c3 = new Vector3(corners[(k + 1) % 3].X, 0, corners[(k + 1) % 3].Y);
                var mid = Vector3.Transform((a3 + c3) * 0.5f * 0.96f, q) + new Vector3(0, y + thickness * 0.5f + 0.03f, 0);
                var edgeDir = Vector3.Transform(c3 - a3, q);
                b.Static(SurfaceRole.ObstacleEdge).Box(Pose(mid, TubeBuild.AlongX(Vector3.Normalize(edgeDir))), new Vector3(edgeDir.Length() * 0.9f, 0.08f, 0.3f));
            }
            // Strips parallel to the base, each as wide as the triangle at its narrow end: inside the plate everywhere.
            const int strips = 4;
            float height = 1.5f * size;
            for (int i = 0; i < strips; i++)
            {
                float z0 = -size * 0.5f + i * height / strips, z1 = z0 + height / strips;
                // The triangle's width at z1. At size 4.2 the first strip spans -2.1 to -0.525 and
                // is about 5.46 wide; the last ends at the tip, where the width is 0, so the floor
                // of 0.3 keeps its box from vanishing.
                float w = 2f * (size - z1) / MathF.Sqrt(3f);
                if (w < 0.3f) w = 0.3f;
                var centre = Vector3.Transform(new Vector3(0, 0, (z0 + z1) * 0.5f), q) + new Vector3(0, y, 0);
                b.Box(b.Root, centre, new Vector3(w, thickness, height / strips), q, ColliderTagUtils.OBSTACLE);
            }
            if (!spokes) continue;
            for (int k = 0; k < 3; k++)
            {
                var dir = Vector3.Transform(Vector3.Normalize(new Vector3(corners[k].X, 0, corners[k].Y)), q);
                // Starts 0.4 inside the corner so that the spoke overlaps the plate.
                float from = size - 0.4f, to = b.R + 0.3f;
                var centre = dir * ((from + to) * 0.5f) + new Vector3(0, y, 0);
                var qs = TubeBuild.AlongX(dir);
                b.Static(SurfaceRole.ObstacleEdge).Box(Pose(centre, qs), new Vector3(to - from, thickness * 0.7f, 0.8f));
                b.Box(b.Root, centre, new Vector3(to - from, thickness * 0.7f, 0.75f), qs, ColliderTagUtils.OBSTACLE);
            }
        }
    }
}
