using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.localization;
using voskador.modules.sound;

namespace pomdrift.game.ui;

/// <summary>
/// The countdown's view. Its animator plays "321_Launch" once per countdown; this component follows the state's
/// time to show each figure of "3, 2, 1, Go" and beep as it comes in.
/// </summary>
public class CountdownController : Component, IAnimatorStateListener
{
    public Animator? animator;
    public Text? figure;
    public Sound? beep;
    public Sound? goBeep;

    /// <summary>The key of the last figure's text.</summary>
    public string goKey = CountdownTemplate.GO;

    /// <summary>Seconds of the state given to each of the four figures.</summary>
    public float figureDuration = CountdownTemplate.FigureDuration;

    private static readonly int COUNTDOWN = Animator.StringToHash("START_COUNTDOWN");
    private static readonly int COUNTDOWN_RESET = Animator.StringToHash("RESET_COUNTDOWN");
    private static readonly int COUNTDOWN_STATE = Animator.StringToHash(CountdownTemplate.STATE);

    [ProcessWide("the figures of the countdown, never written")]
    private static readonly string[] Figures = { "3", "2", "1" };

    [NonSerialized] private int shownFigure = -1;

    /// <summary>The figure shown: 0 for "3" up to 3 for "Go"; -1 between countdowns.</summary>
    public int ShownFigure => shownFigure;

    /// <summary>Plays one countdown from its start and ends when the animator leaves "321_Launch".</summary>
    public async Task Execute()
    {
        if (animator is null)
        {
            Log.Error("Countdown: no animator; play goes on at once");
            return;
        }
        var events = AnimatorEvents.GetStateEvents(animator, COUNTDOWN_STATE);
        animator.SetTrigger(COUNTDOWN_RESET);
        animator.SetTrigger(COUNTDOWN);
        await events.WaitForExitState(DestroyToken).SuppressCancellation();
    }

    public void OnStateEnter(Animator a, AnimatorStateInfo info, int layer)
    {
        if (info.ShortNameHash != COUNTDOWN_STATE) return;
        shownFigure = -1;
        Follow(info);
    }

    public void OnStateUpdate(Animator a, AnimatorStateInfo info, int layer)
    {
        if (info.ShortNameHash == COUNTDOWN_STATE) Follow(info);
    }

    public void OnStateExit(Animator a, AnimatorStateInfo info, int layer)
    {
        if (info.ShortNameHash == COUNTDOWN_STATE) shownFigure = -1;
    }

    private void Follow(AnimatorStateInfo info)
    {
        float seconds = info.NormalizedTime * info.Length;
        int index = Math.Clamp((int)(seconds / MathF.Max(0.01f, figureDuration)), 0, 3);
        if (index == shownFigure) return;
        shownFigure = index;
        if (figure is not null) figure.Value = index < 3 ? Figures[index] : Localization.Translation[goKey];
        if (index < 3) beep?.Play();
        else goBeep?.Play();
    }
}
