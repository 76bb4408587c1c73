using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Plates from the axis to the wall: two make an I, three a Y, four an X; layers may be stacked and twisted.</summary>
public class BarsPiece : LayeredPiece
{
    public BarsPiece() : base(5f, 45f) { }

    public int arms = 4;
    public float width = 1.5f;
    public float thickness = 0.9f;
    public float hub;

    public override float Extent => LayersExtent(thickness * 0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        float len = b.R + 0.3f;
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            for (int k = 0; k < arms; k++)
            {
                var dir = TubeBuild.Dir(LayerTurn(l) + k * 360f / arms);
                var centre = dir * (len * 0.5f) + new Vector3(0, y, 0);
                var q = TubeBuild.AlongX(dir);
                var pose = Pose(centre, q);
                b.Static(SurfaceRole.Obstacle).Box(pose, new Vector3(len, thickness, width));
                EdgeStrips(b, centre, q, len, thickness, width);
                b.Box(b.Root, centre, new Vector3(len, thickness, width * 0.9f), q, ColliderTagUtils.OBSTACLE);
            }
            if (hub > 0f) b.Static(SurfaceRole.ObstacleEdge).Cylinder(MeshKit.At(new Vector3(0, y, 0)), hub, thickness + 0.12f, 20);
        }
    }

    /// <summary>Two light strips along the top edges of a plate, so its outline reads from above.</summary>
    internal static void EdgeStrips(TubeBuild b, Vector3 centre, Quaternion q, float length, float thickness, float width)
    {
        var side = Vector3.Transform(Vector3.UnitZ, q);
        var up = new Vector3(0, thickness * 0.5f + 0.03f, 0);
        foreach (float s in new[] { -1f, 1f })
            b.Static(SurfaceRole.ObstacleEdge).Box(Pose(centre + up + side * s * (width * 0.5f - 0.14f), q), new Vector3(length, 0.08f, 0.26f));
    }
}
