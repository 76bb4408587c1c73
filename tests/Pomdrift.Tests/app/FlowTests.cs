/*
 * Plays the whole program through a driver and checks the order of its screens, from first start
 * to quit. Most tests pick a stored first-run stage, attach listeners to the screens, boot, and
 * then click or play until an awaited screen runs. Several compare a journal that screen state
 * changes fill with short lines, so a wrong order, a missing visit or an extra one fails the
 * comparison. The later tests cover leaving: by Escape, by closing the window and after a failure,
 * where the saved data is read back.
 */
using engine;
using engine.ui;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.gatcha;
using pomdrift.intro;
using pomdrift.luckyspin;
using pomdrift.mainmenu;
using pomdrift.music;
using pomdrift.popupflow;
using pomdrift.profile;
using pomdrift.rewards.gold;
using pomdrift.testing;
using voskador.core;
using voskador.modules.regulation;

namespace pomdrift.tests.App;

public class FlowTests
{
    /// <summary>
    /// Each game's start, and the music's state as each menu or capsule-machine visit starts, in the driver's journal,
    /// with the machine's set-up for the visit and whether the menu's visit opens on the gallery.
    /// </summary>
    private static void JournalTheMusic(GameDriver t)
    {
        // Only changes that happen after this call are written down, so callers run it before
        // Boot. A game start adds one line, while a menu or machine visit adds two: the music
        // state, then the details of the visit.
        var gatcha = Screens.Get<Gatcha>();
        Screens.Get<GameScreen>().OnChangeState += (_, next) => { if (next == ScreenState.Executing) t.Journal.Add("game"); };
        foreach (var screen in new ScreenModel[] { Screens.Get<MainMenu>(), gatcha })
            screen.OnChangeState += (_, next) =>
            {
                if (next != ScreenState.Executing) return;
                t.Journal.Add("music " + Screens.Get<MusicScreen>().CurrentState);
                if (screen == gatcha) t.Journal.Add("gatcha ftue=" + gatcha.isFTUE + " free=" + gatcha.isFree);
                if (screen is MainMenu menu) t.Journal.Add("menu gallery=" + menu.openOnGallery);
            };
    }

    /// <summary>
    /// The order in which the services report "started" or "loaded" in the log; the fresh-profile
    /// test compares it exactly, so adding or moving a service changes this list.
    /// </summary>
    private static readonly string[] StartOrder =
    {
        "Performances", "Localization", "Regulation", "Analytics", "Notifications", "AdsService", "ProfileService",
        "Economy", "Challenges", "Missions", "MusicScreen", "SettingsService", "Shaders",
    };

