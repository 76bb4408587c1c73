using engine;
using engine.sdk;
using pomdrift.economy;
using pomdrift.profile;
using pomdrift.tests.profile;
using voskador.core;
using voskador.modules.localization;
using voskador.modules.notifications;

namespace pomdrift.tests.economy;

/// <summary>
/// The game's content with a device clock the test sets, in a time zone the test chooses, the profile and
/// economy services started, and the economy's own texts merged into each language.
/// </summary>
public sealed class EconomyHost : IDisposable
{
    public readonly GameTestHost Game;
    public readonly NotificationsStandIn NotificationsSdk;
    public DateTime LocalNow { get; private set; }

    public EconomyHost(DateTime localNow, TimeZoneInfo? zone = null)
    {
        Game = new GameTestHost();
        DeviceInfo.TimeZone = zone ?? TimeZoneInfo.Utc;
        SetClock(localNow);
        NotificationsSdk = new NotificationsStandIn(new NotificationsStandInOptions { ScriptedDefaultAnswer = true }, SdkMode.Scripted);
        PlatformSdks.Notifications = NotificationsSdk;
        Preferences.SetInt(Notifications.NOTIFICATION_ASKED_KEY, 1);
        voskador.modules.ingamedebug.DebugTemplates.Register();
        foreach (var name in LanguageNames) Resources.Register("localization/" + name, () => Merged(name));
        Game.Run(Services.InitAsync<ProfileService>());
        Game.Run(Services.InitAsync<Economy>());
    }

    public static readonly string[] LanguageNames =
    {
        "English", "French", "German", "Indonesian", "Italian", "Japanese", "Korean", "BrazilianPortuguese",
        "Russian", "Spanish", "Thai", "Turkish", "ChineseSimplified", "ChineseTraditional",
    };

    // The game's language file with the economy's texts added, as the content build puts them together.
    private static LanguageFile Merged(string name)
    {
        var root = EngineJson.FromJson<LanguageFile>(Resources.LoadText("localization/" + name + ".json"))!;
        var own = EngineJson.FromJson<LanguageFile>(Resources.LoadText("economy/localization/" + name + ".json"))!;
        root.translations.AddRange(own.translations);
        root.Name = name;
        return root;
    }

    public Profile Profile => ProfileService.Profile!;

    public EconomySettings Settings => voskador.core.Settings.Get<EconomySettings>();

    /// <summary>Moves the device clock to this local time.</summary>
    public void SetClock(DateTime localNow)
    {
        LocalNow = DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified);
        var utc = DeviceInfo.ToUtc(LocalNow);
        DeviceInfo.UtcClock = () => utc;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Game.Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
