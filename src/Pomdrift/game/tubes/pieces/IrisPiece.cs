/*
 * Builds a ring of hinged blades and the Iris component that receives their hinge objects and
 * closing limits. Each blade has a socket on the rim facing inward, a hinge object under it, and
 * its drawn parts and collider under that, so turning the hinge carries them together. The two
 * trim rings are static, one above the blades and one below.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Blades hinged on the rim that close as the creature comes, leaving a smaller and smaller hole.</summary>
public class IrisPiece : TubePiece
{
    public int blades = 8;
    public float bladeLength = 6.4f;
    public float bladeWidth = 2.2f;
    public float thickness = 0.35f;
    public float startCloseDistance = 140f;
    public float endCloseDistance = 12f;
    public float minAperture = 28f;
    public float maxAperture = 60f;

    /// <summary>
    /// This does not follow the blade count: the eighth blade lies 0.42 below the first, so check
    /// it when adding many blades.
    /// </summary>
    public override float Extent => 1.5f;

    protected override void BuildPiece(TubeBuild b)
    {
        var irisObject = b.Child("iris", null, new Vector3(0, -depth, 0));
        var iris = irisObject.AddComponent<Iris>();
        iris.startCloseDistance = startCloseDistance;
        iris.endCloseDistance = endCloseDistance;
        iris.minAperture = minAperture;
        iris.maxAperture = maxAperture;
        var blade = new MeshKit();
        // Shifting the box by half its length puts the hinge, at x = 0, at one end. The mesh is
        // built once and drawn for every blade.
        blade.Box(MeshKit.At(new Vector3(bladeLength * 0.5f, 0, 0)), new Vector3(bladeLength, thickness, bladeWidth));
        var bladeMesh = blade.Build(b.Tube.id + " blade");
        var edge = new MeshKit();
        // The strip lies flush with the blade's +Z side, which the socket turns towards the axis.
        edge.Box(MeshKit.At(new Vector3(bladeLength * 0.5f, thickness * 0.5f + 0.03f, bladeWidth * 0.5f - 0.15f)), new Vector3(bladeLength, 0.07f, 0.3f));
        var edgeMesh = edge.Build(b.Tube.id + " blade edge");
        var points = new SceneObject[blades];
        for (int k = 0; k < blades; k++)
        {
            var dir = TubeBuild.Dir(turn + k * 360f / blades);
            var socket = b.Child("socket", irisObject, dir * (b.R - 0.1f), TubeBuild.AlongZ(-dir));
            // Each blade sits a little lower than the one before, so that closing blades overlap like shingles.
            var point = b.Child("blade", socket, new Vector3(0, -k * 0.06f, 0));
            points[k] = point;
            b.Draw(b.Child("blade mesh", point), bladeMesh, SurfaceRole.Obstacle);
            b.Draw(b.Child("blade edge", point), edgeMesh, SurfaceRole.ObstacleEdge);
            b.Box(point, new Vector3(bladeLength * 0.5f, 0, 0), new Vector3(bladeLength, thickness + 0.1f, bladeWidth * 0.92f), Quaternion.Identity, ColliderTagUtils.OBSTACLE);
        }
        iris.points = points;
        b.Static(SurfaceRole.Trim).Ring(MeshKit.At(new Vector3(0, -depth + 0.5f, 0)), b.R - 0.7f, b.R + 0.2f, 0.4f, 0, 360, 40);
        b.Static(SurfaceRole.Trim).Ring(MeshKit.At(new Vector3(0, -depth - 0.9f, 0)), b.R - 0.7f, b.R + 0.2f, 0.4f, 0, 360, 40);
    }
}