    [Fact]
    public void Fresh_profile_runs_splash_intro_first_game_and_first_draw_then_the_menu()
    {
        using var t = new GameDriver();
        var splash = Screens.Get<SplashScreen>();
        var intro = Screens.Get<IntroScreen>();
        // A value of -1 means not seen yet, as 0 is a possible time.
        double splashStart = -1, splashEnd = -1;
        splash.OnChangeState += (_, next) =>
        {
            // The end counts only after a start and only once, so neither the first load nor a
            // later state change can overwrite it.
            if (next == ScreenState.Executing) splashStart = Time.ScaledTime;
            else if (next == ScreenState.Loaded && splashStart >= 0 && splashEnd < 0) splashEnd = Time.ScaledTime;
        };
        var introRan = false;
        intro.OnChangeState += (_, next) => introRan |= next == ScreenState.Executing;

        JournalTheMusic(t);
        t.Boot();
        t.WaitFor<GameScreen>();

        // Cuts the service name out of the line: "[INFO] [CORE] Economy started" loses the prefix
        // and everything from the last space on, which leaves "Economy".
        var started = t.Lines.Where(l => l.StartsWith("[INFO] [CORE] ") && (l.EndsWith(" started") || l.EndsWith(" loaded")))
            .Select(l => l["[INFO] [CORE] ".Length..l.LastIndexOf(' ')]);
        Assert.Equal(StartOrder, started);
        // Three steps of 0.5 s fade and 1.5 s stay (the authored splash).
        Assert.InRange(splashEnd - splashStart, 6.0 - 1e-3, 6.0 + 2.5 / 60);
        Assert.True(introRan);
        // The stage is read from storage while the first game runs, so the intro's end must have
        // been saved by then.
        Assert.Equal(FTUEStep.IntroDone, t.StoredStage());

        t.PlayFirstRunToCapsule();
        t.WaitFor<Gatcha>();
        Assert.Equal(FTUEStep.Over, t.StoredStage());
        t.DrawCapsule("Ok");
        t.WaitFor<MainMenu>();

        // The first-run draw comes without a switch to the menu music (the game left it at its end-of-game state); the
        // menu after it does. The first run's spin adds 20 gold to the 80 of a new profile: the capsule is paid.
        Assert.Equal(new[] { "game", "music EndGame", "gatcha ftue=True free=False", "music Menu", "menu gallery=False" }, t.Journal);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_first_start_asks_for_consent_over_the_splash_and_goes_on_once_the_player_accepts()
    {
        using var t = new GameDriver(consentAnswered: false);
        var flow = Screens.Get<PopupFlow>();
        // Assigned inside the wait below, so the checks that follow use the popup that ended it.
        ModalPopup? modal = null;
        t.Boot();
        // Existing is not enough: the popup must also have reached full scale.
        t.RunUntil(() => (modal = OpenModal(flow)) is not null && modal.Transform.LocalScale.X >= 1f, "the consent question");

        Assert.Equal(ScreenState.Executing, Screens.Get<SplashScreen>().State);
        // Without a cancel button, accepting is the only answer the popup offers.
        Assert.False(modal!.modalCancelGO!.ActiveSelf);
        Assert.Equal("Accept", modal.okContent!.Value);
        Assert.Equal(new[] { "Your privacy", "We use your data to show you ads and to improve the game. Read how in our privacy policy.", "Privacy policy" },
            TestHost.VisibleTexts(modal.contentParent!.Object));
        // The services after the consent wait for the answer.
        t.Host.RunSeconds(2f);
        Assert.DoesNotContain("[INFO] [CORE] Analytics started", t.Lines);

        t.Click("Accept");
        t.WaitFor<GameScreen>();

        // The fallback of -2 differs from the expected 1, so an answer that was not stored fails
        // here.
        Assert.Equal(1, Preferences.GetInt(Regulation.GDPR_CONSENT_KEY, -2));
        Assert.Equal(1, Preferences.GetInt(Regulation.CPRA_CONSENT_KEY, -2));
        // The ads start with the answer just given.
        var ads = Assert.IsType<engine.sdk.AdsStandIn>(engine.sdk.PlatformSdks.Ads);
        Assert.True(ads.Consent);
        Assert.Equal("false", ads.Metadata["do_not_sell"]);
        // The popup screen must be unloaded after the answer, not merely hidden.
        Assert.False(flow.IsLoaded);
        t.PlayFirstRunToCapsule();
        t.WaitFor<Gatcha>();
        t.DrawCapsule("Ok");
        t.WaitFor<MainMenu>();
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Gives null while the view is not there yet or its popup parent has no child, so a wait can
    /// poll it from the first frame.
    /// </summary>
    private static ModalPopup? OpenModal(PopupFlow flow) =>
        flow.View?.modalParent is { } parent && parent.Transform.ChildCount > 0 ? parent.Transform.GetChild(0).Object.GetComponent<ModalPopup>() : null;

    /// <summary>
    /// Each stage lies after the intro and before the end of the first run, and all three must take
    /// the same path.
    /// </summary>
    [Theory]
    [InlineData(FTUEStep.IntroDone)]
    [InlineData(FTUEStep.FirstSpinAvailable)]
    [InlineData(FTUEStep.FirstGatchaAvailable)]
    public void An_unfinished_first_run_skips_the_intro_but_plays_a_game_and_the_first_draw(FTUEStep stage)
    {
        using var t = new GameDriver(stage);
        var introRan = false;
        // The flag only ever goes from false to true, so a short run of the intro would still be
        // noticed at the end.
        Screens.Get<IntroScreen>().OnChangeState += (_, next) => introRan |= next == ScreenState.Executing;
        JournalTheMusic(t);
        t.Boot();
        t.WaitFor<GameScreen>();
        t.PlayFirstRunToCapsule();
        t.WaitFor<Gatcha>();
        t.DrawCapsule("Ok");
        t.WaitFor<MainMenu>();

        Assert.False(introRan);
        Assert.Equal(FTUEStep.Over, t.StoredStage());
        // The first run leaves the game through its capsule button, and the loop starts at the menu after the first
        // draw. The profile saved at the stage holds no gold, and its spin and coins do not reach the price: the draw is given.
        Assert.Equal(new[] { "game", "music EndGame", "gatcha ftue=True free=True", "music Menu", "menu gallery=False" }, t.Journal);
    }

    [Fact]
    public void A_returning_player_goes_from_the_splash_straight_to_the_menu_and_its_Play_starts_a_game()
    {
        using var t = new GameDriver(FTUEStep.Over);
        JournalTheMusic(t);
        t.Boot();
        t.WaitFor<MainMenu>();
        // No "game" line comes before the menu, which shows that the first-run path was skipped.
        Assert.Equal(new[] { "music Menu", "menu gallery=False" }, t.Journal);
        t.RunUntil(() => t.FindButton("Play") is not null, "the menu's buttons");
        Assert.Contains("Pomdrift", t.VisibleTexts());

        t.Click("Play");
        t.WaitFor<GameScreen>();
        Assert.Equal("game", t.Journal[^1]);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Every_row_of_the_main_loop_leads_to_its_next_screen_with_its_set_up()
    {
        using var t = new GameDriver(FTUEStep.Over, notificationsAsked: true);
        JournalTheMusic(t);
        t.Boot();
        Action<GameDriver> Click(string button) => d => d.Click(button);
        Action<GameDriver> Draw(string leaveBy) => d => d.DrawCapsule(leaveBy);
        // The menu's free capsule comes from the lucky wheel's capsule slot.
        void SpinTheCapsule(GameDriver d)
        {
            // Fixes the wheel's result, so the walk does not depend on chance.
            Screens.Get<LuckySpin>().ForceValue(3);
            d.Click("Free spin");
            d.Click("Spin!");
            d.RunUntil(() => Screens.Get<GoldReward>().State == ScreenState.Executing, "the capsule popup");
            d.Click("OK");
        }
        // Each row starts on the screen where the row before it ended, so rows cannot be reordered
        // or removed alone. The last column holds the exact journal lines the action must add.
        var walk = new (string step, Action<GameDriver> act, string[] then)[]
        {
            ("Play", Click("Play"), new[] { "game" }),
            ("Menu", d => d.PlayAndGoHome(), new[] { "music Menu", "menu gallery=False" }),
            ("Capsule", Click("Capsule"), new[] { "music Menu", "gatcha ftue=False free=False" }),
            ("draw, gallery", Draw("Gallery"), new[] { "music Menu", "menu gallery=True" }),
            // The gallery request holds for one visit only.
            ("back, the wheel's capsule", d => { d.Click("Back"); SpinTheCapsule(d); }, new[] { "music Menu", "gatcha ftue=False free=True" }),
            // Back at the machine, it is a paid visit again, which can be left.
            ("draw, back, leave", d => { d.DrawCapsule("Back"); d.Click("Back"); }, new[] { "music Menu", "menu gallery=False" }),
            ("Play", Click("Play"), new[] { "game" }),
            ("Capsule", d => d.PlayAndLeave(GameEndScreen.Result.Gatcha), new[] { "music Menu", "gatcha ftue=False free=False" }),
            ("draw, play", Draw("Play"), new[] { "game" }),
            ("Free capsule", d => d.PlayAndLeave(GameEndScreen.Result.FreeGatcha), new[] { "music Menu", "gatcha ftue=False free=True" }),
        };
        var menu = t.WaitFor<MainMenu>();
        // Enough gold makes the ordinary visits paid ones, so "free=True" can only come from the
        // rows that ask for a free capsule. It is set once the menu runs, when the profile is
        // loaded.
        ProfileService.Profile!.Gold = 1000;
        foreach (var (step, act, then) in walk)
        {
            // Counted before the action, because the journal can already grow while the action
            // itself steps frames.
            int before = t.Journal.Count;
            act(t);
            // Waits for at least the expected number of lines; the comparison after it then fails
            // on any surplus line as well.
            t.RunUntil(() => t.Journal.Count >= before + then.Length, "the screen after " + step);
            Assert.Equal(then, t.Journal.Skip(before));
        }
        Assert.False(menu.openOnGallery);
        // An opening that fails ends the visit with an error, and the program saves and quits.
        var gatcha = t.WaitFor<Gatcha>();
        // The exception is thrown from the opening event, so the draw fails in the middle of the
        // visit. Both the exception's own text and the flow's message must be logged.
        gatcha.OnOpen += () => throw new InvalidOperationException("the capsule would not open");
        t.PourAndOpen();
        t.RunUntil(() => Application.IsQuitRequested, "the quit after a failed draw");
        Assert.Contains(t.Errors, e => e.Message.Contains("OPEN EXCEPTION") && e.Message.Contains("the capsule would not open"));
        Assert.Contains(t.Errors, e => e.Message.Contains("could not open its draw"));
    }

    [Fact]
    public void Quit_waits_for_the_profile_save_before_asking_the_engine_to_quit()
    {
        using var t = new GameDriver(FTUEStep.Over);
        var order = new List<string>();
        t.Boot();
        t.WaitFor<MainMenu>();
        // With the old file gone, the stage read at the end can only come from a save made while
        // quitting.
        File.Delete(GameDriver.SavePath);
        Vosklogger.OnMessage += l => { if (l.Contains("Saving Profile... success")) order.Add("saved"); };
        Application.Quitting += () => order.Add("quit");
        t.RunUntil(() => t.FindButton("Play") is not null, "the menu's buttons");
        // On the menu, Escape leads to a question, and the quit starts only once it is answered
        // with OK.
        t.Tap(Key.Escape);
        t.Click("OK");
        t.RunUntil(() => Application.IsQuitRequested, "the quit");
        // The exact list also fails on a second save or a second quit.
        Assert.Equal(new[] { "saved", "quit" }, order);
        Assert.Equal(FTUEStep.Over, t.StoredStage());
    }

    [Fact]
    public void Closing_the_window_saves_through_the_quit_path()
    {
        using var t = new GameDriver(FTUEStep.Over);
        t.Boot();
        t.WaitFor<MainMenu>();
        File.Delete(GameDriver.SavePath);
        t.Backend.CloseRequested = true;
        // The runner steps the loop itself and returns when the program has quit, with 600 frames
        // as the upper limit, so a quit that hangs fails the check below instead of blocking the
        // run.
        AppRunner.Run(t.Host, maxFrames: 600);
        Assert.True(t.App!.HasQuit);
        Assert.Equal(FTUEStep.Over, t.StoredStage());
    }

    [Theory]
    [InlineData("the settings screen")]
    [InlineData("the pause panel")]
    public void Closing_the_window_with_settings_changed_in_an_open_screen_keeps_them(string open)
    {
        using var t = new GameDriver(FTUEStep.Over);
        t.Boot();
        t.WaitFor<MainMenu>();
        var settings = Settings.Get<pomdrift.settings.GameSettings>();
        // Picks a level other than the current one, so a file that still holds the old value
        // cannot pass.
        var changed = settings.MusicLevel == MusicVolume.Muted ? MusicVolume.High : MusicVolume.Muted;
        if (open == "the settings screen")
        {
            t.Click("Settings Button");
            t.WaitFor<pomdrift.settings.SettingsMenu>();
        }
        else
        {
            t.Click("Play");
            t.WaitForStartup();
            t.Steer();
            var pause = Screens.Get<PauseScreen>();
            pause.RequestPause();
            t.RunUntil(() => pause.State == ScreenState.Executing, "the pause panel");
        }
        // As the panel's music button would.
        settings.MusicLevel = changed;
        // The screen is still open at this point, so the change must be saved without the player
        // closing it first.
        t.Backend.CloseRequested = true;
        AppRunner.Run(t.Host, maxFrames: 600);
        Assert.True(t.App!.HasQuit);
        // Reads the file back with a new saver, so the check sees what was stored and not the
        // settings object in memory.
        var (ok, stored) = t.Run(new voskador.modules.save.JsonFileSaver<pomdrift.settings.GameSettingsState>().Load(pomdrift.settings.SettingsService.SAVE_NAME));
        Assert.True(ok);
        Assert.Equal(changed, stored.musicLevel);
    }

    [Fact]
    public void Escape_reaches_the_back_button_stack_and_does_not_quit()
    {
        using var t = new GameDriver(FTUEStep.Over);
        t.Boot();
        t.WaitFor<MainMenu>();
        t.Click("Play");
        t.WaitFor<GameScreen>();
        int backs = 0;
        // Pushed while the game runs, so it is the newest handler when the key goes down.
        BackButton.Push(() => backs++);
        // The key is held for three frames but must count as one press, so the handler runs once.
        t.SetKey(Key.Escape, true);
        t.Step(3);
        t.SetKey(Key.Escape, false);
        t.Step(2);
        Assert.Equal(1, backs);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void A_failing_screen_load_is_logged_and_the_program_saves_and_quits_instead_of_freezing()
    {
        // This stage skips the intro and goes to a game, which is the screen made to fail.
        using var t = new GameDriver(FTUEStep.IntroDone);
        var screens = PomdriftContent.BuildScreens();
        foreach (var s in screens.entries)
            if (s is GameScreen g) g.scene = new SceneStruct("No such scene");
        // Replaces the registered screens before Boot, so the flow meets the scene name that does
        // not exist.
        Resources.Register(ScreenTemplates.INSTANCE_NAME, () => screens);
        var saves = 0;
        t.Boot();
        // Counting starts once the profile exists, and exactly one save may follow before the
        // quit.
        t.RunUntil(() => ProfileService.Profile is not null, "the profile");
        Vosklogger.OnMessage += l => { if (l.Contains("Saving Profile... success")) saves++; };
        t.RunUntil(() => Application.IsQuitRequested, "the quit after the failure");
        Assert.Contains(t.Errors, e => e.Message.Contains("The application flow failed") && e.Message.Contains("No such scene"));
        Assert.Equal(1, saves);
    }
}
