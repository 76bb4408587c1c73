using engine;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>The hint's view: its animator enters on "ENTER_TUTORIAL" and leaves on "EXIT_TUTORIAL".</summary>
public class TutoScreenController : ModelBehaviour<TutoScreen>
{
    public Animator? tutoAnimator;

    private static readonly int SHOW_TUTORIAL = Animator.StringToHash("ENTER_TUTORIAL");
    private static readonly int HIDE_TUTORIAL = Animator.StringToHash("EXIT_TUTORIAL");

    // A show not taken up yet must not play after the hide, so each resets the other's trigger.
    public void ShowTuto()
    {
        if (tutoAnimator is null) return;
        tutoAnimator.ResetTrigger(HIDE_TUTORIAL);
        tutoAnimator.SetTrigger(SHOW_TUTORIAL);
    }

    public void HideTuto()
    {
        if (tutoAnimator is null) return;
        tutoAnimator.ResetTrigger(SHOW_TUTORIAL);
        tutoAnimator.SetTrigger(HIDE_TUTORIAL);
    }
}
