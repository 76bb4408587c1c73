/*
 * Cuts, clamps and resizes rectangles, places points in boxes, and converts between visible size,
 * distance and field of view. The multiple splits repeat a single split on what the previous cut
 * left over, using the private At methods for lengths that are already final. The camera methods
 * all solve height = 2 × distance × tan(fov / 2) for one unknown, bringing widths in through the
 * aspect ratio. Results are new values, but the multiple splits also overwrite the caller's array
 * of lengths.
 */
using System.Globalization;
using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>What the framing helpers read of a perspective camera.</summary>
public interface IPerspectiveLens
{
    /// <summary>Vertical field of view in degrees.</summary>
    float FieldOfView { get; }

    /// <summary>Width over height.</summary>
    float Aspect { get; }
}

/// <summary>Rectangle splitting and clamping, named points in a box, and perspective framing.</summary>
public static partial class Extensions
{
    // ------------------------------------------------------------------ rectangles

    /// <summary>Clamps per axis; an axis of negative size gives the rectangle's centre on it.</summary>
    public static Vector2 Clamp(this Rect rect, Vector2 vector)
    {
        // A negative size would put the upper limit below the lower one, so it is answered without
        // clamping: min 10 and size −4 give 8.
        static float Axis(float min, float size, float v) => size < 0f ? min + size / 2f : v.Clamp(min, min + size);
        return new Vector2(Axis(rect.X, rect.Width, vector.X), Axis(rect.Y, rect.Height, vector.Y));
    }

    /// <summary>
    /// The Y position stays, so the cut comes off the far end. The height is not limited: taking
    /// off more than there is gives a negative one.
    /// </summary>
    public static Rect ShrinkY(this Rect rect, float height) => new(rect.X, rect.Y, rect.Width, rect.Height - height);

    /// <summary>A split position below 1 is a fraction of the width, otherwise an absolute width; not above 0 takes the whole width.</summary>
    public static (Rect, Rect) SplitWidth(this Rect rect, float splitPos, float spacing = 0f)
    {
        // Of a width of 200, 0.25 means 50, while 1 means one unit and not the whole.
        float s = splitPos < 1f ? splitPos * rect.Width : splitPos;
        return SplitWidthAt(rect, s, spacing);
    }

    private static (Rect, Rect) SplitWidthAt(Rect rect, float s, float spacing)
    {
        // Written as a negated test so that NaN also takes the whole width.
        if (!(s > 0f)) s = rect.Width;
        // The gap is centred on the cut: width 200, s 50 and spacing 10 give a first part from 0
        // to 45 and a second from 55 to 195.
        return (new Rect(rect.X, rect.Y, s - spacing / 2f, rect.Height),
                new Rect(rect.X + s + spacing / 2f, rect.Y, rect.Width - s - spacing, rect.Height));
    }

    public static (Rect, Rect) SplitHeight(this Rect rect, float splitPos, float spacing = 0f)
    {
        // Works like SplitWidth along Y; the first rectangle is the one that keeps the original Y.
        float s = splitPos < 1f ? splitPos * rect.Height : splitPos;
        return SplitHeightAt(rect, s, spacing);
    }

    private static (Rect, Rect) SplitHeightAt(Rect rect, float s, float spacing)
    {
        if (!(s > 0f)) s = rect.Height;
        return (new Rect(rect.X, rect.Y, rect.Width, s - spacing / 2f),
                new Rect(rect.X, rect.Y + s + spacing / 2f, rect.Width, rect.Height - s - spacing));
    }

    /// <summary>
    /// n lengths give n + 1 rectangles cut from the left. Fractions (below 1) are turned into widths in the caller's
    /// array; the cuts then use those widths as they are, so a small converted width is not read as a fraction again.
    /// </summary>
    public static Rect[] SplitMultipleWidths(this Rect rect, float spacing, float[] splitLenghts)
    {
        int n = splitLenghts.Length;
        var converted = new bool[n];
        // Fractions refer to the whole width less n spacings, not to what is left at each cut: 0.5
        // of 300 with two lengths and spacing 10 is 140. Because the array is overwritten, a
        // caller reusing it passes widths the next time.
        for (int i = 0; i < n; i++)
            if (splitLenghts[i] < 1f) { splitLenghts[i] = (rect.Width - n * spacing) * splitLenghts[i]; converted[i] = true; }
        var result = new Rect[n + 1];
        var rest = rect;
        for (int i = 0; i < n; i++)
        {
            // A width of 4 and a fraction of 0.2 make 0.8, which SplitWidth would take as a
            // fraction again; the flag sends it to SplitWidthAt. A length of 0 takes all that is
            // left.
            var (first, second) = converted[i] ? SplitWidthAt(rest, splitLenghts[i], spacing) : rest.SplitWidth(splitLenghts[i], spacing);
            result[i] = first;
            rest = second;
        }
        // The remainder is the last entry, so an empty array of lengths returns the rectangle
        // alone.
        result[n] = rest;
        return result;
    }

    public static Rect[] SplitMultipleHeights(this Rect rect, float spacing, float[] splitLength)
    {
        int n = splitLength.Length;
        var converted = new bool[n];
        for (int i = 0; i < n; i++)
            if (splitLength[i] < 1f) { splitLength[i] = (rect.Height - n * spacing) * splitLength[i]; converted[i] = true; }
        var result = new Rect[n + 1];
        var rest = rect;
        for (int i = 0; i < n; i++)
        {
            // Height 120, spacing 10 and fractions 0.5 and 0.25 become 50 and 25; the pieces are
            // then 45, 20 and 25 high, starting at 0, 55 and 85.
            var (first, second) = converted[i] ? SplitHeightAt(rest, splitLength[i], spacing) : rest.SplitHeight(splitLength[i], spacing);
            result[i] = first;
            rest = second;
        }
        result[n] = rest;
        return result;
    }

