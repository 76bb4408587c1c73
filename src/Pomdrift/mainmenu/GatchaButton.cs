using System.Numerics;
using engine;
using engine.ui;
using pomdrift.economy;
using pomdrift.profile;

namespace pomdrift.mainmenu;

/// <summary>
/// The look of the menu's capsule-machine button. On a rainbow day it takes the rainbow colours and material and
/// shows the star and a countdown to the end of the day; on another day its plain colours, and the mark that a
/// draw is affordable.
/// </summary>
public class GatchaButton : Component
{
    public const float COUNTDOWN_SECONDS = 1f;

    public Image? gatchaButtonImage;
    /// <summary>The second image, also the one that shakes.</summary>
    public Image? gatchaButtonImageSecondary;
    public Color gatchaButtonColor = Color.White;
    public Color gatchaButtonColorSecondary = Color.White;
    public Color gatchaButtonColorRainbow = Color.White;
    public Color gatchaButtonColorRainbowSecondary = Color.White;
    /// <summary>Designer data that nothing reads.</summary>
    public Color gatchaButtonIconeColorRainbow = Color.White;
    public UiMaterial? GatchaButtonMaterialRainbow;
    public SceneObject? countDownParent;
    public Text? timeText;
    public Image? star;
    public Image? newIcon;

    [NonSerialized] private bool counting;
    [NonSerialized] private bool shaking;

    [ProcessWide("an empty look that nothing changes")]
    private static readonly UiMaterial NoMaterial = new();

    /// <summary>Chooses the look for the day; nothing while no profile exists.</summary>
    public void Setup()
    {
        if (ProfileService.Profile is null) return;
        if (Economy.IsRainbowDay)
        {
            countDownParent?.SetActive(true);
            star?.Object.SetActive(true);
            newIcon?.Object.SetActive(false);
            GatchaButtonMaterialRainbow?.ApplyTo(gatchaButtonImage);
            GatchaButtonMaterialRainbow?.ApplyTo(gatchaButtonImageSecondary);
            if (gatchaButtonImage is not null) gatchaButtonImage.Color = gatchaButtonColorRainbow;
            if (gatchaButtonImageSecondary is not null) gatchaButtonImageSecondary.Color = gatchaButtonColorRainbowSecondary;
            if (!counting) Countdown().Forget();
        }
        else
        {
            countDownParent?.SetActive(false);
            star?.Object.SetActive(false);
            NoMaterial.ApplyTo(gatchaButtonImage);
            NoMaterial.ApplyTo(gatchaButtonImageSecondary);
            newIcon?.Object.SetActive(Economy.GatchaCost.CanPay());
            if (gatchaButtonImage is not null) gatchaButtonImage.Color = gatchaButtonColor;
            if (gatchaButtonImageSecondary is not null) gatchaButtonImageSecondary.Color = gatchaButtonColorSecondary;
        }
    }

    private async Task Countdown()
    {
        counting = true;
        var token = DestroyToken;
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (timeText is not null) timeText.Value = Economy.TimeRemainingFormattedShort;
                await Wait.RealtimeSeconds(COUNTDOWN_SECONDS, token);
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Shakes the second image every 1.5 s for as long as the button lives; nothing in the game starts it.</summary>
    public void Shake()
    {
        if (shaking || gatchaButtonImageSecondary is null) return;
        shaking = true;
        ShakeOnce();
    }

    private void ShakeOnce()
    {
        if (!IsAlive || gatchaButtonImageSecondary is not { IsAlive: true } image) return;
        Tweens.Shake(image.RectTransform, static r => new Vector3(r.AnchoredPosition, 0f), static (r, v) => r.AnchoredPosition = new Vector2(v.X, v.Y),
                0.5f, new Vector3(30f, 0f, 0f), 100, 90f, fadeOut: true)
            .SetDelay(1f).SetLink(this).OnComplete(ShakeOnce);
    }
}
