/*
 * Sets boulders partly into the wall, each a drawn rock with a sphere collider, taking place, size
 * and shape from seeds the tube supplies.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Boulders on the wall, scattered over <see cref="span"/> metres; their shapes are fixed by the tube.</summary>
public class RockPiece : TubePiece
{
    public int count = 5;
    public float span = 20f;
    public float sizeMin = 1.4f;
    public float sizeMax = 2.4f;

    public override float Extent => span + sizeMax;

    protected override void BuildPiece(TubeBuild b)
    {
        for (int i = 0; i < count; i++)
        {
            float u = RandomUtils.Value(b.Seed(i * 3));
            float size = sizeMin + (sizeMax - sizeMin) * RandomUtils.Value(b.Seed(i * 3 + 1));
            // Each rock keeps to the middle half of its own slot for u from 0 to 1: with 5 over 20
            // metres, the first falls 1 to 3 metres below depth.
            float d = depth + span * (i + 0.25f + 0.5f * u) / count;
            float deg = turn + i * 137.5f + 40f * (RandomUtils.Value(b.Seed(i * 3 + 2)) - 0.5f);
            var dir = TubeBuild.Dir(deg);
            var centre = dir * (b.R - size * 0.35f) + new Vector3(0, -d, 0);
            b.Static(SurfaceRole.Rock).Rock(Pose(centre, MeshKit.Yaw(deg * 3f)), size, b.Seed(100 + i));
            b.Sphere(b.Root, centre, size * 0.78f, ColliderTagUtils.OBSTACLE);
        }
    }
}
