/*
 * Walks the overlay through a real window and saves a numbered picture at each stage. One host and
 * one game screen serve the whole test, so every part must leave the overlay ended before the next
 * loads it. The rewarded flow comes first, then the bare info icons, the consent question asked
 * through its service, and the quit question. At the end the first and the consent pictures are
 * compared to show that the game behind gets darker.
 */
using System.Numerics;
using engine;
using engine.sdk;
using engine.ui;
using pomdrift.popupflow;
using pomldrift;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.analytics;
using voskador.modules.localization;
using voskador.modules.regulation;
using Image = engine.ui.Image;

namespace pomdrift.tests.popupflow;

/// <summary>
/// The overlay as a player sees it, in a real window: the rewarded-ad flow started from a debug button with the
/// stand-in's interactive ad, then the consent and quit questions and the info icons. Set POMDRIFT_KEEP_SHOTS to a
/// folder to keep the pictures.
/// </summary>
public class PopupWindowTests
{
    [Fact]
    public void The_rewarded_flow_and_the_questions_look_right_in_a_window()
    {
        // Without a display the test returns at once and counts as passed, having checked nothing.
        if (TestHost.NoDisplay()) return;
        var shots = new List<string>();
        using (var t = new TestHost(firstScene: "Overlay", window: true, title: "Pomdrift overlay"))
        {
            var host = t.Host;
            PomdriftContent.Register(PopupFlowFeature.Feature);
            var ads = new AdsStandIn(new AdsStandInOptions { InitLatency = 0.1, LoadLatencyMin = 0.2, LoadLatencyMax = 0.2, RewardedCountdown = 1 }, SdkMode.Interactive);
            PlatformSdks.Ads = ads;
            PlatformSdks.Analytics = new AnalyticsSdkStandIn(SdkMode.Scripted);
            var settings = DataAsset.Create<AdsSettings>();
            var revive = DataAsset.Create<RewardedAd>("ReviveAd");
            revive.placementId = "revive";
            settings.ads.Add(revive);
            var db = DataAsset.Create<SettingsDatabase>();
            db.entries.Add(settings);
            db.entries.Add(English());
            var regulation = DataAsset.Create<RegulationSettings>();
            regulation.consentProcesses.Add(new PomletGDPRProcess());
            db.entries.Add(regulation);
            // The database has to be registered before the services below start, since they take
            // their settings from it.
            Resources.Register(SettingsDatabase.INSTANCE_NAME, () => db);

            var (debugButton, clicks) = GameBehind();
            host.RunUntilComplete(Services.InitAsync<Localization>(), 30);
            host.RunUntilComplete(Services.InitAsync<AdsService>(), 300);
            Assert.True(host.RunUntil(() => revive.IsAvailable, 300));
            // The camera clears to a plain colour that is not black, so the dimming measured at
            // the end has something to darken.
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0.1f, 0.3f, 0.45f);

            // Pictures are added in the order taken, and the comparison at the end finds them by
            // index, so a new shot in between shifts those indexes.
            string Shot(string name)
            {
                var path = t.SaveScreenshot(Path.Combine(t.DataFolder, "shots", name + ".png"));
                shots.Add(path);
                return path;
            }

            host.RunFrames(10);
            Shot("1-game");

            var flow = Screens.Get<PopupFlow>();
            Task<bool>? answer = null;
            // The listener keeps the task, so a non-null answer after the click proves that the
            // click reached the button. It stays attached for the rest of the test: any later
            // click that gets through would start another flow.
            debugButton.OnClick.AddListener(() => answer = flow.RewardedAdFlow(revive));
            t.Click(debugButton.RectTransform);
            Assert.NotNull(answer);
            // The flow stops game time and mutes sound as it starts; both must be back at 1 once
            // its task completes.
            Assert.Equal(0f, Time.TimeScale);
            Assert.Equal(0f, AudioSystem.Volume);
            host.RunFrames(20);
            var panel = Assert.IsAssignableFrom<SdkPanel>(ads.ActivePanel);
            Shot("2-stand-in-ad");
            host.RunSeconds(1.2f);
            t.Click("Get reward");
            Assert.True(host.RunUntil(() => flow.View?.infoImage?.Sprite == flow.View?.successSprite, 120));
            host.RunSeconds(0.4f);
            // The ad is over here but the success icon is still up, and the game must stay paused
            // until the flow itself ends.
            Assert.Equal(0f, Time.TimeScale);
            Shot("3-success-icon");
            Assert.True(host.RunUntil(() => answer!.IsCompleted, 200));
            Assert.True(answer!.Result);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(1f, AudioSystem.Volume);
            host.RunSeconds(0.4f);
            // Checked after a further 0.4 seconds, so the overlay need not be gone at the moment
            // the task completes.
            Assert.False(flow.IsLoaded);
            Shot("4-restored");

            // The step the ad covers at once: the spinning wait panel.
            host.RunUntilComplete(flow.LoadAsync(), 10);
            // RewardedAdFlow was started on an overlay that was not loaded by the test. These
            // smaller steps are used between an explicit LoadAsync and End instead.
            flow.StartWithInfo(PopupFlow.PopupFlowImage.loading, PopupFlow.AD_DISPLAY_SOON);
            host.RunSeconds(0.8f);
            Shot("5-ad-display-soon");
            flow.UpdateInfo(PopupFlow.PopupFlowImage.error, "");
            host.RunSeconds(0.5f);
            Shot("6-error-icon");
            host.RunUntilComplete(flow.End(), 60);

            // The consent question as the start-up asks it: through the consent service and the game's process.
            var consent = Services.InitAsync<Regulation>();
            host.RunSeconds(0.8f);
            // The service start stays pending for as long as the question is unanswered, which is
            // what holds back a start-up that awaits it.
            Assert.False(consent.IsCompleted);
            Shot("7-consent");
            // The same button took a click earlier, so an unchanged count shows that the open
            // question keeps clicks away from the game behind it.
            int before = clicks();
            t.Click(debugButton.RectTransform);
            Assert.Equal(before, clicks());
            var modal = flow.View!.modalParent!.Transform.GetChild(0).Object.GetComponent<ModalPopup>()!;
            t.Click(modal.modalOk!.RectTransform);
            host.RunUntilComplete(consent, 60);
            // A single press of the ok button stores both consents.
            Assert.Equal(1, Preferences.GetInt(Regulation.GDPR_CONSENT_KEY));
            Assert.Equal(1, Preferences.GetInt(Regulation.CPRA_CONSENT_KEY));
            // A new process object, not the one that asked, also finds nothing left to ask.
            Assert.False(new PomletGDPRProcess().ShouldAskForConsent);
            Assert.False(flow.IsLoaded);

            host.RunUntilComplete(flow.LoadAsync(), 10);
            // The task carries the player's choice: Cancel gives false. Answering does not end the
            // overlay here, so the test calls End itself.
            var quit = flow.StartWithModal("Do you want to quit the game?", "Quit", "Cancel");
            host.RunSeconds(0.8f);
            Shot("8-quit-question");
            t.Click("Cancel");
            Assert.False(host.RunUntilComplete(quit, 60));
            host.RunUntilComplete(flow.End(), 60);

            var first = TestHost.Picture(shots[0]);
            // Index 6 is the seventh picture, 7-consent; index 0 is the game before any overlay.
            var consentShot = TestHost.Picture(shots[6]);
            // The dimming layer darkens the game behind the question.
            var behind = TestHost.Pixel(first, new Vector2(20, 20));
            var dimmed = TestHost.Pixel(consentShot, new Vector2(20, 20));
            // The three channels are summed, and the sum must fall by more than 60: a pixel
            // summing to 200 before has to end below 140. The margin keeps a tiny rendering
            // difference from passing as dimming.
            Assert.True(dimmed.Item1 + dimmed.Item2 + dimmed.Item3 + 60 < behind.Item1 + behind.Item2 + behind.Item3, $"{dimmed} should be darker than {behind}");
        }
    }

    /// <summary>The overlay's texts as the game's English file would carry them.</summary>
    private static LocalizationSettings English()
    {
        var file = DataAsset.Create<LanguageFile>("English");
        file.language = SystemLanguage.English;
        file.translations.AddRange(new[]
        {
            new Translation("ACCEPT", "I agree"),
            new Translation(ConsentContent.TitleKey, "Your privacy"),
            new Translation(ConsentContent.TextKey, "We use your data to show you ads and to improve the game. Read how in our privacy policy."),
            new Translation(ConsentContent.LinkKey, "Privacy policy"),
        });
        var settings = DataAsset.Create<LocalizationSettings>();
        settings.translations.Add(file);
        return settings;
    }

    /// <summary>
    /// Makes the game screen that the overlay covers: a title and a clickable button, returned with
    /// a way to read how often it was clicked.
    /// </summary>
    private static (Button, Func<int>) GameBehind()
    {
        var canvas = Canvas.Create("Game UI");
        var title = Box(canvas.Object, "Title", new Vector2(0, 300), new Vector2(900, 160));
        var text = title.Object.AddComponent<Text>();
        text.Value = "Revive?";
        text.FontSize = 90;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        var rt = Box(canvas.Object, "Debug Button", new Vector2(0, -200), new Vector2(600, 160));
        rt.Object.AddComponent<Image>().Color = new Color(0.95f, 0.55f, 0.25f);
        var button = rt.Object.AddComponent<Button>();
        var label = Box(rt.Object, "Label", Vector2.Zero, new Vector2(600, 160)).Object.AddComponent<Text>();
        label.Value = "Watch an ad";
        label.FontSize = 60;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        // The label is as large as the button and lies over it, so it must not take the pointer in
        // the button's place.
        label.RaycastTarget = false;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // A function is returned because a plain number would be copied now and stay 0, while this
        // reads the live counter.
        return (button, () => clicks);
    }

    private static RectTransform Box(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        // With anchors and pivot all in the middle, the position is an offset from the parent's
        // centre and SizeDelta is the full size.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
