using System.Numerics;
using System.Text.Json;
using engine;
using engine.sdk;
using engine.tests;
using pomdrift.challenges;
using pomdrift.game.character;
using pomdrift.game.revive;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.gallery;
using pomdrift.gatcha;
using pomdrift.intro;
using pomdrift.luckycards;
using pomdrift.luckyspin;
using pomdrift.mainmenu;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.rewards.calendar;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;
using pomdrift.testing;
using pomdrift.tests.endtoend;
using voskador.core;

namespace pomdrift.tests.tour;

/// <summary>
/// The tour's three walks through the real game as a player meets it, in any language and window size: a first
/// start, a returning player and a rainbow day. At each stop it hands the stop's name to its caller, which takes
/// the picture (the screenshot tour) or checks the layout (the layout audit).
/// </summary>
public static class TourWalks
{
    /// <summary>The languages of the game: the device language that chooses each, and its localisation file.</summary>
    public static readonly (string Culture, string File)[] Languages =
    {
        ("en-US", "English.json"), ("fr-FR", "French.json"), ("de-DE", "German.json"), ("id-ID", "Indonesian.json"),
        ("it-IT", "Italian.json"), ("ja-JP", "Japanese.json"), ("ko-KR", "Korean.json"), ("pt-BR", "BrazilianPortuguese.json"),
        ("ru-RU", "Russian.json"), ("es-ES", "Spanish.json"), ("th-TH", "Thai.json"), ("tr-TR", "Turkish.json"),
        ("zh-CN", "ChineseSimplified.json"), ("zh-TW", "ChineseTraditional.json"),
    };

    public static string? LanguageFile(string culture)
    {
        foreach (var (c, file) in Languages) if (c == culture) return file;
        return null;
    }

    /// <summary>A tour through one language: the pictures' folder, the driver's language and the clicks by English label.</summary>
    public sealed class Tour
    {
        public readonly GameDriver T;
        private readonly Action<string> shot;
        private readonly Dictionary<string, List<string>> translated;

        /// <param name="shot">what is done at each of the tour's stops, given its name: a picture taken, a layout checked</param>
        public Tour(GameDriver t, string language, Action<string> shot)
        {
            T = t;
            this.shot = shot;
            translated = LanguageFile(language) is { } file && file != "English.json" ? Translations(file) : new();
        }

        public void Shot(string name, float settle = 0f)
        {
            if (settle > 0f) T.Host.RunSeconds(settle);
            shot(name);
        }

        /// <summary>The label, or what the tour's language shows for the English text, on a button that shows.</summary>
        public string Label(string english)
        {
            string? found = null;
            T.RunUntil(() =>
            {
                if (T.FindButton(english) is not null) return (found = english) is not null;
                if (translated.TryGetValue(english, out var texts))
                    foreach (var text in texts)
                        if (T.FindButton(text) is not null) return (found = text) is not null;
                return false;
            }, "the button " + english);
            return found!;
        }

        public void Tap(string english) => T.Click(Label(english));

        public void WaitFor(ScreenModel screen, string what, int frames = 90 * 60) =>
            T.RunUntil(() => screen.State == ScreenState.Executing, what, frames);

        /// <summary>English text to the texts of the same keys in the other language, over every localisation file of the game.</summary>
        public static Dictionary<string, List<string>> Translations(string file)
        {
            var map = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var content = Path.Combine(TourPicturesTests.RepositoryRoot(), "src", "Pomdrift", "content");
            foreach (var english in Directory.GetFiles(content, "English.json", SearchOption.AllDirectories))
            {
                var other = Path.Combine(Path.GetDirectoryName(english)!, file);
                if (!File.Exists(other)) continue;
                var theirs = Texts(other);
                foreach (var (key, text) in Texts(english))
                    if (theirs.TryGetValue(key, out var t))
                    {
                        if (!map.TryGetValue(text, out var list)) map[text] = list = new List<string>();
                        list.Add(t);
                    }
            }
            return map;
        }

