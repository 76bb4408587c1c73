using engine;
using engine.sdk;
using pomdrift.economy;
using pomdrift.profile;
using pomdrift.tests.profile;
using voskador.core;
using voskador.modules.notifications;

namespace pomdrift.tests.economy;

/// <summary>
/// The game's content with a device clock the test sets, in a time zone the test chooses, notifications
/// allowed, and the profile and economy services started.
/// </summary>
public sealed class EconomyHost : IDisposable
{
    public readonly GameTestHost Game;
    public readonly NotificationsStandIn NotificationsSdk;

    public EconomyHost(DateTime localNow, TimeZoneInfo? zone = null)
    {
        Game = new GameTestHost();
        DeviceInfo.TimeZone = zone ?? TimeZoneInfo.Utc;
        SetClock(localNow);
        NotificationsSdk = new NotificationsStandIn(new NotificationsStandInOptions { ScriptedDefaultAnswer = true }, SdkMode.Scripted);
        PlatformSdks.Notifications = NotificationsSdk;
        Preferences.SetInt(Notifications.NOTIFICATION_ASKED_KEY, 1);
        Game.Run(Services.InitAsync<ProfileService>());
        Game.Run(Services.InitAsync<Economy>());
    }

    public static readonly string[] LanguageNames =
    {
        "English", "French", "German", "Indonesian", "Italian", "Japanese", "Korean", "BrazilianPortuguese",
        "Russian", "Spanish", "Thai", "Turkish", "ChineseSimplified", "ChineseTraditional",
    };

    public Profile Profile => ProfileService.Profile!;

    public EconomySettings Settings => voskador.core.Settings.Get<EconomySettings>();

    /// <summary>Moves the device clock to this local time.</summary>
    public void SetClock(DateTime localNow)
    {
        var utc = DeviceInfo.ToUtc(DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified));
        DeviceInfo.UtcClock = () => utc;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Game.Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
