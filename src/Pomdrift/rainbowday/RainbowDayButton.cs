using engine;
using engine.ui;
using pomdrift.economy;
using pomdrift.rainbowday.popup;
using voskador.core;

namespace pomdrift.rainbowday;

/// <summary>
/// A button with a live countdown, the time left in the rainbow day or the time until the next one, refreshed
/// every second of real time; a tap shows the rainbow-day popup, which then stays loaded.
/// </summary>
public class RainbowDayButton : Component
{
    public const float REFRESH_SECONDS = 1f;

    public Text? text;
    public Button? button;

    protected override void OnCreate() => button?.OnClick.AddListener(ShowPopup);

    protected override void OnStart() => Countdown().Forget();

    /// <summary>The countdown as it reads now.</summary>
    public static string CountdownText() =>
        Economy.IsRainbowDay ? Economy.TimeRemainingRainbowDayFormatted : Economy.TimeToRainbowDayFormatted;

    private async Task Countdown()
    {
        var token = DestroyToken;
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (text is not null) text.Value = CountdownText();
                await Wait.RealtimeSeconds(REFRESH_SECONDS, token);
            }
        }
        catch (OperationCanceledException) { }
    }

    public void ShowPopup() => ShowPopupAsync().Forget();

    private static async Task ShowPopupAsync()
    {
        var popup = Screens.Get<RainbowDayPopup>();
        await popup.LoadAsync();
        await popup.ExecuteAsync();
    }
}