        public static Dictionary<string, string> Texts(string path)
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var entry in doc.RootElement.GetProperty("translations").EnumerateArray())
                if (entry.TryGetProperty("key", out var k) && entry.TryGetProperty("localizedText", out var v) && k.GetString() is { } key && v.GetString() is { } text)
                    texts[key] = text;
            return texts;
        }
    }

    /// <summary>Advertisements as the player sees them: the stand-in's full-window ad with its short countdown.</summary>
    public static void ShownAds() =>
        PlatformSdks.Ads = new AdsStandIn(new AdsStandInOptions { FillRate = 1.0, InitLatency = 0.1, LoadLatencyMin = 0.2, LoadLatencyMax = 0.2, RewardedCountdown = 1 }, SdkMode.Interactive);

    /// <summary>Holds the finger on the creature and swings it for a while of game time, or until the creature dies.</summary>
    private static void Swing(GameDriver t, float seconds, Func<int, float?>? script = null, float y = 0.4f)
    {
        script ??= RunDriver.Swing(0.22f, 120f);
        float w = t.Host.Backend.ScreenWidth, h = t.Host.Backend.ScreenHeight;
        var creature = Screens.Get<GameScreen>().Pomlet!;
        t.MovePointer(new Vector2(w * 0.5f, h * 0.4f));
        t.Step();
        t.SetPointerDown(true);
        double until = Time.UnscaledTime + seconds;
        for (int frame = 0; Time.UnscaledTime < until && creature.IsAlive; frame++)
        {
            t.MovePointer(new Vector2(w * script(frame)!.Value, h * y));
            t.Step();
        }
        t.SetPointerDown(false);
    }

    /// <summary>After a crash: closes a best-score popup on the way to the game-end screen.</summary>
    private static GameEndScreen GameEnd(GameDriver t)
    {
        var end = Screens.Get<GameEndScreen>();
        var best = Screens.Get<BestScorePopup>();
        t.RunUntil(() => end.State == ScreenState.Executing || best.State == ScreenState.Executing, "the end of the run", 90 * 60);
        if (best.State == ScreenState.Executing)
        {
            t.Click("Ok");
            t.RunUntil(() => end.State == ScreenState.Executing, "the game-end screen", 90 * 60);
        }
        return end;
    }

    /// <summary>A first start: the consent, the intro, the first runs with their forced spin and capsule, the new skin and the calendar.</summary>
    public static void A_first_start(string language, bool window, int width, int height, Action<GameDriver, string> shot)
    {
        using var t = new GameDriver(stage: null, consentAnswered: false, window: window, language: language, width: width, height: height);
        var tour = new Tour(t, language, name => shot(t, name));
        Screens.Get<GameScreen>().fixedEndlessSeed = Playing.Seed;
        var end = Screens.Get<GameEndScreen>();
        t.Boot();

        tour.Label("Accept");
        tour.Shot("01-splash-consent", 0.4f);
        tour.Tap("Accept");
        tour.WaitFor(Screens.Get<IntroScreen>(), "the intro");
        tour.Shot("02-intro", 1.6f);

        // The first game: the steering hint while the creature idles, then a crash straight after the first steering.
        var creature = t.WaitForStartup(90 * 60);
        tour.Shot("03-first-run-steering-hint", 1.2f);
        t.Steer();
        t.RunUntil(() => creature.IsPlaying, "the first steering");
        creature.Kill(DeathType.Splat);
        GameEnd(t);
        tour.Tap("Play");

        // The second game ends in the forced spin.
        var second = t.WaitForStartup(90 * 60);
        Swing(t, 20f);
        if (second.IsAlive) second.Kill(DeathType.Splat);
        GameEnd(t);
        t.RunUntil(() => end.MainButton is { } m && m.Name.StartsWith("FTUE_Spin_", StringComparison.Ordinal) && t.FindButton(m.Name) is not null, "the first-run spin button");
        tour.Shot("04-first-run-forced-spin", 0.8f);
        t.Click(end.MainButton!.Name);
        t.WaitFor<LuckySpin>();
        tour.Tap("Spin!");
        tour.WaitFor(Screens.Get<GoldReward>(), "the spin's prize");
        tour.Shot("05-first-spin-prize", 1.2f);
        tour.Tap("OK");

        t.RunUntil(() => end.State == ScreenState.Executing && end.MainButton is { } m && m.Name.StartsWith("FTUE_Gatcha_", StringComparison.Ordinal)
            && t.FindButton(m.Name) is not null, "the first-run capsule button");
        t.Click(end.MainButton!.Name);
        var machine = t.WaitFor<Gatcha>(90 * 60);
        t.RunUntil(() => t.PriceButton() is { } b && t.FindButton(b.Object.Name) is not null, "a price button at the capsule machine");
        t.Host.RunSeconds(0.6f);
        t.Press(t.PriceButton()!.Object.Name);
        t.RunUntil(() => machine.FillAmount >= 0.5f, "the glass half full");
        tour.Shot("06-capsule-machine-pouring");
        t.RunUntil(() => machine.FillAmount >= 1f, "the glass full");
        t.ReleasePointer();
        tour.Shot("07-capsule-machine-full", 1f);
        t.ClickAt(new Vector2(engine.ui.UiScreen.Width * 0.3f, engine.ui.UiScreen.Height * 0.55f));
        tour.WaitFor(Screens.Get<SkinRewardPopup>(), "the new skin");
        tour.Shot("08-new-skin", 2.5f);
        tour.Tap("Ok");

        t.WaitFor<MainMenu>(90 * 60);
        tour.WaitFor(Screens.Get<RewardCalendarPopup>(), "the reward calendar");
        tour.Shot("09-reward-calendar", 1.2f);
        tour.Tap("Claim");
        tour.WaitFor(Screens.Get<GoldReward>(), "the calendar's prize");
        t.Host.RunSeconds(1f);
        tour.Tap("OK");
        Assert.Empty(t.ErrorLines());
    }

    /// <summary>A returning player: the menu, settings, gallery, machine, cards, wheel, and a run with its pause, revive, water, new best and game end.</summary>
    public static void A_returning_player(string language, bool window, int width, int height, Action<GameDriver, string> shot)
    {
        using var t = new GameDriver(FTUEStep.Over, notificationsAsked: true, window: window, language: language, width: width, height: height);
        ShownAds();
        var tour = new Tour(t, language, name => shot(t, name));
        var screen = Screens.Get<GameScreen>();
        screen.fixedEndlessSeed = Playing.Seed;
        t.Boot();
        var menu = t.WaitFor<MainMenu>(90 * 60);
        var profile = ProfileService.Profile!;
        var catalogue = Services.Get<pomdrift.skins.SkinsService>();
        foreach (var id in new[] { "skin.classic", "skin.mint", "skin.bubblegum" }) profile.UnlockSkin(catalogue[id], id == "skin.mint");
        profile.GamesCount = 2;

        t.RunUntil(() => t.FindButton("Settings Button") is not null, "the menu's buttons");
        tour.Shot("10-main-menu", 1f);
        t.Click("Settings Button");
        tour.Shot("11-settings", 1f);
        t.Tap(Key.Escape);

        t.RunUntil(() => t.FindButton("Settings Button") is not null, "the menu again");
        tour.Tap("Pomlets");
        t.WaitFor<Gallery>();
        tour.Shot("12-gallery", 1f);
        t.ClickAt(new Vector2(engine.ui.UiScreen.Width * 0.5f, engine.ui.UiScreen.Height * 0.5f));
        t.Host.RunSeconds(0.6f);
        float w = engine.ui.UiScreen.Width, h = engine.ui.UiScreen.Height;
        t.Drag(new[] { new Vector2(w * 0.43f, h * 0.49f), new Vector2(w * 0.61f, h * 0.46f) }, 12);
        tour.Shot("13-gallery-inspection", 0.1f);
        tour.Tap("Back");
        t.Host.RunSeconds(0.5f);
        tour.Tap("Back");

        // The machine with too little gold: the lucky cards for an advertisement.
        t.RunUntil(() => t.FindButton("Settings Button") is not null, "the menu again");
        tour.Tap("Capsule");
        t.WaitFor<Gatcha>(90 * 60);
        t.RunUntil(() => t.FindButton("Lucky Cards") is not null, "the machine's lucky cards");
        tour.Shot("14-capsule-machine-short-of-gold", 1f);
        tour.Tap("Lucky Cards");
        t.RunUntil(() => ((AdsStandIn)PlatformSdks.Ads).ActivePanel is not null, "the advertisement");
        tour.Shot("15-rewarded-advertisement", 0.4f);
        t.Host.RunSeconds(1.2f);
        tour.Tap("Get reward");
        var cards = Screens.Get<LuckyCards>();
        tour.WaitFor(cards, "the lucky cards");
        tour.Shot("16-lucky-cards-face-down", 1.2f);
        t.Click("Card 1");
        tour.Shot("17-lucky-cards-turned", 1.5f);
        tour.Tap("OK");
        t.RunUntil(() => cards.State == ScreenState.Unloaded, "the cards gone");
        t.Host.RunSeconds(0.5f);
        t.Tap(Key.Escape);

        // The lucky wheel's free spin.
        t.RunUntil(() => t.FindButton("Settings Button") is not null, "the menu again");
        tour.Tap("Free spin");
        t.WaitFor<LuckySpin>();
        tour.Tap("Spin!");
        tour.Shot("18-lucky-wheel", 0.9f);
        tour.WaitFor(Screens.Get<GoldReward>(), "the spin's prize");
        t.Host.RunSeconds(1f);
        tour.Tap("OK");

        // A run: its pause and countdown, the revive for an advertisement, the water, a new best score and the game end with its mission done.
        tour.Tap("Play");
        var creature = t.WaitForStartup(90 * 60);
        Swing(t, 3f);
        tour.Shot("19-run");
        var pause = Screens.Get<PauseScreen>();
        t.Click("Pause Button");
        tour.WaitFor(pause, "the pause panel");
        tour.Shot("20-pause", 0.6f);
        tour.Tap("Resume");
        tour.WaitFor(Screens.Get<CountdownScreen>(), "the countdown");
        tour.Shot("21-countdown", 0.4f);
        t.RunUntil(() => creature.IsPlaying || !creature.IsAlive, "the run again");
        Swing(t, 20f);
        if (creature.IsAlive) creature.Kill(DeathType.Splat);
        var revive = Screens.Get<ReviveScreen>();
        tour.WaitFor(revive, "the revive offer");
        tour.Shot("22-revive-offer", 1f);
        // The offer's button pulses: it is pressed where it stands.
        t.Host.RunSeconds(0.6f);
        t.Click(t.FindButton(tour.Label("Revive"))!);
        t.RunUntil(() => ((AdsStandIn)PlatformSdks.Ads).ActivePanel is not null, "the advertisement");
        t.Host.RunSeconds(1.2f);
        tour.Tap("Get reward");
        t.RunUntil(() => creature.IsPlaying, "the run after the revive");
        Services.Get<Missions>().CurrentMission?.Complete();
        Swing(t, 8f, Playing.HugRight);
        if (creature.IsAlive) creature.Kill(DeathType.Splat);
        var water = Screens.Get<WaterScreen>();
        tour.WaitFor(water, "the water");
        tour.Shot("23-water", 0.5f);
        var best = Screens.Get<BestScorePopup>();
        var end = Screens.Get<GameEndScreen>();
        t.RunUntil(() => best.State == ScreenState.Executing || end.State == ScreenState.Executing, "the new best score", 90 * 60);
        Assert.Equal(ScreenState.Executing, best.State);
        tour.Shot("24-new-best-score", 1f);
        tour.Tap("OK");
        tour.WaitFor(end, "the game-end screen");
        t.RunUntil(() => end.MainButton is { } m && t.FindButton(m.Name) is not null, "the game-end buttons");
        tour.Shot("25-game-end", 1.2f);
        var claim = end.MainButton!.Name.StartsWith("ClaimMission_", StringComparison.Ordinal) ? end.MainButton : end.SecondaryButton;
        Assert.NotNull(claim);
        t.Click(claim!.Name);
        tour.Shot("26-mission-claimed", 1.2f);
        Assert.Empty(t.ErrorLines());
    }

    /// <summary>A rainbow day: its popup and menu, and the day's challenge offered, played and ended.</summary>
    public static void A_rainbow_day(string language, bool window, int width, int height, Action<GameDriver, string> shot)
    {
        using var t = new GameDriver(FTUEStep.Over, notificationsAsked: true, window: window, language: language, width: width, height: height,
            localNow: pomdrift.tests.mainmenu.MainMenuViewTests.RainbowSunday);
        var tour = new Tour(t, language, name => shot(t, name));
        Screens.Get<GameScreen>().fixedEndlessSeed = Playing.Seed;
        t.Boot();
        var menu = t.WaitFor<MainMenu>(90 * 60);
        ProfileService.Profile!.GamesCount = 5;
        t.RunUntil(() => menu.RainbowDayPopupTask is not null, "the rainbow-day popup");
        tour.Shot("27-rainbow-day-popup", 1f);
        t.Tap(Key.Escape);
        t.RunUntil(() => menu.RainbowDayPopupTask!.IsCompleted && t.FindButton("Settings Button") is not null, "the menu");
        tour.Shot("28-menu-rainbow-day", 1f);

        tour.Tap("Play");
        t.WaitForStartup(90 * 60);
        tour.WaitFor(Screens.Get<ChallengePregameScreen>(), "the challenge's offer");
        tour.Shot("29-challenge-offer", 2.5f);
        t.Click("Play Button");
        tour.WaitFor(Screens.Get<ChallengeIngameScreen>(), "the challenge's overlay");
        var result = Screens.Get<ChallengeEndGameScreen>();
        var creature = Screens.Get<GameScreen>().Pomlet!;
        int frames = 0;
        t.SteerTowards(0.3f, 0.25f, () => ++frames > 200 || result.State == ScreenState.Executing || !creature.IsAlive, 6000);
        tour.Shot("30-challenge-run");
        frames = int.MinValue;
        t.SteerTowards(0.3f, 0.25f, () => result.State == ScreenState.Executing || !creature.IsAlive, 6000);
        tour.WaitFor(result, "the challenge's result");
        tour.Shot("31-challenge-result", 1.5f);
        Assert.Empty(t.ErrorLines());
    }
}
