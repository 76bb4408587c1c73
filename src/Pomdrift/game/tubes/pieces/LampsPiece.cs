/*
 * Draws lights and markings on the tube wall at even steps of depth and adds no colliders.
 * BuildPiece picks the look by style for each ring, and an unknown style gives lamps. The start
 * look makes its band in a separate kit with StartBand, then appends it to the static geometry.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Decoration for quiet tubes: glowing lamps in rings on the wall, or the checkered band of the start.</summary>
public class LampsPiece : TubePiece
{
    public int rings = 3;
    public float spacing = 12f;
    public int lamps = 8;
    /// <summary>"lamps", "band" (a glowing ring band) or "start" (the checkered start band).</summary>
    public string style = "lamps";

    public LampsPiece() => gate = false;

    /// <summary>
    /// Measured between the centres of the first and last rings: three rings 12 apart give 24.
    /// </summary>
    public override float Extent => (rings - 1) * spacing;

    protected override void BuildPiece(TubeBuild b)
    {
        for (int r = 0; r < rings; r++)
        {
            float y = -(depth + r * spacing);
            switch (style)
            {
                case "start":
                {
                    var band = new MeshKit();
                    StartBand(band, b.R - 0.06f, y, 3f);
                    b.Static(SurfaceRole.Start).Append(band, Matrix4x4.Identity);
                    // The trim sits 1.6 above and below the middle, just past the band's edges at
                    // 1.5, so a change to the height of 3 must move both rings.
                    b.Static(SurfaceRole.Trim).Torus(MeshKit.At(new Vector3(0, y + 1.6f, 0)), b.R - 0.1f, 0.2f, 48, 6);
                    b.Static(SurfaceRole.Trim).Torus(MeshKit.At(new Vector3(0, y - 1.6f, 0)), b.R - 0.1f, 0.2f, 48, 6);
                    break;
                }
                case "band":
                    b.Static(SurfaceRole.Lamp).Torus(MeshKit.At(new Vector3(0, y, 0)), b.R - 0.05f, 0.16f, 48, 6);
                    b.Static(SurfaceRole.Trim).Ring(MeshKit.At(new Vector3(0, y - 0.45f, 0)), b.R - 0.35f, b.R + 0.1f, 0.3f, 0, 360, 40);
                    break;
                default:
                    for (int k = 0; k < lamps; k++)
                    {
                        // Eight lamps stand 45 degrees apart, so 22.5 degrees per ring staggers
                        // neighbouring rings by half a step.
                        var dir = TubeBuild.Dir(turn + r * 22.5f + k * 360f / lamps);
                        var q = TubeBuild.AlongZ(-dir);
                        b.Static(SurfaceRole.Trim).Box(Pose(dir * (b.R - 0.05f) + new Vector3(0, y, 0), q), new Vector3(1.2f, 0.7f, 0.25f));
                        b.Static(SurfaceRole.Lamp).Box(Pose(dir * (b.R - 0.2f) + new Vector3(0, y, 0), q), new Vector3(0.8f, 0.35f, 0.12f));
                    }
                    break;
            }
        }
    }

    private static void StartBand(MeshKit kit, float radius, float y, float height)
    {
        const int segments = 48;
        var m = Matrix4x4.Identity;
        int start = kit.VertexCount;
        // Writes 49 columns for 48 segments: the last lies on the first but has u = 1, so the
        // texture does not run backwards across the seam.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            kit.Vertex(m, dir * radius + new Vector3(0, y - height * 0.5f, 0), -dir, new Vector2((float)i / segments, 0));
            kit.Vertex(m, dir * radius + new Vector3(0, y + height * 0.5f, 0), -dir, new Vector2((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            // Each column adds its bottom vertex, then its top, so segment 47 joins start + 94,
            // 96, 97 and 95.
            int a = start + i * 2;
            kit.Quad(a, a + 2, a + 3, a + 1);
        }
    }
}