    public static Rect Scale(this Rect rect, Vector2 scale)
    {
        float w = rect.Width * scale.X, h = rect.Height * scale.Y;
        var c = rect.Center;
        // Placed from the centre so that it stays fixed: X 0 and width 100 scaled by 2 give X −50
        // and width 200.
        return new Rect(c.X - w / 2f, c.Y - h / 2f, w, h);
    }

    public static Rect Expand(this Rect rect, Vector2 amount)
    {
        // The amount is the total growth per axis, so 10 adds 5 on each side; a negative amount
        // shrinks.
        float w = rect.Width + amount.X, h = rect.Height + amount.Y;
        var c = rect.Center;
        return new Rect(c.X - w / 2f, c.Y - h / 2f, w, h);
    }

    // ------------------------------------------------------------------ box points (halfway from the centre to a face)

    public static Vector3 GetBottomPosition(this Bounds bounds) => bounds.Center + new Vector3(0, -1, 0) * bounds.Extents.Y * 0.5f;
    /// <summary>
    /// With centre Y 1 and Extents.Y 4 this gives Y 3; X and Z remain the centre's.
    /// </summary>
    public static Vector3 GetTopPosition(this Bounds bounds) => bounds.Center + new Vector3(0, 1, 0) * bounds.Extents.Y * 0.5f;
    public static Vector3 GetLeftPosition(this Bounds bounds) => bounds.Center + new Vector3(-1, 0, 0) * bounds.Extents.X * 0.5f;
    public static Vector3 GetRightPosition(this Bounds bounds) => bounds.Center + new Vector3(1, 0, 0) * bounds.Extents.X * 0.5f;
    public static Vector3 GetBackPosition(this Bounds bounds) => bounds.Center + new Vector3(0, 0, -1) * bounds.Extents.Z * 0.5f;
    public static Vector3 GetForwardPosition(this Bounds bounds) => bounds.Center + new Vector3(0, 0, 1) * bounds.Extents.Z * 0.5f;

    // ------------------------------------------------------------------ perspective framing

    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// Half the view angle spans half the height, hence the 0.5 and the factor 2: 90 degrees at
    /// distance 5 gives 10.
    /// </summary>
    public static float GetFrustrumHeight(this IPerspectiveLens camera, float distance) =>
        2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * Deg2Rad);

    public static float GetFrustrumWidth(this IPerspectiveLens camera, float distance) => camera.GetFrustrumHeight(distance) * camera.Aspect;

    /// <summary>
    /// Inverts GetFrustrumHeight: height 10 at distance 5 is atan(1), 45 degrees, doubled to 90.
    /// </summary>
    public static float ComputeFovFromHeight(this IPerspectiveLens camera, float height, float distance) =>
        2f * MathF.Atan(height / 2f / distance) * Rad2Deg;

    /// <summary>
    /// Dividing by the aspect turns the width into the matching height, so the result is still a
    /// vertical angle: width 20 at aspect 2 equals height 10.
    /// </summary>
    public static float ComputeFovFromWidth(this IPerspectiveLens camera, float width, float distance) =>
        2f * MathF.Atan(width / camera.Aspect / 2f / distance) * Rad2Deg;

    /// <summary>
    /// The wider of the two angles is the one at which both width and height fit.
    /// </summary>
    public static float ComputeFovFromSize(this IPerspectiveLens camera, Vector2 size, float distance) =>
        MathF.Max(camera.ComputeFovFromWidth(size.X, distance), 2f * MathF.Atan(size.Y / 2f / distance) * Rad2Deg);

    /// <summary>
    /// An explicit fov, in degrees, replaces the camera's own. Height 10 at 90 degrees gives
    /// distance 5.
    /// </summary>
    public static float ComputeDistanceFromHeight(this IPerspectiveLens camera, float height, float? fov = null) =>
        height / (2f * MathF.Tan((fov ?? camera.FieldOfView) * 0.5f * Deg2Rad));

    public static float ComputeDistanceFromWidth(this IPerspectiveLens camera, float width, float? fov = null)
    {
        float vertical = (fov ?? camera.FieldOfView) * Deg2Rad;
        // The aspect scales the tangent and not the angle: 90 degrees vertical at aspect 2 is
        // about 127 degrees horizontal, and width 20 then gives 20 / (2 × 2) = 5.
        float horizontal = 2f * MathF.Atan(MathF.Tan(vertical / 2f) * camera.Aspect);
        return width / (2f * MathF.Tan(horizontal / 2f));
    }

    /// <summary>
    /// The farther distance wins because moving back shows more on both axes: 20 by 4 at 90 degrees
    /// and aspect 2 needs 5 and 2, so 5.
    /// </summary>
    public static float ComputeDistanceFromSize(this IPerspectiveLens camera, Vector2 size) =>
        MathF.Max(camera.ComputeDistanceFromWidth(size.X), camera.ComputeDistanceFromHeight(size.Y));

    /// <summary>With an explicit field of view; both distances go to the log, width first.</summary>
    public static float ComputeDistanceFromSize(this IPerspectiveLens camera, Vector2 size, float fov)
    {
        float w = camera.ComputeDistanceFromWidth(size.X, fov);
        float h = camera.ComputeDistanceFromHeight(size.Y, fov);
        // The invariant culture keeps the decimal point the same in the log on every machine.
        Log.Info(w.ToString(CultureInfo.InvariantCulture));
        Log.Info(h.ToString(CultureInfo.InvariantCulture));
        return MathF.Max(w, h);
    }
}
