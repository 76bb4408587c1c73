using engine;
using engine.ui;
using pomdrift.intro;
using pomdrift.popupflow;
using pomdrift.profile;
using pomdrift.standins;
using voskador.core;
using voskador.modules.regulation;

namespace pomdrift.tests.App;

public class FlowTests
{
    /// <summary>
    /// The order the services must log their start in. The names are cut from the log lines, so
    /// they must match the logged text exactly, and a missing, extra or swapped service fails the
    /// comparison.
    /// </summary>
    private static readonly string[] StartOrder =
    {
        "Performances", "Localization", "Regulation", "Analytics", "Notifications", "AdsService", "ProfileService",
        "Economy", "Challenges", "Missions", "MusicScreen", "SettingsService", "Shaders",
    };

    [Fact]
    public void Fresh_profile_runs_splash_intro_first_game_and_first_draw_then_the_menu()
    {
        // With no stored stage no profile save is written, so the program starts as on a fresh
        // device, only with the consent already answered.
        using var t = new AppTestHost();
        var splash = Screens.Get<SplashScreen>();
        var intro = Screens.Get<IntroScreen>();
        // Here -1 means not seen yet. The difference of the two times is later held between 6 s
        // and about 6.04 s, which is two and a half frames of slack at 60 frames a second.
        double splashStart = -1, splashEnd = -1;
        // The end is the first return to Loaded after the splash has executed. The check on
        // splashStart skips the Loaded state that comes before it runs, and the one on splashEnd
        // keeps later changes from moving the time.
        splash.OnChangeState += (_, next) =>
        {
            if (next == ScreenState.Executing) splashStart = Time.ScaledTime;
            else if (next == ScreenState.Loaded && splashStart >= 0 && splashEnd < 0) splashEnd = Time.ScaledTime;
        };
        var introRan = false;
        // The |= keeps the flag true once the intro has executed, since later state changes would
        // otherwise reset it.
        intro.OnChangeState += (_, next) => introRan |= next == ScreenState.Executing;

        t.Boot();
        t.RunUntil(() => t.Journal.Contains("game"), what: "the first game");

        // Keeps the text between the prefix and the last space, so "[INFO] [CORE] Economy started"
        // gives "Economy".
        var started = t.Lines.Where(l => l.StartsWith("[INFO] [CORE] ") && (l.EndsWith(" started") || l.EndsWith(" loaded")))
            .Select(l => l["[INFO] [CORE] ".Length..l.LastIndexOf(' ')]);
        Assert.Equal(StartOrder, started);
        // Three steps of 0.5 s fade and 1.5 s stay (the authored splash).
        Assert.InRange(splashEnd - splashStart, 6.0 - 1e-3, 6.0 + 2.5 / 60);
        Assert.True(introRan);
        Assert.Equal(FTUEStep.IntroDone, t.StoredStage());

        t.Press(Screens.Get<GameScreen>(), "Menu");
        // The second entry is the music line written when Gatcha starts to execute, so this wait
        // ends as the draw opens. The stage must therefore be stored as Over before the draw's
        // button is pressed.
        t.RunUntil(() => t.Journal.Count >= 2, what: "the first draw");
        Assert.Equal(FTUEStep.Over, t.StoredStage());
        t.Press(Screens.Get<Gatcha>(), "Menu");
        t.RunUntil(() => Screens.Get<MainMenu>().State == ScreenState.Executing);

        // The first-run draw comes without a switch to the menu music; the menu after it does.
        Assert.Equal(new[] { "game", "music Game", "gatcha ftue=True free=False", "music Menu", "menu gallery=False" }, t.Journal);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_first_start_asks_for_consent_over_the_splash_and_goes_on_once_the_player_accepts()
    {
        using var t = new AppTestHost(consentAnswered: false);
        var flow = Screens.Get<PopupFlow>();
        ModalPopup? modal = null;
        t.Boot();
        // The condition looks the pop-up up again on each check and also waits for its scale to
        // reach 1, so that it has its full size before it is examined and clicked.
        t.RunUntil(() => (modal = OpenModal(flow)) is not null && modal.Transform.LocalScale.X >= 1f, what: "the consent question");

        Assert.Equal(ScreenState.Executing, Screens.Get<SplashScreen>().State);
        Assert.False(modal!.modalCancelGO!.ActiveSelf);
        Assert.Equal("Accept", modal.okContent!.Value);
        var texts = modal.contentParent!.Object.GetComponentsInChildren<Text>().Select(x => x.Value).ToList();
        Assert.Equal(new[] { "Your privacy", "We use your data to show you ads and to improve the game. Read how in our privacy policy.", "Privacy policy" }, texts);
        // The services after the consent wait for the answer.
        t.Host.RunSeconds(2f);
        // Analytics is the entry after Regulation in StartOrder, so the absence of its line after
        // two more seconds shows that the start-up is held at the question.
        Assert.DoesNotContain("[INFO] [CORE] Analytics started", t.Lines);

        // Moving, pressing and releasing get a frame each. Without a step between down and up, no
        // frame would see the button held.
        t.Backend.SetPointer(modal.modalOk!.RectTransform.ScreenRect.Center);
        t.Host.Step();
        t.Backend.SetButton(0, true);
        t.Host.Step();
        t.Backend.SetButton(0, false);
        t.Host.Step();
        t.RunUntil(() => t.Journal.Contains("game"), what: "the first game after the intro");

        // The fallback of -2 differs from the expected 1, so a key that was never written cannot
        // pass.
        Assert.Equal(1, Preferences.GetInt(Regulation.GDPR_CONSENT_KEY, -2));
        Assert.Equal(1, Preferences.GetInt(Regulation.CPRA_CONSENT_KEY, -2));
        // The ads start with the answer just given.
        Assert.True(t.AdsSdk.Consent);
        Assert.Equal("false", t.AdsSdk.Metadata["do_not_sell"]);
        Assert.False(flow.IsLoaded);
        t.Press(Screens.Get<GameScreen>(), "Menu");
        t.Press(Screens.Get<Gatcha>(), "Menu");
        t.RunUntil(() => Screens.Get<MainMenu>().State == ScreenState.Executing, what: "the menu");
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Gives null while the flow has no view, no modalParent or no child under it, so it can be
    /// polled from before the pop-up exists.
    /// </summary>
    private static ModalPopup? OpenModal(PopupFlow flow) =>
        flow.View?.modalParent is { } parent && parent.Transform.ChildCount > 0 ? parent.Transform.GetChild(0).Object.GetComponent<ModalPopup>() : null;

    /// <summary>
    /// These three stages lie between the finished intro and Over, and all must lead to the same
    /// five journal entries.
    /// </summary>
    [Theory]
    [InlineData(FTUEStep.IntroDone)]
    [InlineData(FTUEStep.FirstSpinAvailable)]
    [InlineData(FTUEStep.FirstGatchaAvailable)]
    public void An_unfinished_first_run_skips_the_intro_but_plays_a_game_and_the_first_draw(FTUEStep stage)
    {
        using var t = new AppTestHost(stage);
        var introRan = false;
        Screens.Get<IntroScreen>().OnChangeState += (_, next) => introRan |= next == ScreenState.Executing;
        t.Boot();
        t.Press(Screens.Get<GameScreen>(), "Capsule");
        t.Press(Screens.Get<Gatcha>(), "Play");
        t.RunUntil(() => Screens.Get<MainMenu>().State == ScreenState.Executing);

        Assert.False(introRan);
        Assert.Equal(FTUEStep.Over, t.StoredStage());
        // Neither the first game's "Capsule" nor the first draw's "Play" is used: the loop starts at the menu.
        Assert.Equal(new[] { "game", "music Game", "gatcha ftue=True free=False", "music Menu", "menu gallery=False" }, t.Journal);
    }

    [Fact]
    public void A_finished_first_run_goes_from_the_splash_straight_to_the_menu()
    {
        using var t = new AppTestHost(FTUEStep.Over);
        t.Boot();
        t.RunUntil(() => Screens.Get<MainMenu>().State == ScreenState.Executing);
        // The music line comes first, and the absence of "game" and "gatcha" entries shows that
        // nothing ran between splash and menu.
        Assert.Equal(new[] { "music Menu", "menu gallery=False" }, t.Journal);
    }

    [Fact]
    public void Every_row_of_the_main_loop_leads_to_its_next_screen_with_its_set_up()
    {
        using var t = new AppTestHost(FTUEStep.Over);
        var menu = Screens.Get<MainMenu>();
        var game = Screens.Get<GameScreen>();
        var gatcha = Screens.Get<Gatcha>();
        t.Boot();
        // Each row names the screen to press on, its button and the journal lines that must
        // follow. A row has to start on the screen the row before it opened. Rows that lead to the
        // game expect a single line, because Boot hooks the music line to MainMenu and Gatcha
        // only.
        var walk = new (ScreenModel screen, string button, string[] then)[]
        {
            (menu, "Play", new[] { "game" }),
            (game, "Menu", new[] { "music Menu", "menu gallery=False" }),
            (menu, "Capsule", new[] { "music Menu", "gatcha ftue=False free=False" }),
            (gatcha, "Gallery", new[] { "music Menu", "menu gallery=True" }),
            // The gallery request holds for one visit only.
            (menu, "Free capsule", new[] { "music Menu", "gatcha ftue=False free=True" }),
            (gatcha, "Menu", new[] { "music Menu", "menu gallery=False" }),
            (menu, "Play", new[] { "game" }),
            (game, "Capsule", new[] { "music Menu", "gatcha ftue=False free=False" }),
            (gatcha, "Play", new[] { "game" }),
            (game, "Free capsule", new[] { "music Menu", "gatcha ftue=False free=True" }),
        };
        t.RunUntil(() => menu.State == ScreenState.Executing);
        foreach (var (screen, button, then) in walk)
        {
            // Counted before the press, because Press runs frames until the old screen is unloaded
            // and the next screen may write its lines meanwhile. In the first row the journal
            // holds 2 entries, so the wait is for 3 and the comparison covers everything after the
            // second.
            int before = t.Journal.Count;
            Press(t, screen, button);
            t.RunUntil(() => t.Journal.Count >= before + then.Length, what: "the screen after " + button);
            Assert.Equal(then, t.Journal.Skip(before));
        }
        Assert.False(menu.openOnGallery);
        // The last row of the walk ended on the capsule machine, so it is the running screen here.
        Press(t, gatcha, "Fail the draw");
        t.RunUntil(() => Application.IsQuitRequested, what: "the quit after a failed draw");
        Assert.Contains(t.Errors, e => e.Contains("could not open its draw"));
    }

    /// <summary>
    /// The host's Press needs a ScreenModel&lt;R&gt;, which the plain ScreenModel of a row does not
    /// supply, so the switch recovers the concrete type. The walk holds just these three.
    /// </summary>
    private static void Press(AppTestHost t, ScreenModel screen, string label)
    {
        switch (screen)
        {
            case MainMenu m: t.Press(m, label); break;
            case GameScreen g: t.Press(g, label); break;
            case Gatcha g: t.Press(g, label); break;
        }
    }

    [Fact]
    public void Quit_waits_for_the_profile_save_before_asking_the_engine_to_quit()
    {
        using var t = new AppTestHost(FTUEStep.Over);
        var order = new List<string>();
        t.Boot();
        t.RunUntil(() => Screens.Get<MainMenu>().State == ScreenState.Executing);
        // The save made by the host's constructor would satisfy the last check by itself. With it
        // deleted, a readable save must have been written on the way out.
        File.Delete(AppTestHost.SavePath);
        Vosklogger.OnMessage += l => { if (l.Contains("Saving Profile... success")) order.Add("saved"); };
        Application.Quitting += () => order.Add("quit");
        t.Press(Screens.Get<MainMenu>(), "Quit");
        t.RunUntil(() => Application.IsQuitRequested);
        Assert.Equal(new[] { "saved", "quit" }, order);
        Assert.Equal(FTUEStep.Over, t.StoredStage());
    }

    [Fact]
    public void Closing_the_window_saves_through_the_quit_path()
    {
        using var t = new AppTestHost(FTUEStep.Over);
        t.Boot();
        t.RunUntil(() => Screens.Get<MainMenu>().State == ScreenState.Executing);
        // Deleted so that the stage read at the end can come only from a save written after the
        // close request.
        File.Delete(AppTestHost.SavePath);
        t.Backend.CloseRequested = true;
        // The runner has to notice the close request and finish the quit within 600 frames, which
        // is 10 s at the backend's frame time.
        AppRunner.Run(t.Host, maxFrames: 600);
        Assert.True(AppLauncher.App!.HasQuit);
        Assert.Equal(FTUEStep.Over, t.StoredStage());
    }

    [Fact]
    public void Once_uncovered_a_real_click_reaches_the_screen_under_the_cover()
    {
        using var t = new AppTestHost(FTUEStep.Over);
        var menu = Screens.Get<MainMenu>();
        t.Boot();
        t.RunUntil(() => menu.State == ScreenState.Executing);
        var play = menu.View!.Find("Play")!;
        var at = play.RectTransform.ScreenRect.Center;
        // The click goes in through the backend's pointer instead of the view's button, so it also
        // tests that nothing lies over Play at that point.
        t.Backend.SetPointer(at);
        t.Backend.SetButton(0, true);
        t.Host.Step();
        t.Backend.SetButton(0, false);
        t.Host.Step();
        t.RunUntil(() => Screens.Get<GameScreen>().State == ScreenState.Executing, what: "the game after clicking Play");
    }

    [Fact]
    public void Escape_reaches_the_back_button_stack_and_does_not_quit()
    {
        using var t = new AppTestHost(FTUEStep.Over);
        t.Boot();
        t.Press(Screens.Get<MainMenu>(), "Play");
        t.RunUntil(() => Screens.Get<GameScreen>().State == ScreenState.Executing);
        int backs = 0;
        // Pushed once the game runs, so that this handler is the latest one when the key goes
        // down.
        BackButton.Push(() => backs++);
        t.Backend.SetKey(Key.Escape, true);
        // The key stays down for three frames, yet the handler must run once: a press counts, not
        // each frame of holding.
        t.Host.RunFrames(3);
        t.Backend.SetKey(Key.Escape, false);
        t.Host.RunFrames(2);
        Assert.Equal(1, backs);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void A_failing_screen_load_is_logged_and_the_program_saves_and_quits_instead_of_freezing()
    {
        // At this stage the intro is skipped, so the game is the first screen after the splash and
        // its failing load is met at once.
        using var t = new AppTestHost(FTUEStep.IntroDone);
        var screens = PomdriftContent.BuildScreens();
        foreach (var s in screens.entries)
            if (s is GameScreen g) g.scene = new SceneStruct("No such scene");
        // Registered under the instance name before Boot asks for any screen, so that the program
        // works with the altered list.
        Resources.Register(ScreenTemplates.INSTANCE_NAME, () => screens);
        var saves = 0;
        t.Boot();
        // Counting starts only when the profile exists, so the single save expected below is the
        // one made on the way to the quit.
        t.RunUntil(() => ProfileService.Profile is not null);
        Vosklogger.OnMessage += l => { if (l.Contains("Saving Profile... success")) saves++; };
        t.RunUntil(() => Application.IsQuitRequested, what: "the quit after the failure");
        Assert.Contains(t.Errors, e => e.Contains("The application flow failed") && e.Contains("No such scene"));
        Assert.Equal(1, saves);
    }
}
