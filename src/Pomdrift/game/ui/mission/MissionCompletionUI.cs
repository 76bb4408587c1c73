/*
 * Listens to a mission's progress event while a model is wired, and on an event that finds the
 * mission complete fires the animator's trigger and the sound.
 */
using engine;
using pomdrift.missions;
using voskador.core;
using voskador.modules.sound;

namespace pomdrift.game.ui;

/// <summary>The completion banner: plays once, at the progress that meets the objective.</summary>
public class MissionCompletionUI : ModelBehaviour<Mission>
{
    public const string BANNER_IN = "BANNER_IN";

    public Animator? completionAnimator;
    public Sound? completionSound;

    [NonSerialized] private Action? onProgress;

    protected override void OnWireModel()
    {
        // One delegate instance is kept, so the removal in OnUnwireModel matches exactly what was
        // added here.
        onProgress ??= OnProgress;
        model!.OnProgress += onProgress;
    }

    protected override void OnUnwireModel()
    {
        if (onProgress is not null) model!.OnProgress -= onProgress;
    }

    private void OnProgress()
    {
        if (model is not { IsComplete: true }) return;
        completionAnimator?.SetTrigger(BANNER_IN);
        completionSound?.Play();
    }
}
