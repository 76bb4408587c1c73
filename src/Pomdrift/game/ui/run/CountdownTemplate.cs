/*
 * Builds the countdown's objects and the animator that moves them. Build lays out the disc, track,
 * ring and figure, and Controller makes the state machine that plays the clip from Launch. The
 * clip finds its targets by object name, with an empty path for the root, so a renamed object
 * needs its track renamed too. The clip only moves things: CountdownController picks the text and
 * the beep from the state's time, and both sides rely on FigureDuration to stay in step.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.sound;

namespace pomdrift.game.ui;

/// <summary>
/// The countdown's object template: in the middle of the screen a soft disc, the ring that empties once for each
/// figure and the figure itself, popping in large and settling. Its animator plays in real time.
/// </summary>
public static class CountdownTemplate
{
    /// <summary>
    /// CountdownController hashes this name to recognise the state, and the start transition
    /// targets it.
    /// </summary>
    public const string STATE = "321_Launch";
    public const string GO = "COUNTDOWN GO";
    public const string BEEP = "game/ui/run/sounds/CountdownBeep";
    public const string GO_BEEP = "game/ui/run/sounds/CountdownGo";
    /// <summary>
    /// Four figures make a state of 2.8 s. CountdownController divides the elapsed time by this:
    /// 1.5 / 0.7 gives index 2, the figure "1".
    /// </summary>
    public const float FigureDuration = 0.7f;

    public static readonly Color RingColor = new(1f, 0.45f, 0.62f);
    public static readonly Color DiscColor = new(0.2f, 0.1f, 0.36f, 0.55f);

    public static CountdownController Build()
    {
        var root = Ui.TemplateCanvas("Countdown", CanvasOrder.Countdown).Object;
        // Lets touches pass through to what lies beneath the countdown.
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var disc = Ui.Picture(Ui.Box(root, "Disc", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(420f, 420f)), null, DiscColor);
        disc.Sprite = RunUiArt.Disc;
        var track = Ui.Picture(Ui.Box(root, "Track", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(460f, 460f)), null, new Color(1f, 1f, 1f, 0.25f));
        track.Sprite = RunUiArt.Ring;
        var ring = Ui.Picture(Ui.Box(root, "Ring", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(460f, 460f)), null, RingColor);
        ring.Sprite = RunUiArt.Ring;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.RadialTop;
        ring.FillClockwise = false;
        ring.Shadow = true;
        ring.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        ring.ShadowOffset = new Vector2(0f, -6f);
        var figure = RewardBanners.BigNumber(Ui.Box(root, "Figure", new Vector2(0.5f, 0.5f), new Vector2(0f, 125f), new Vector2(900f, 320f)), 230f);
        figure.Color = Color.White;
        figure.OutlineColor = new Color(0.55f, 0.12f, 0.35f);
        figure.OutlineWidth = 8f;
        // The last figure is a translated text of no fixed length, so it must not wrap as a digit
        // never would.
        figure.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.Fit(figure, 90f);

        var animator = root.AddComponent<Animator>();
        // Game time is blocked during the countdown; on scaled time the state would never end, nor
        // would the wait in CountdownController.Execute.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.Controller = Controller();
        var view = root.AddComponent<CountdownController>();
        view.animator = animator;
        view.figure = figure;
        view.beep = Resources.Load<Sound>(BEEP);
        view.goBeep = Resources.Load<Sound>(GO_BEEP);
        return view;
    }

    /// <summary>"Idle" shows nothing; the triggers start "321_Launch", which goes back to "Idle" at its end.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Countdown");
        c.AddTrigger("START_COUNTDOWN");
        c.AddTrigger("RESET_COUNTDOWN");
        // Alpha 0 on the root's canvas group hides every child at once between countdowns.
        var idle = c.AddState("Idle", 0.1f, loop: true).SetClip(new AnimationClip("Idle", 0.1f).AddTrack("", "alpha", K(0f, 0f)));
        var launch = c.AddState(STATE, 4f * FigureDuration).SetClip(Launch());
        launch.AddBehaviour<StateEventsTrigger>();
        idle.AddTransition(STATE).If("START_COUNTDOWN");
        // Exit time is a fraction of the state, so 1 means after the full 2.8 s; leaving the state
        // is what ends the awaited countdown.
        launch.AddTransition("Idle").WithExitTime(1f);
        // A reset from any state, itself included, so that the trigger never waits to cut a later countdown short.
        c.AddAnyStateTransition("Idle").If("RESET_COUNTDOWN").CanTransitionToSelf = true;
        c.DefaultState = "Idle";
        return c;
    }

    private static AnimationClip Launch()
    {
        // The key offsets below are fixed seconds, so d must stay above 0.31 or the key at d -
        // 0.04 would come before the one at 0.27.
        const float d = FigureDuration;
        const float e = 0.001f;
        var figureScale = new List<Keyframe>();
        var ringFill = new List<Keyframe>();
        var ringScale = new List<Keyframe>();
        for (int i = 0; i < 3; i++)
        {
            // For "2", t is 0.7: the figure bursts in at 1.9 just after 0.7 s, dips to 0.88 at
            // 0.82 and settles at 1 by 0.97, while the ring empties by 1.38 and refills by 1.401
            // for the next figure.
            float t = i * d;
            figureScale.AddRange(new[] { K(t + e, 1.9f), K(t + 0.12f, 0.88f), K(t + 0.2f, 1.04f), K(t + 0.27f, 1f), K(t + d - 0.04f, 0.92f) });
            ringFill.AddRange(new[] { K(t + e, 1f), K(t + d - 0.02f, 0f) });
            ringScale.AddRange(new[] { K(t + e, 1.12f), K(t + 0.15f, 1f), K(t + d - 0.02f, 1f) });
        }
        float go = 3f * d;
        figureScale.AddRange(new[] { K(go + e, 2.1f), K(go + 0.14f, 1.05f), K(go + 0.24f, 1.15f), K(4f * d, 1.6f) });
        // With no later key the ring stays full through "Go", growing as it fades.
        ringFill.Add(K(go + e, 1f));
        ringScale.AddRange(new[] { K(go + e, 1f), K(4f * d, 1.5f) });
        // The fade runs from 2.4 s to 2.8 s and ends at the alpha "Idle" holds, so the change of
        // state does not flash.
        return new AnimationClip(STATE, 4f * d)
            .AddTrack("", "alpha", K(0f, 1f), K(go + 0.3f, 1f), K(4f * d, 0f))
            .AddTrack("Figure", "localScale", figureScale.ToArray())
            .AddTrack("Ring", "fillAmount", ringFill.ToArray())
            .AddTrack("Ring", "localScale", ringScale.ToArray())
            .AddTrack("Track", "localScale", ringScale.ToArray())
            .AddTrack("Disc", "localScale", K(0f, 0.6f), K(0.15f, 1.05f), K(0.25f, 1f), K(go, 1f), K(go + 0.15f, 1.2f), K(4f * d, 1.4f));
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
