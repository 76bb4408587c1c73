/*
 * Builds the steering hint's object tree in code, along with the animator that plays it. Build
 * lays out the dots, hand and label, then gives the animator to the view, whose triggers move it
 * through the states set up in Controller. Angle, Point and HandAt turn a position along the arc
 * into coordinates; the still layout and the Swing clip share them, so dots and fingertip follow
 * one curve. Clip tracks find their targets by path from the "Hint" object, so "Arc", "Arc/Hand"
 * and "Label" must match the names given in Build.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.game.ui;

/// <summary>
/// The steering hint's scene: low on the screen, a dotted arc with a hand that swings along it, to and fro, and
/// "Drag to steer" under it. It fades in on "ENTER_TUTORIAL" and out on "EXIT_TUTORIAL"; it never takes a touch,
/// so the drag it asks for reaches the run.
/// </summary>
public static class TutoScreenScene
{
    public const string NAME = "Tuto";
    public const string DRAG_TO_STEER = "DRAG TO STEER";

    /// <summary>
    /// Height of the arc's lowest point from the canvas middle, negative being below; the label
    /// hangs 230 under it, at -660.
    /// </summary>
    public const float ArcY = -430f;
    public const float ArcRadius = 360f;
    /// <summary>
    /// Reach to each side of the lowest point: 360 * sin(42°) is about 241, so the arc is some 482
    /// wide.
    /// </summary>
    public const float ArcDegrees = 42f;
    public const float SwingSeconds = 2.4f;
    /// <summary>
    /// Must be at least 2, as positions divide by Dots - 1; an odd count puts one dot at the lowest
    /// point.
    /// </summary>
    private const int Dots = 15;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Tuto", CanvasOrder.SteeringHint);
        var root = canvas.Object;
        // Kept inactive until the animator has its controller and the view its animator.
        root.SetActive(false);
        var view = root.AddComponent<TutoScreenController>();
        root.AddComponent<HiddenUnderPopups>();

        var hint = Ui.Stretch(root, "Hint");
        var group = hint.Object.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var arc = Ui.Box(hint.Object, "Arc", new Vector2(0.5f, 0.5f), new Vector2(0f, ArcY), new Vector2(10f, 10f)).Object;
        for (int i = 0; i < Dots; i++)
        {
            float a = Angle(i / (Dots - 1f));
            var at = Point(a);
            // Largest in the middle and smaller towards the ends: dot 7 gets 22, dots 0 and 14 get
            // 14.
            float size = 22f - 8f * MathF.Abs(i / (Dots - 1f) * 2f - 1f);
            var dot = Ui.Picture(Ui.Box(arc, "Dot " + i, new Vector2(0.5f, 0.5f), at, new Vector2(size, size)), null, new Color(1f, 1f, 1f, 0.85f));
            dot.Sprite = RunUiArt.Dot;
        }
        var hand = Ui.Box(arc, "Hand", new Vector2(0.5f, 0.5f), HandAt(0f), new Vector2(240f, 240f));
        var handImage = Ui.Picture(hand, null, Color.White);
        handImage.Sprite = RunUiArt.Hand;
        handImage.Shadow = true;
        handImage.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        handImage.ShadowOffset = new Vector2(6f, -10f);

        var label = UiKit.Localized(Ui.Box(hint.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, ArcY - 230f), new Vector2(900f, 110f)), DRAG_TO_STEER, 76f, Color.White);
        label.Outline = true;
        label.OutlineColor = new Color(0.36f, 0.16f, 0.5f);
        label.OutlineWidth = 5f;
        label.Shadow = true;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        label.ShadowOffset = new Vector2(0f, -6f);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.Fit(label, 36f);

        var animator = hint.Object.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.Controller = Controller();
        view.tutoAnimator = animator;
        root.SetActive(true);
        _ = scene;
    }

    // From the left end (0) of the arc to its right end (1); 0 degrees is the arc's lowest point.
    private static float Angle(float t) => (t * 2f - 1f) * ArcDegrees * MathF.PI / 180f;

    /// <summary>
    /// Offset from the arc's lowest point, the circle's centre being ArcRadius above it: 42 degrees
    /// gives about (241, 92).
    /// </summary>
    private static Vector2 Point(float angle) => new(ArcRadius * MathF.Sin(angle), ArcRadius * (1f - MathF.Cos(angle)));

    // The hand's middle, so that its fingertip rests on the arc, the finger pointing at the arc's centre.
    private static Vector2 HandAt(float angle)
    {
        // The image's middle seen from the fingertip with the hand upright. It is turned by the
        // same angle as the tilt in Swing, or the tip would leave the arc: at 42 degrees the
        // middle lies at about (314, 32).
        const float px = 14f, py = -94f;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return Point(angle) + new Vector2(px * c - py * s, px * s + py * c);
    }

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Tuto");
        c.AddTrigger("ENTER_TUTORIAL");
        c.AddTrigger("EXIT_TUTORIAL");
        var hidden = c.AddState("Hidden", 0.1f, loop: true).SetClip(new AnimationClip("Hidden", 0.1f).AddTrack("", "alpha", K(0f, 0f)));
        var enter = c.AddState("Enter").SetClip(new AnimationClip("Enter", 0.35f)
            .AddTrack("", "alpha", K(0f, 0f), K(0.25f, 1f))
            .AddTrack("Label", "localScale", K(0f, 0.6f), K(0.22f, 1.08f), K(0.35f, 1f))
            .AddTrack("Arc", "localScale", K(0f, 0.8f), K(0.25f, 1.04f), K(0.35f, 1f)));
        // The state's length and its clip's are both SwingSeconds, so the loop restarts where the
        // swing ends.
        var shown = c.AddState("Shown", SwingSeconds, loop: true).SetClip(Swing());
        var exit = c.AddState("Exit").SetClip(new AnimationClip("Exit", 0.25f)
            .AddTrack("", "alpha", K(0f, 1f), K(0.25f, 0f))
            .AddTrack("Label", "localScale", K(0f, 1f), K(0.25f, 0.85f)));
        hidden.AddTransition("Enter").If("ENTER_TUTORIAL");
        // A hide during the entrance goes straight to Exit, without waiting for Shown.
        enter.AddTransition("Exit").If("EXIT_TUTORIAL");
        enter.AddTransition("Shown").WithExitTime(1f);
        shown.AddTransition("Exit").If("EXIT_TUTORIAL");
        // A show during the fade-out starts Enter again without passing through Hidden.
        exit.AddTransition("Enter").If("ENTER_TUTORIAL");
        exit.AddTransition("Hidden").WithExitTime(1f);
        c.DefaultState = "Hidden";
        return c;
    }

    // The hand eases from one end of the arc to the other and back, tilting with the arc, the label breathing.
    private static AnimationClip Swing()
    {
        const int steps = 12;
        var x = new List<Keyframe>();
        var y = new List<Keyframe>();
        var tilt = new List<Keyframe>();
        for (int i = 0; i <= 2 * steps; i++)
        {
            float time = SwingSeconds * i / (2f * steps);
            // Climbs from 0 to 1 over the first 12 steps and falls back over the next 12: i = 18
            // gives 0.5.
            float leg = i <= steps ? i / (float)steps : 2f - i / (float)steps;
            // Smoothstep, so the hand slows at both ends: a leg of 0.25 becomes about 0.156, an
            // angle of about -28.9 degrees.
            float eased = leg * leg * (3f - 2f * leg);
            float angle = Angle(eased);
            var at = HandAt(angle);
            x.Add(K(time, at.X));
            y.Add(K(time, at.Y));
            tilt.Add(K(time, angle * 180f / MathF.PI));
        }
        return new AnimationClip("Shown", SwingSeconds)
            .AddTrack("", "alpha", K(0f, 1f))
            .AddTrack("Arc/Hand", "anchoredPosition.x", x.ToArray())
            .AddTrack("Arc/Hand", "anchoredPosition.y", y.ToArray())
            .AddTrack("Arc/Hand", "localEulerAngles.z", tilt.ToArray())
            .AddTrack("Label", "localScale", K(0f, 1f), K(SwingSeconds / 2f, 1.05f), K(SwingSeconds, 1f));
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
