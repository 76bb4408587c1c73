/*
 * Stretches beams from wall to wall, either fixed to the tube or hung on a turning pivot.
 * BuildPiece first settles the parent, origin and frame, then places the beams by them, gathering
 * beams, glow and emitters in three kits that are built once after the loops. Each beam also gets
 * a trigger capsule under the same parent, so sight and contact move together.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Thin bright beams across the section; "parallel" chords or a "grid" of two crossed layers, optionally sweeping.</summary>
public class LaserPiece : TubePiece
{
    public string pattern = "parallel";
    public int count = 3;
    public float spacing = 2.6f;
    public float sweepSpeed;
    public float layerSpacing = 0.8f;

    public override float Extent => pattern == "grid" ? layerSpacing + 0.3f : 0.3f;

    protected override void BuildPiece(TubeBuild b)
    {
        SceneObject parent = b.Root;
        var origin = new Vector3(0, -depth, 0);
        var frame = Quaternion.Identity;
        if (sweepSpeed != 0f)
        {
            var pivot = b.Child("laser sweep", null, origin, TubeBuild.FacingDown);
            pivot.AddComponent<HelixRotation>().PivotSpeed = sweepSpeed;
            b.Child("laser holder", pivot);
            parent = pivot;
            origin = Vector3.Zero;
            // The pivot's facing and this inverse cancel out, so at build time sweeping beams lie
            // just where still ones would.
            frame = Quaternion.Inverse(TubeBuild.FacingDown);
        }
        var beams = new MeshKit();
        var glow = new MeshKit();
        var emitters = new MeshKit();
        int layers = pattern == "grid" ? 2 : 1;
        for (int l = 0; l < layers; l++)
        {
            var q = MeshKit.Yaw(-(turn + l * 90f));
            var along = Vector3.Transform(Vector3.UnitX, q);
            var across = Vector3.Transform(Vector3.UnitZ, q);
            var down = new Vector3(0, -l * layerSpacing, 0);
            for (int k = 0; k < count; k++)
            {
                float offset = (k - (count - 1) * 0.5f) * spacing;
                // Drops beams less than 0.8 from the wall, which also keeps the value under the
                // root positive.
                if (MathF.Abs(offset) > b.R - 0.8f) continue;
                float half = MathF.Sqrt(b.R * b.R - offset * offset);
                // In the spinner's frame, positions are the tube's turned by the inverse of its facing.
                var centre = Vector3.Transform(across * offset + down, frame) + origin;
                var axis = Vector3.Transform(along, frame);
                var axisRotation = TubeBuild.AlongY(axis);
                beams.Cylinder(Pose(centre, axisRotation), 0.06f, half * 2f, 8, caps: false);
                glow.Cylinder(Pose(centre, axisRotation), 0.3f, half * 2f - 0.3f, 12, caps: false);
                foreach (float s in new[] { -1f, 1f })
                    emitters.Box(Pose(centre + axis * s * (half - 0.1f), TubeBuild.AlongY(axis)), new Vector3(0.6f, 0.7f, 0.6f));
                // The contact radius of 0.16 lies between the core's 0.06 and the glow's 0.3, so
                // the outer glow alone does not count as a touch.
                b.Capsule(parent, centre - axis * (half - 0.3f), centre + axis * (half - 0.3f), 0.16f, ColliderTagUtils.LASER, trigger: true);
            }
        }
        b.Draw(b.Child("beams", parent), beams.Build(b.Tube.id + " beams"), SurfaceRole.Laser);
        b.Draw(b.Child("beam glow", parent), glow.Build(b.Tube.id + " beam glow"), SurfaceRole.LaserGlow);
        b.Draw(b.Child("emitters", parent), emitters.Build(b.Tube.id + " emitters"), SurfaceRole.Vent);
    }
}
