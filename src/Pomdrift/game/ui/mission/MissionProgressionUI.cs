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
    [NonSerialized] private int shownObjective = -1;

    // The counter changes with each point of a run: its numbers are made once.
    private static readonly string[] numbers = new string[1000];

    static MissionProgressionUI() => EngineHost.RegisterReset(() => Array.Clear(numbers));

    /// <summary>The decimal text of a count, made once per value below 1000.</summary>
    internal static string Number(int value)
    {
        if ((uint)value >= (uint)numbers.Length) return value.ToString(CultureInfo.InvariantCulture);
        return numbers[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnCreate()
    {
        if (model is null) Object.SetActive(false);
    }

    protected override void OnModelSet()
    {
        shownObjective = -1;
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
        // Started without a task to wait on: the run's points make no garbage.
        if (progress < lastProgression) Flash();
        else if (progress > lastProgression) Pop();
        UpdateCounters();
    }

    public void UpdateCounters()
    {
        if (model is null) return;
        if (progressionText is not null) progressionText.Value = Number(model.Progression);
        if (objectiveText is not null && shownObjective != model.Objective)
        {
            objectiveText.Value = "/" + Number(model.Objective);
            shownObjective = model.Objective;
        }
        lastProgression = model.Progression;
    }

    /// <summary>The counter pops: from 1.3 times its size back to its size.</summary>
    public async Task AnimateProgressionUp()
    {
        if (Pop() is { } tween) await tween.AsTask();
    }

    /// <summary>The counter flashes red and fades back to its own colour.</summary>
    public async Task AnimateResetProgression()
    {
        if (Flash() is { } tween) await tween.AsTask();
    }

    private Tween? Pop()
    {
        if (progressionText is null) return null;
        var t = progressionText.Transform;
        Tweens.Kill(t);
        t.LocalScale = new Vector3(1.3f);
        return t.TweenScale(1f, 0.7f).SetEase(Ease.OutBack).SetLink(this);
    }

    private Tween? Flash()
    {
        if (progressionText is null) return null;
        // The colour it rests at, taken once: a flash started during another must not keep its red.
        if (!hasRestingColor)
        {
            restingColor = progressionText.Color;
            hasRestingColor = true;
        }
        Tweens.Kill(progressionText);
        progressionText.Color = ResetColor;
        return progressionText.TweenColor(restingColor, 0.5f).SetLink(this);
    }
}
