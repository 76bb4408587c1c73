/*
 * Builds a plate with a round hole that may sit off the axis. BuildPiece draws the plate and its
 * rim, then sets up to twelve boxes from the hole's edge to the wall, with InnerRadius telling
 * where the hole ends in each direction. The surface name decides only the look and tag marks the
 * colliders, so change them together.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>An O: a plate from the wall in to a round hole (moved off the axis by <see cref="offset"/>).</summary>
public class RingPiece : LayeredPiece
{
    public RingPiece() : base(6f, 180f) { }

    public float hole = 2.6f;
    public float offset;
    public float thickness = 0.9f;
    public string surface = "Obstacle";
    public string tag = ColliderTagUtils.OBSTACLE;

    public override float Extent => LayersExtent(thickness * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        // The name is case-sensitive, and one that does not parse falls back to Obstacle.
        var role = Enum.TryParse<SurfaceRole>(surface, out var r) ? r : SurfaceRole.Obstacle;
        float outer = b.R + 0.2f;
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            var q = MeshKit.Yaw(-(LayerTurn(l)));
            var off = new Vector2(offset, 0);
            b.Static(role).Ring(Pose(new Vector3(0, y, 0), q), hole, outer, thickness, 0f, 360f, 40, off);
            var holeCentre = Vector3.Transform(new Vector3(offset, 0, 0), q) + new Vector3(0, y + thickness * 0.5f, 0);
            var edge = role == SurfaceRole.Obstacle ? SurfaceRole.ObstacleEdge : role == SurfaceRole.Lava ? SurfaceRole.LavaCrust : SurfaceRole.Trim;
            b.Static(edge).Torus(MeshKit.At(holeCentre), hole + 0.1f, 0.16f, 32, 6);
            // Boxes whose inner faces touch the hole: together they leave the hole free and no gap at the wall.
            const int n = 12;
            float w = 2f * outer * MathF.Tan(MathF.PI / n) + 0.05f;
            for (int k = 0; k < n; k++)
            {
                float deg = LayerTurn(l) + (k + 0.5f) * 360f / n;
                var dir = TubeBuild.Dir(deg);
                // Turns the direction back into the plate's own frame, where the hole's offset
                // lies along X.
                var local = Vector3.Transform(dir, Quaternion.Inverse(q));
                float inner = InnerRadius(new Vector2(local.X, local.Z), hole, off);
                float len = outer - inner;
                if (len < 0.2f) continue;
                var centre = dir * (inner + len * 0.5f) + new Vector3(0, y, 0);
                b.Box(b.Root, centre, new Vector3(len, thickness, w), TubeBuild.AlongX(dir), tag);
            }
        }
    }

    private static float InnerRadius(Vector2 dir, float inner, Vector2 offset)
    {
        // Finds where a ray from the axis along the unit dir leaves the hole's circle. Hole 2.6
        // and offset 1 give 3.6 towards the offset and 1.6 away from it; a ray that misses gives
        // 0.
        float bb = Vector2.Dot(dir, offset);
        float c = offset.LengthSquared() - inner * inner;
        float disc = bb * bb - c;
        return disc < 0f ? 0f : MathF.Max(bb + MathF.Sqrt(disc), 0f);
    }
}
