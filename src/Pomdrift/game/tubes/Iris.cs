/*
 * Turns the creature's distance into an opening between 0 and 1 each frame and gives every blade
 * in points the same rotation from it. The distance is measured from the column position that
 * OnPlaced stores.
 */
using System.Numerics;
using engine;

namespace pomdrift.game.tubes;

/// <summary>Blades around the rim that close as the creature comes: open from <see cref="startCloseDistance"/> and more, closed at <see cref="endCloseDistance"/> and less.</summary>
public class Iris : TubePlacedBehaviour
{
    public float startCloseDistance = 140f;
    public float endCloseDistance = 12f;
    public SceneObject[] points = Array.Empty<SceneObject>();
    /// <summary>0 closed, 1 open.</summary>
    public float slider;
    public float minAperture = 28f;
    public float maxAperture = 60f;
    public float position;

    private static readonly Quaternion BladeTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 5f * MathF.PI / 180f);

    protected override void OnModelSet() => slider = 0f;

    protected override void OnPlaced(Transform parent, Vector3 localPosition, Quaternion localRotation) => position = ColumnPosition();

    protected override void OnUpdate()
    {
        if (model is not null)
        {
            float d = position - model.PomletPosition;
            float span = startCloseDistance - endCloseDistance;
            // With the default distances, d = 76 gives 64 / 128 = 0.5. Once the creature is past,
            // d is negative and the clamp keeps the blades closed.
            slider = span == 0f ? 0f : MathUtil.Clamp01((d - endCloseDistance) / span);
        }
        float closed = minAperture - 90f, open = maxAperture - 90f;
        float angle = closed + slider * (open - closed);
        // The right factor acts first: a blade is tilted, then turned about Y, here from -62
        // (closed) to -30 degrees (open).
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f) * BladeTilt;
        for (int i = 0; i < points.Length; i++)
            if (points[i] is { } blade) blade.Transform.LocalRotation = rotation;
    }
}
