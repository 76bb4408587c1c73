using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>
/// One element of a tube's recipe: an obstacle, a hazard or a decoration at a depth below the tube's top, turned
/// about the column's axis. Obstacles get an avoided-obstacle gate below them unless <see cref="gate"/> is off.
/// </summary>
public abstract class TubePiece
{
    /// <summary>Metres below the tube's top.</summary>
    public float depth = 25f;
    /// <summary>Degrees about the column's axis.</summary>
    public float turn;
    public bool gate = true;
    /// <summary>The obstacle kind its gate reports; nothing means the tube's own type.</summary>
    public Tube.TubeType avoidType;

    /// <summary>How far below <see cref="depth"/> the piece reaches.</summary>
    public virtual float Extent => 0.5f;

    public void Build(TubeBuild build)
    {
        build.NextPiece();
        BuildPiece(build);
    }

    protected abstract void BuildPiece(TubeBuild build);

    protected static Matrix4x4 Pose(Vector3 p, Quaternion q) => TubeBuild.Pose(p, q);
}
