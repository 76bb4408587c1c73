using System.Globalization;
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.missions;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The small counter of a run: hidden until the mission first moves, then progress over objective, popping
/// each time it grows and flashing red when it falls back.
/// </summary>
public class MissionProgressionUI : ModelBehaviour<Mission>
{
    public static readonly Color ResetColor = new(1f, 0f, 0f, 1f);

    public Text? progressionText;
    public Text? objectiveText;
    public int lastProgression;

    [NonSerialized] private Action? onProgress;
    [NonSerialized] private Color restingColor;
    [NonSerialized] private bool hasRestingColor;

    protected override void OnCreate()
    {
        if (model is null) Object.SetActive(false);
    }

    protected override void OnModelSet()
    {
        lastProgression = model!.Progression;
        UpdateCounters();
        Object.SetActive(false);
    }

    protected override void OnModelUnset()
    {
        if (IsAlive) Object.SetActive(false);
    }

    protected override void OnWireModel()
    {
        onProgress ??= UpdateUI;
        model!.OnProgress += onProgress;
    }

    protected override void OnUnwireModel()
    {
        if (onProgress is not null) model!.OnProgress -= onProgress;
    }

    public void UpdateUI()
    {
        if (model is null) return;
        Object.SetActive(true);
        int progress = model.Progression;
        if (progress < lastProgression) AnimateResetProgression().Forget();
        else if (progress > lastProgression) AnimateProgressionUp().Forget();
        UpdateCounters();
    }

    public void UpdateCounters()
    {
        if (model is null) return;
        if (progressionText is not null) progressionText.Value = model.Progression.ToString(CultureInfo.InvariantCulture);
        if (objectiveText is not null) objectiveText.Value = "/" + model.Objective.ToString(CultureInfo.InvariantCulture);
        lastProgression = model.Progression;
    }

    /// <summary>The counter pops: from 1.3 times its size back to its size.</summary>
    public async Task AnimateProgressionUp()
    {
        if (progressionText is null) return;
        var t = progressionText.Transform;
        Tweens.Kill(t);
        t.LocalScale = new Vector3(1.3f);
        await t.TweenScale(1f, 0.7f).SetEase(Ease.OutBack).SetLink(this).AsTask();
    }

    /// <summary>The counter flashes red and fades back to its own colour.</summary>
    public async Task AnimateResetProgression()
    {
        if (progressionText is null) return;
        // The colour it rests at, taken once: a flash started during another must not keep its red.
        if (!hasRestingColor)
        {
            restingColor = progressionText.Color;
            hasRestingColor = true;
        }
        Tweens.Kill(progressionText);
        progressionText.Color = ResetColor;
        await progressionText.TweenColor(restingColor, 0.5f).SetLink(this).AsTask();
    }
}
