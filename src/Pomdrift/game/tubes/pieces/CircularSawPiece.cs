using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Toothed discs spinning flat out of the wall; with <see cref="armSpeed"/> they ride on arms turning about the axis.</summary>
public class CircularSawPiece : LayeredPiece
{
    public CircularSawPiece() : base(5f, 60f) { }

    public int count = 3;
    public float radius = 2.4f;
    /// <summary>How much of the disc's radius stands out of the wall.</summary>
    public float reach = 1.6f;
    public float spinSpeed = 540f;
    public float armSpeed;

    public override float Extent => LayersExtent(0.5f);

    protected override void BuildPiece(TubeBuild b)
    {
        var disc = new MeshKit();
        const int teeth = 18;
        Span<Vector2> star = stackalloc Vector2[teeth * 2];
        for (int i = 0; i < teeth * 2; i++)
        {
            float a = i * MathF.PI / teeth;
            float r = i % 2 == 0 ? radius : radius * 0.86f;
            star[i] = new Vector2(MathF.Cos(a + (i % 2 == 0 ? 0.08f : 0f)), MathF.Sin(a + (i % 2 == 0 ? 0.08f : 0f))) * r;
        }
        // Built flat in the spinner's section plane (local X, Y), facing up the column (local -Z).
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        disc.Prism(Pose(Vector3.Zero, flat), star, 0.18f);
        var discMesh = disc.Build(b.Tube.id + " saw");
        var hubKit = new MeshKit();
        hubKit.Cylinder(Pose(new Vector3(0, 0, -0.05f), flat), radius * 0.3f, 0.32f, 16);
        var hubMesh = hubKit.Build(b.Tube.id + " saw hub");
        for (int l = 0; l < layers; l++)
        {
            float y = LayerY(l);
            SceneObject holderParent = b.Root;
            Vector3 origin = new(0, y, 0);
            if (armSpeed != 0f)
            {
                var arm = b.Child("saw arm", null, origin, TubeBuild.FacingDown);
                arm.AddComponent<HelixRotation>().PivotSpeed = armSpeed * (l % 2 == 0 ? 1f : -1f);
                b.Child("arm holder", arm);
                holderParent = arm;
                origin = Vector3.Zero;
            }
            for (int k = 0; k < count; k++)
            {
                float deg = LayerTurn(l) + k * 360f / count;
                var dir = TubeBuild.Dir(deg);
                // The disc's centre stands (radius - reach) outside the tube's inner face, so `reach` of it shows.
                float cr = b.R + radius - reach;
                Vector3 centre;
                Quaternion holderRotation;
                if (holderParent == b.Root)
                {
                    centre = dir * cr + origin;
                    holderRotation = TubeBuild.FacingDown;
                }
                else
                {
                    // On the arm: the arm's frame has the section in local X, Y.
                    float a = deg * MathF.PI / 180f;
                    centre = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * cr;
                    holderRotation = Quaternion.Identity;
                }
                var holder = b.Child("saw holder", holderParent, centre, holderRotation);
                var spin = holder.AddComponent<HelixRotation>();
                spin.HelixSpeed = spinSpeed * (k % 2 == 0 ? 1f : -1f);
                var blade = b.Child("saw blade", holder);
                b.Draw(blade, discMesh, SurfaceRole.Steel);
                b.Draw(b.Child("saw hub", holder), hubMesh, SurfaceRole.HazardStripes);
                // A disc turning in its own plane does not change shape: its colliders stay on the still holder.
                var sz = new Vector3(radius * 1.5f, radius * 1.5f, 0.4f);
                b.Box(holder, Vector3.Zero, sz, Quaternion.Identity, ColliderTagUtils.SAW);
                b.Box(holder, Vector3.Zero, sz, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), ColliderTagUtils.SAW);
                if (holderParent == b.Root)
                    b.Static(SurfaceRole.HazardStripes).Box(Pose(dir * (b.R + 0.1f) + origin + new Vector3(0, 0.5f, 0), TubeBuild.AlongZ(-dir)), new Vector3(radius * 1.4f, 0.5f, 0.5f));
            }
            if (holderParent != b.Root)
            {
                var armKit = new MeshKit();
                for (int k = 0; k < count; k++)
                {
                    float a = (LayerTurn(l) + k * 360f / count) * MathF.PI / 180f;
                    var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
                    float armLength = b.R + radius - reach;
                    armKit.Box(Pose(new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (armLength * 0.5f) + new Vector3(0, 0, 0.35f), q), new Vector3(armLength, 0.5f, 0.35f));
                }
                armKit.Cylinder(Pose(new Vector3(0, 0, 0.35f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), 0.9f, 0.6f, 16);
                b.Draw(b.Child("arms", holderParent), armKit.Build(b.Tube.id + " saw arms"), SurfaceRole.Vent);
                b.Box(holderParent, new Vector3(0, 0, 0.35f), new Vector3(1.3f, 1.3f, 0.6f), Quaternion.Identity, ColliderTagUtils.SAW);
            }
        }
    }
}
