using System.Numerics;
using engine;

namespace pomdrift.gallery;

/// <summary>Where the carousel stands in the menu scene, in front of the menu camera's gallery place, and its stage.</summary>
public class GalleryStageSettings : DataAsset
{
    /// <summary>The centre of the row: the focused creature stands here.</summary>
    public Vector3 rowPosition = new(0f, 3.8f, 3f);
    /// <summary>The candy pedestal under the focused creature, below the row's centre.</summary>
    public float pedestalDrop = 0.4f;
    public float pedestalRadius = 0.4f;
    public Color pedestalTop = new(1f, 0.86f, 0.92f);
    public Color pedestalSide = new(0.93f, 0.45f, 0.64f);
    /// <summary>The stage light's glow behind the focused creature.</summary>
    public float glowSize = 2.2f;
    public float glowDepth = 0.9f;
    public Color glowColor = new(1f, 0.95f, 0.75f, 0.75f);
}
