using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>A piece repeated in layers down the tube, each layer lower by <see cref="layerSpacing"/> and turned further by <see cref="layerTwist"/>.</summary>
public abstract class LayeredPiece : TubePiece
{
    public int layers = 1;
    public float layerSpacing;
    public float layerTwist;

    protected LayeredPiece(float spacing, float twist)
    {
        layerSpacing = spacing;
        layerTwist = twist;
    }

    /// <summary>The local height of a layer in the tube.</summary>
    protected float LayerY(int layer) => -(depth + layer * layerSpacing);

    /// <summary>The turn of a layer about the column's axis, degrees.</summary>
    protected float LayerTurn(int layer) => turn + layer * layerTwist;

    /// <summary>How far below the first layer's middle the last reaches, for a layer reaching <paramref name="half"/> below its own.</summary>
    protected float LayersExtent(float half) => (layers - 1) * layerSpacing + half;
}
