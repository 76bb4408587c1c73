using System.Globalization;
using System.Numerics;

namespace engine.sdk;

/// <summary>
/// The full-window rewarded ad: what watching it gives, a real-time countdown, a close button and, once the
/// countdown ends, "Get reward". The placement's name is the game's own and never shows.
/// </summary>
public sealed class RewardedAdPanel : SdkPanel
{
    private readonly AdsStandIn _owner;
    private readonly double _startedAt;
    private readonly SdkButton _close = new("Close");
    private readonly SdkButton _reward = new("Get reward");
    private readonly SdkButton[] _buttons;
    /// <summary>
    /// Indexed by whole seconds left, 0 included: a countdown of 5 gives six texts, and 2.5 rounds
    /// up to 3 and gives four.
    /// </summary>
    private readonly string[] _countdownTexts;

    internal RewardedAdPanel(AdsStandIn owner, string placement, AdInfo info)
    {
        _owner = owner;
        Placement = placement;
        Info = info;
        Title = SdkOverlay.Say("Advertisement");
        // A null from the style means the game has nothing to say of this placement, so the
        // general sentence is used.
        Reward = SdkOverlay.Style.RewardOf(placement) ?? SdkOverlay.Say("Watch to the end to get your reward");
        _startedAt = Time.RealtimeSinceStartup;
        // Copied once, so a later change of the option leaves this ad alone. A negative option
        // becomes 0, which makes the reward ready at once.
        Countdown = Math.Max(0, owner.Options.RewardedCountdown);
        _buttons = new[] { _close, _reward };
        // One text per remaining whole second, made once: the countdown draws without allocating.
        _countdownTexts = new string[(int)Math.Ceiling(Countdown) + 1];
        var format = SdkOverlay.Say("Reward in {0} s");
        for (int i = 0; i < _countdownTexts.Length; i++) _countdownTexts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
    }

    public string Placement { get; }
    public AdInfo Info { get; }
    public double Countdown { get; }

    /// <summary>What watching the ad gives, as the player reads it.</summary>
    public string Reward { get; }

    /// <summary>
    /// Counts from the constructor in real time and stops at 0, so it never goes negative however
    /// long the ad stays open.
    /// </summary>
    public double Remaining => Math.Max(0, Countdown - (Time.RealtimeSinceStartup - _startedAt));

    public bool RewardReady => Remaining <= 0;

    public override IReadOnlyList<SdkButton> Buttons => _buttons;

    public override void Layout(Vector2 screen)
    {
        _close.Place(new Vector2(screen.X - 70, screen.Y - 40), new Vector2(110, 50));
        _reward.Place(new Vector2(screen.X * 0.5f, screen.Y * 0.5f - 90f), new Vector2(MathF.Min(280, screen.X - 80), 70));
        // Visibility is only as fresh as the last Layout, whereas Draw asks RewardReady itself.
        _reward.Visible = RewardReady;
    }

    public override void HandleInput(Vector2 screen)
    {
        // The return matters: the owner has closed the panel by then, and going on could report a
        // second ending without a reward.
        if (_reward.Update()) { _owner.RewardedPanelClosed(this, rewarded: true); return; }
        // Escape ends the ad without a reward even when the countdown has run out; only the reward
        // button earns it.
        if (_close.Update() || Input.GetKeyDown(Key.Escape)) _owner.RewardedPanelClosed(this, rewarded: false);
    }

    public override void Draw(DrawList2D list, Vector2 screen)
    {
        AdBackground(list, screen);
        SdkOverlay.Text(list, Title, new Vector2(16, screen.Y - 22), 20, Style.Text);
        var (min, max) = DrawDialog(list, screen, new Vector2(440, 300));
        float width = max.X - min.X - 40f;
        SdkOverlay.Paragraph(list, Reward, new Vector2(screen.X * 0.5f, max.Y - 50f), width, 28, Style.Text);
        if (!RewardReady)
        {
            // Rounding up shows 5 while 4.2 seconds are left. Remaining is read anew after the
            // check above, so the clamp keeps the index within the prepared texts.
            int seconds = Math.Clamp((int)Math.Ceiling(Remaining), 0, _countdownTexts.Length - 1);
            SdkOverlay.TextCentered(list, _countdownTexts[seconds], new Vector2(screen.X * 0.5f, screen.Y * 0.5f - 90f), 26, Style.Text, width);
            // The time left, as a bar that empties.
            float f = Countdown > 0 ? (float)(Remaining / Countdown) : 0f;
            var barMin = new Vector2(min.X + 20f, min.Y + 24f);
            var barMax = new Vector2(max.X - 20f, min.Y + 36f);
            SdkShapes.RoundedRect(list, barMin, barMax, 6f, Style.QuietButton);
            // The fill keeps its left edge and shrinks from the right: on a bar 400 wide, half the
            // time left draws 200. RoundedRect limits the radius to half the shorter side, so a
            // nearly empty bar still draws properly.
            SdkShapes.RoundedRect(list, barMin, new Vector2(barMin.X + (barMax.X - barMin.X) * f, barMax.Y), 6f, Style.Star);
        }
        _reward.Draw(list, ButtonFill, Style.ButtonText, 26f);
        _close.Draw(list, QuietButtonFill, Style.ButtonText);
    }

    /// <summary>The advertisement's full-window background, from the style's top colour down to its bottom one.</summary>
    internal static void AdBackground(DrawList2D list, Vector2 screen)
    {
        const int strips = 12;
        for (int i = 0; i < strips; i++)
        {
            // Samples the blend at the strip's middle, from about 0.04 for the first strip to 0.96
            // for the last. Equal top and bottom colours give a flat background.
            var c = Color.Lerp(Style.AdTop, Style.AdBottom, (i + 0.5f) / strips);
            // Strip 0 is the topmost. Each strip reaches one pixel into the one above, so rounding
            // leaves no gap: at a height of 600, strip 1 covers 500 to 551.
            list.Rect(new Vector2(0, screen.Y * (strips - i - 1) / strips), new Vector2(screen.X, screen.Y * (strips - i) / strips + 1f), c);
        }
    }
}

/// <summary>The full-window interstitial: a click on the body reports "clicked"; the close button appears after the skip delay.</summary>
public sealed class InterstitialAdPanel : SdkPanel
{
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
        Title = SdkOverlay.Say("Advertisement");
        _startedAt = Time.RealtimeSinceStartup;
        _buttons = new[] { _close, _body };
    }

    public string Placement { get; }
    public AdInfo Info { get; }

    /// <summary>
    /// Reads the option on each call, so changing the delay during a show takes effect, unlike the
    /// rewarded countdown, which is fixed at construction.
    /// </summary>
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
        // The Escape key bypasses the button and its visibility, so it needs its own CanClose
        // test. Returning here keeps one input from counting as both a close and a click.
        if (_close.Update() || (CanClose && Input.GetKeyDown(Key.Escape))) { _owner.InterstitialPanelClosed(this); return; }
        // A click only reports; the panel stays open until it is closed, so further clicks are
        // reported too.
        if (_body.Update()) _owner.InterstitialPanelClicked(this);
    }

    public override void Draw(DrawList2D list, Vector2 screen)
    {
        RewardedAdPanel.AdBackground(list, screen);
        SdkOverlay.Text(list, Title, new Vector2(16, screen.Y - 22), 20, Style.Text);
        _body.Draw(list, ButtonFill, Style.ButtonText);
        _close.Draw(list, QuietButtonFill, Style.ButtonText);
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
