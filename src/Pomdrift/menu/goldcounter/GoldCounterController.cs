using System.Globalization;
using engine;
using engine.ui;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.menu.goldcounter;

/// <summary>The counter's view: the displayed gold followed by " G", counting at a set speed whenever it changes.</summary>
public class GoldCounterController : ModelBehaviour<GoldCounter>
{
    public const string CURRENCY = " G";

    public Text? counter;

    /// <summary>Counting speed in gold per second.</summary>
    public float refreshSpeed = 1f;

    [NonSerialized] private Tween refreshTweener;
    [NonSerialized] private Profile? profile;
    [NonSerialized] private Action<int>? goldUpdated;
    [NonSerialized] private Action<float>? countStep;
    [NonSerialized] private int shown = int.MinValue;

    /// <summary>The running count, if any.</summary>
    public Tween Count => refreshTweener;

    protected override void OnModelSet() => Hide();

    protected override void OnWireModel()
    {
        profile = ProfileService.Profile;
        if (profile is null) return;
        goldUpdated ??= UpdateCounter;
        profile.OnGoldUpdated += goldUpdated;
    }

    protected override void OnUnwireModel()
    {
        if (profile is not null && goldUpdated is not null) profile.OnGoldUpdated -= goldUpdated;
        profile = null;
    }

    /// <summary>Shows the displayed gold as it is now (a change made while hidden appears without counting).</summary>
    public void Show()
    {
        Write((profile ?? ProfileService.Profile)?.GoldDisplay ?? 0);
        Object.SetActive(true);
    }

    public void Hide()
    {
        refreshTweener.Kill();
        Object.SetActive(false);
    }

    /// <summary>Counts from the displayed gold before the change to the displayed gold now.</summary>
    public void UpdateCounter(int refreshAmount)
    {
        refreshTweener.Kill();
        int to = (profile ?? ProfileService.Profile)?.GoldDisplay ?? 0;
        int from = to - refreshAmount;
        Write(from);
        if (!(refreshSpeed > 0f) || float.IsInfinity(refreshSpeed))
        {
            Write(to);
            return;
        }
        countStep ??= Step;
        refreshTweener = Tweens.Virtual((float)from, (float)to, refreshSpeed, countStep).SetSpeedBased();
    }

    private void Step(float value) => Write((int)value);

    private void Write(int gold)
    {
        // Only a new number makes a new text.
        if (gold == shown || counter is null) return;
        shown = gold;
        counter.Value = gold.ToString(CultureInfo.InvariantCulture) + CURRENCY;
    }
}
