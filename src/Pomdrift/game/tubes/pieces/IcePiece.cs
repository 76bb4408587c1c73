/*
 * Builds ice as bars running in from the wall or as clusters of three spikes, in evenly spaced
 * directions on each layer. BuildPiece chooses by style, where anything but "spikes" gives bars,
 * and pairs each bar or spike with a collider tagged as ice. Crystal draws the spikes and the
 * small ridge pieces through Face and Tri, which give each triangle its own vertices and so flat
 * facets.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Ice: pale, glossy bars across the section, or crystal spikes growing from the wall.</summary>
public class IcePiece : LayeredPiece
{
    public IcePiece() : base(5f, 60f) { }

    /// <summary>"bars" or "spikes".</summary>
    public string style = "bars";
    public int count = 3;
    public float width = 1.6f;
    public float thickness = 1f;
    public float length = 3.8f;
    /// <summary>Metres about the axis the bars leave open, a way down the middle; 0 lets them meet across it.</summary>
    public float gap;
    /// <summary>Degrees the bars are turned about their length: a ridge on top sheds a creature that lands on one.</summary>
    public float roll;

    public override float Extent => LayersExtent(thickness);

    protected override void BuildPiece(TubeBuild b)
    {
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            for (int k = 0; k < count; k++)
            {
                float deg = LayerTurn(l) + k * 360f / count;
                var dir = TubeBuild.Dir(deg);
                if (style == "spikes")
                {
                    // A cluster of three crystals leaning inwards.
                    for (int c = 0; c < 3; c++)
                    {
                        var d2 = TubeBuild.Dir(deg + (c - 1) * 14f);
                        float len = length * (c == 1 ? 1f : 0.7f);
                        var basePoint = d2 * (b.R + 0.2f) + new Vector3(0, y + (c - 1) * 0.7f, 0);
                        // A lift of 0.25 against 1 inward tips each spike up by about 14 degrees.
                        var axis = Vector3.Normalize(-d2 + new Vector3(0, 0.25f, 0));
                        var centre = basePoint + axis * (len * 0.5f);
                        // The right-hand factor acts first, so the 45 degree turn is about the
                        // crystal's own length, before that length is laid along the axis.
                        var q = TubeBuild.AlongY(axis) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                        Crystal(b.Static(SurfaceRole.Ice), Pose(centre, q), width * (c == 1 ? 0.8f : 0.6f), len);
                        // The capsule stops short of the thin tip: with width 1.6 and length 3.8
                        // it runs from 0.4 to 3.08 along the spike, with radius 0.48.
                        b.Capsule(b.Root, basePoint + axis * 0.4f, basePoint + axis * (len - width * 0.45f), width * 0.3f, ColliderTagUtils.ICE);
                    }
                }
                else
                {
                    float inner = MathF.Max(gap, 0f);
                    // The bar runs from the gap to 0.3 beyond the wall: b.R 8 and gap 2 give a
                    // length of 6.3 about a centre at 5.15.
                    float len = b.R + 0.3f - inner;
                    var centre = dir * (inner + len * 0.5f) + new Vector3(0, y, 0);
                    var q = TubeBuild.AlongX(dir);
                    float r = roll * MathF.PI / 180f;
                    var rolled = q * Quaternion.CreateFromAxisAngle(Vector3.UnitX, r);
                    b.Static(SurfaceRole.Ice).Box(Pose(centre, rolled), new Vector3(len, thickness, width));
                    // A ridge of smaller crystals on top makes the bar read as ice, not as a plate.
                    float top = thickness * 0.5f * MathF.Abs(MathF.Cos(r)) + width * 0.5f * MathF.Abs(MathF.Sin(r));
                    // The rolled bar's highest corner sets top: with the default sizes 0.5 at no
                    // roll and 0.92 at 45 degrees. Ridge pieces reach 0.45 below their centres, so
                    // at 0.3 above top they dip 0.15 under that height and do not float. They get
                    // no collider.
                    for (int c = 1; c <= 3; c++)
                        Crystal(b.Static(SurfaceRole.Ice), Pose(dir * (inner + len * c / 4f) + new Vector3(0, y + top + 0.3f, 0), q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f * c)), width * 0.5f, 0.9f);
                    b.Box(b.Root, centre, new Vector3(len, thickness, width * 0.9f), rolled, ColliderTagUtils.ICE);
                }
            }
        }
    }

    /// <summary>A four-sided crystal along local Y, pointed at both ends.</summary>
    private static void Crystal(MeshKit kit, Matrix4x4 pose, float width, float length)
    {
        // The four belt corners sit 0.2 of the length either side of the middle, and the last 0.3
        // at each end tapers to the point.
        float h = length * 0.5f, w = width * 0.5f, shoulder = length * 0.3f;
        Span<Vector3> ring = stackalloc Vector3[] { new(w, 0, 0), new(0, 0, w), new(-w, 0, 0), new(0, 0, -w) };
        var top = new Vector3(0, h, 0);
        var bottom = new Vector3(0, -h, 0);
        for (int i = 0; i < 4; i++)
        {
            var a = ring[i];
            var c = ring[(i + 1) % 4];
            var a1 = a + new Vector3(0, h - shoulder, 0);
            var c1 = c + new Vector3(0, h - shoulder, 0);
            var a0 = a - new Vector3(0, h - shoulder, 0);
            var c0 = c - new Vector3(0, h - shoulder, 0);
            Face(kit, pose, a0, c0, c1, a1);
            Tri(kit, pose, a1, c1, top);
            Tri(kit, pose, c0, a0, bottom);
        }
    }

    private static void Tri(MeshKit kit, Matrix4x4 pose, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        // The crystal is convex about its local origin, so a normal that points back towards the
        // origin is inside out. Flipping it frees callers from minding the corner order, but the
        // test holds only before the pose is applied.
        if (Vector3.Dot(n, a + b + c) < 0f) n = -n;
        int i0 = kit.Vertex(pose, a, n, new Vector2(a.X, a.Y));
        int i1 = kit.Vertex(pose, b, n, new Vector2(b.X, b.Y));
        int i2 = kit.Vertex(pose, c, n, new Vector2(c.X, c.Y));
        kit.Triangle(i0, i1, i2, Vector3.TransformNormal(n, pose));
    }

    private static void Face(MeshKit kit, Matrix4x4 pose, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Tri(kit, pose, a, b, c);
        Tri(kit, pose, a, c, d);
    }
}
