using System.Globalization;
using System.Numerics;

namespace engine.sdk;

/// <summary>The full-window rewarded ad: placement name, a real-time countdown, a close button and, once the countdown ends, "Get reward".</summary>
public sealed class RewardedAdPanel : SdkPanel
{
    private static readonly Color AdFill = new(0.10f, 0.22f, 0.30f, 1f);
    private readonly AdsStandIn _owner;
    private readonly double _startedAt;
    private readonly SdkButton _close = new("Close");
    private readonly SdkButton _reward = new("Get reward");
    private readonly SdkButton[] _buttons;
    private readonly string[] _countdownTexts;

    internal RewardedAdPanel(AdsStandIn owner, string placement, AdInfo info)
    {
        _owner = owner;
        Placement = placement;
        Info = info;
        Title = "Rewarded ad \u2013 " + placement;
        _startedAt = Time.RealtimeSinceStartup;
        Countdown = Math.Max(0, owner.Options.RewardedCountdown);
        _buttons = new[] { _close, _reward };
        // One text per remaining whole second, made once: the countdown draws without allocating.
        _countdownTexts = new string[(int)Math.Ceiling(Countdown) + 1];
        for (int i = 0; i < _countdownTexts.Length; i++) _countdownTexts[i] = string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s");
    }

    public string Placement { get; }
    public AdInfo Info { get; }
    public double Countdown { get; }

    public double Remaining => Math.Max(0, Countdown - (Time.RealtimeSinceStartup - _startedAt));

    public bool RewardReady => Remaining <= 0;

    public override IReadOnlyList<SdkButton> Buttons => _buttons;

    public override void Layout(Vector2 screen)
    {
        _close.Place(new Vector2(screen.X - 70, screen.Y - 40), new Vector2(110, 50));
        _reward.Place(new Vector2(screen.X * 0.5f, screen.Y * 0.3f), new Vector2(240, 70));
        _reward.Visible = RewardReady;
    }

    public override void HandleInput(Vector2 screen)
    {
        if (_reward.Update()) { _owner.RewardedPanelClosed(this, rewarded: true); return; }
        if (_close.Update() || Input.GetKeyDown(Key.Escape)) _owner.RewardedPanelClosed(this, rewarded: false);
    }

    public override void Draw(DrawList2D list, Vector2 screen)
    {
        list.Rect(Vector2.Zero, screen, AdFill);
        SdkOverlay.TextCentered(list, Title, new Vector2(screen.X * 0.5f, screen.Y * 0.62f), 28, Color.White);
        if (!RewardReady)
        {
            int seconds = Math.Clamp((int)Math.Ceiling(Remaining), 0, _countdownTexts.Length - 1);
            SdkOverlay.TextCentered(list, _countdownTexts[seconds], new Vector2(screen.X * 0.5f, screen.Y * 0.45f), 24, Color.White);
        }
        _reward.Draw(list, ButtonFill, Color.White);
        _close.Draw(list, QuietButtonFill, Color.White);
    }
}

/// <summary>The full-window interstitial: a click on the body reports "clicked"; the close button appears after the skip delay.</summary>
public sealed class InterstitialAdPanel : SdkPanel
{
    private static readonly Color AdFill = new(0.28f, 0.16f, 0.30f, 1f);
    private readonly AdsStandIn _owner;
    private readonly double _startedAt;
    private readonly SdkButton _close = new("Close");
    private readonly SdkButton _body = new("Visit the advertiser");
    private readonly SdkButton[] _buttons;

    internal InterstitialAdPanel(AdsStandIn owner, string placement, AdInfo info)
    {
        _owner = owner;
        Placement = placement;
        Info = info;
        Title = "Interstitial ad \u2013 " + placement;
        _startedAt = Time.RealtimeSinceStartup;
        _buttons = new[] { _close, _body };
    }

    public string Placement { get; }
    public AdInfo Info { get; }

    public bool CanClose => Time.RealtimeSinceStartup - _startedAt >= _owner.Options.InterstitialSkipAfter;

    public override IReadOnlyList<SdkButton> Buttons => _buttons;

    public override void Layout(Vector2 screen)
    {
        _close.Place(new Vector2(screen.X - 70, screen.Y - 40), new Vector2(110, 50));
        _close.Visible = CanClose;
        _body.Place(new Vector2(screen.X * 0.5f, screen.Y * 0.4f), new Vector2(Math.Min(screen.X * 0.8f, 400), 120));
    }

    public override void HandleInput(Vector2 screen)
    {
        if (_close.Update() || (CanClose && Input.GetKeyDown(Key.Escape))) { _owner.InterstitialPanelClosed(this); return; }
        if (_body.Update()) _owner.InterstitialPanelClicked(this);
    }

    public override void Draw(DrawList2D list, Vector2 screen)
    {
        list.Rect(Vector2.Zero, screen, AdFill);
        SdkOverlay.TextCentered(list, Title, new Vector2(screen.X * 0.5f, screen.Y * 0.62f), 28, Color.White);
        _body.Draw(list, ButtonFill, Color.White);
        _close.Draw(list, QuietButtonFill, Color.White);
    }
}

/// <summary>The integration test suite: what the SDK was told and holds.</summary>
public sealed class AdsTestSuitePanel : SdkPanel
{
    private readonly SdkButton _close = new("Close");
    private readonly SdkButton _refresh = new("Refresh");
    private readonly SdkButton[] _buttons;

    internal AdsTestSuitePanel(AdsStandIn owner)
    {
        Owner = owner;
        Title = "Ads test suite";
        _buttons = new[] { _close, _refresh };
        Lines = owner.DescribeState();
    }

    internal AdsStandIn Owner { get; }

    public IReadOnlyList<string> Lines { get; private set; }

    public override IReadOnlyList<SdkButton> Buttons => _buttons;

    public override void Layout(Vector2 screen)
    {
        _close.Place(new Vector2(screen.X - 70, screen.Y - 40), new Vector2(110, 50));
        _refresh.Place(new Vector2(screen.X - 200, screen.Y - 40), new Vector2(130, 50));
    }

    public override void HandleInput(Vector2 screen)
    {
        if (_close.Update() || Input.GetKeyDown(Key.Escape)) { Owner.TestSuiteClosed(this); return; }
        if (_refresh.Update()) Lines = Owner.DescribeState();
    }

    public override void Draw(DrawList2D list, Vector2 screen)
    {
        list.Rect(Vector2.Zero, screen, new Color(0.08f, 0.08f, 0.1f, 0.96f));
        SdkOverlay.Text(list, Title, new Vector2(20, screen.Y - 20), 26, Color.White);
        float y = screen.Y - 90;
        for (int i = 0; i < Lines.Count; i++)
        {
            SdkOverlay.Text(list, Lines[i], new Vector2(20, y), 18, Color.White);
            y -= 24;
        }
        _refresh.Draw(list, QuietButtonFill, Color.White);
        _close.Draw(list, QuietButtonFill, Color.White);
    }
}
