/*
 * Builds a helical staircase of solid plates around a central hub, starting at the piece's depth
 * in a frame whose Z points down. One pass over the steps fills the plate and edge meshes and adds
 * a collider per plate; the meshes and the hub are then drawn. Meshes and colliders alike hang
 * under the helix object, so what is seen and what blocks stay aligned while the spiral turns.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>A spiral staircase of plates that turns as a whole: the way down winds around it.</summary>
public class SpiralPiece : TubePiece
{
    public int steps = 8;
    public float height = 12f;
    public float stepTwist = 45f;
    public float width = 2.6f;
    public float thickness = 0.6f;
    public float hub = 0.8f;
    public float pivotSpeed = 25f;
    public float helixSpeed = 20f;

    public override float Extent => height + thickness;

    protected override void BuildPiece(TubeBuild b)
    {
        var pivot = b.Child("spiral", null, new Vector3(0, -depth, 0), TubeBuild.FacingDown);
        var spin = pivot.AddComponent<HelixRotation>();
        spin.PivotSpeed = pivotSpeed;
        spin.HelixSpeed = helixSpeed;
        var helix = b.Child("helix", pivot);
        var plates = new MeshKit();
        var edges = new MeshKit();
        var hubKit = new MeshKit();
        float len = b.R - 0.35f - hub;
        // In the spinner's frame local Z runs down the column and local X, Y span the section.
        for (int i = 0; i < steps; i++)
        {
            // Spreads the plates evenly from 0 to height: 8 steps over 12 lie 12 / 7, about 1.71,
            // apart. The Max keeps a single step from dividing by zero.
            float z = height * i / Math.Max(1, steps - 1);
            float a = (turn + i * stepTwist) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var centre = dir * (hub + len * 0.5f) + new Vector3(0, 0, z);
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            plates.Box(Pose(centre, q), new Vector3(len, width, thickness));
            var side = Vector3.Transform(Vector3.UnitY, q);
            // Up is negative Z here, so the trim lies just above the plate's upper face.
            var top = new Vector3(0, 0, -thickness * 0.5f - 0.03f);
            edges.Box(Pose(centre + top + side * (width * 0.5f - 0.14f), q), new Vector3(len, 0.26f, 0.08f));
            edges.Box(Pose(centre + top - side * (width * 0.5f - 0.14f), q), new Vector3(len, 0.26f, 0.08f));
            b.Box(helix, centre, new Vector3(len, width * 0.9f, thickness), q, ColliderTagUtils.OBSTACLE);
        }
        hubKit.Cylinder(Pose(new Vector3(0, 0, height * 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), hub, height + thickness, 16);
        b.Draw(b.Child("plates", helix), plates.Build(b.Tube.id + " spiral"), SurfaceRole.Obstacle);
        b.Draw(b.Child("edges", helix), edges.Build(b.Tube.id + " spiral edges"), SurfaceRole.ObstacleEdge);
        b.Draw(b.Child("hub", helix), hubKit.Build(b.Tube.id + " spiral hub"), SurfaceRole.Trim);
        // Half the box's diagonal is about 0.99 of hub, so its corners stay within the round hub.
        b.Box(helix, new Vector3(0, 0, height * 0.5f), new Vector3(hub * 1.4f, hub * 1.4f, height), Quaternion.Identity, ColliderTagUtils.OBSTACLE);
    }
}
