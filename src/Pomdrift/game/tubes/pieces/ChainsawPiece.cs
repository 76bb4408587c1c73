/*
 * Builds toothed bars that cross the tube through its axis and hangs them on one pivot that
 * carries the rotation. Bar, teeth and motor geometry gathers in three kits, each drawn under the
 * pivot instead of merged into the tube's static meshes. The saw colliders share that pivot, so
 * they keep the bars' frame.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>A chainsaw bar across the section (or two crossed) turning slowly about the axis.</summary>
public class ChainsawPiece : TubePiece
{
    public int bars = 1;
    public float width = 1.3f;
    public float thickness = 0.5f;
    public float speed = 35f;

    /// <summary>
    /// A gated piece gets its gate at depth + Extent + 1.5, here 2.5 m below the pivot.
    /// </summary>
    public override float Extent => 1f;

    protected override void BuildPiece(TubeBuild b)
    {
        // Local Z points down the column, so the bars lie in local X and Y.
        var pivot = b.Child("chainsaw", null, new Vector3(0, -depth, 0), TubeBuild.FacingDown);
        var spin = pivot.AddComponent<HelixRotation>();
        spin.PivotSpeed = speed;
        b.Child("blade holder", pivot);
        var body = new MeshKit();
        var teeth = new MeshKit();
        var housing = new MeshKit();
        float len = 2f * b.R + 0.4f;
        for (int i = 0; i < bars; i++)
        {
            // A bar covers both sides of the axis, so 180 degrees is divided: two bars stand 90
            // apart.
            float a = (turn + i * 180f / bars) * MathF.PI / 180f;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            body.Box(Pose(Vector3.Zero, q), new Vector3(len, width, thickness));
            var side = Vector3.Transform(Vector3.UnitY, q);
            var along = Vector3.Transform(Vector3.UnitX, q);
            // Rounding down keeps the spacing at 0.55 or more: a len of 8.4 gives 15 teeth, 0.56
            // apart.
            int n = (int)(len / 0.55f);
            for (int t = 0; t < n; t++)
            {
                float x = -len * 0.5f + (t + 0.5f) * len / n;
                foreach (float s in new[] { -1f, 1f })
                {
                    var p = along * x + side * s * (width * 0.5f + 0.12f);
                    teeth.Box(Pose(p, q * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f)), new Vector3(0.28f, 0.28f, thickness * 0.6f));
                }
            }
            b.Box(pivot, Vector3.Zero, new Vector3(len, width + 0.3f, thickness + 0.1f), q, ColliderTagUtils.SAW);
        }
        housing.Cylinder(Pose(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), 1.1f, thickness + 0.5f, 20);
        b.Draw(b.Child("bar", pivot), body.Build(b.Tube.id + " chainsaw"), SurfaceRole.HazardStripes);
        b.Draw(b.Child("teeth", pivot), teeth.Build(b.Tube.id + " chainsaw teeth"), SurfaceRole.Steel);
        b.Draw(b.Child("motor", pivot), housing.Build(b.Tube.id + " chainsaw motor"), SurfaceRole.Vent);
    }
}
