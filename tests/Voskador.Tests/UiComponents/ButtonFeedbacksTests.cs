using System.Numerics;
using engine;
using engine.sdk;
using engine.ui;
using voskador.core;
using voskador.modules.haptics;
using voskador.modules.sound;
using voskador.modules.uicomponents;
using voskador.tests.controls;

namespace voskador.tests.uicomponents;

public class ButtonFeedbacksTests
{
    /// <summary>
    /// A silent mono clip at 8000 samples per second: the default 0.3 s gives 2400 samples. Only
    /// its length matters to the tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.3f) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// Writes to a list shared by several instances, which makes the order across different events
    /// visible. The "init " prefix tells initialisation from triggering.
    /// </summary>
    private sealed class Counting : UIFeedback
    {
        public readonly List<string> log;
        public readonly string name;
        public Counting(List<string> log, string name) { this.log = log; this.name = name; }
        public override void Init() => log.Add("init " + name);
        public override void Trigger() => log.Add(name);
    }

    private static (ButtonFeedbacks Feedbacks, Button Button) MakeButton(ControlsScreen screen, ButtonFeebacksTemplate? template)
    {
        var obj = new SceneObject("button", screen.Canvas.Object);
        // Kept inactive while the components and the template are added, because the feedbacks are
        // initialised on activation and need the template by then.
        obj.SetActive(false);
        var rt = obj.AddComponent<RectTransform>();
        // With anchors and pivot at zero the position is the lower left corner, so the button
        // covers (100, 100) to (400, 200). The tests click at (150, 150) inside it and (900, 900)
        // outside it.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(300, 100);
        rt.AnchoredPosition = new Vector2(100, 100);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var feedbacks = obj.AddComponent<ButtonFeedbacks>();
        feedbacks.template = template;
        obj.SetActive(true);
        return (feedbacks, button);
    }

    /// <summary>
    /// Press and release each get a step of their own, so the UI sees two separate changes of the
    /// mouse button.
    /// </summary>
    private static void Click(ControlsScreen screen, Vector2 at)
    {
        screen.Mouse(0, true, at);
        screen.Step();
        screen.Mouse(0, false, at);
        screen.Step();
    }

    [Fact]
    public void A_click_plays_the_templates_sound_and_light_vibration()
    {
        using var screen = new ControlsScreen();
        var vibration = new VibrationStandIn(SdkMode.Scripted);
        PlatformSdks.Vibration = vibration;
        var sound = DataAsset.Create<Sound>("click");
        sound.audioClips.Add(Clip("click"));
        var template = DataAsset.Create<ButtonFeebacksTemplate>("menu button");
        template.clickFeedbacks.Add(new VoskSoundFeedback { sound = sound });
        template.clickFeedbacks.Add(new HapticFeedback { profile = HapticProfile.LightImpact });
        MakeButton(screen, template);
        // A button takes presses once it has stood shown a moment.
        screen.Host.Host.RunSeconds(engine.ui.Selectable.SettleSeconds + 0.05f);

        Click(screen, new Vector2(150, 150));
        Assert.True(sound.Source!.IsPlaying);
        var record = Assert.Single(vibration.Records);
        Assert.Equal(VibrationPreset.LightImpact, record.Preset);

        // Outside the button: nothing.
        Click(screen, new Vector2(900, 900));
        // The records are not cleared between the clicks, so a single entry here means the second
        // click added nothing.
        Assert.Single(vibration.Records);
    }

    [Fact]
    public void Each_event_plays_its_own_list_in_order_skipping_missing_entries()
    {
        using var screen = new ControlsScreen();
        var log = new List<string>();
        var template = DataAsset.Create<ButtonFeebacksTemplate>("t");
        template.downFeedbacks.Add(new Counting(log, "down"));
        template.upFeedbacks.Add(new Counting(log, "up"));
        // A null entry ahead of a real one: both initialisation and triggering have to step over
        // it and still reach "click".
        template.clickFeedbacks.Add(null);
        template.clickFeedbacks.Add(new Counting(log, "click"));
        template.pointerEnterFeedbacks.Add(new Counting(log, "enter"));
        template.pointerExitFeedbacks.Add(new Counting(log, "exit"));
        var (_, button) = MakeButton(screen, template);
        // Activation alone initialises the lists, in the order down, up, click, enter, exit,
        // before any input arrives.
        Assert.Equal(new[] { "init down", "init up", "init click", "init enter", "init exit" }, log);
        // A button takes presses once it has stood shown a moment.
        screen.Host.Host.RunSeconds(engine.ui.Selectable.SettleSeconds + 0.05f);
        log.Clear();
        Click(screen, new Vector2(150, 150));
        // Click never moves the pointer away, yet "exit" is logged: it follows the release, after
        // "click".
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, log);

        log.Clear();
        // A button that is not interactable silences the whole template, including the enter and
        // exit lists and not just the click.
        button.Interactable = false;
        Click(screen, new Vector2(150, 150));
        Assert.Empty(log);
    }

    [Fact]
    public void Without_a_template_or_a_button_component()
    {
        using var screen = new ControlsScreen();
        MakeButton(screen, null);
        Click(screen, new Vector2(150, 150));
        Assert.DoesNotContain(screen.Host.Logs, l => l.Type is LogType.Error or LogType.Exception);

        // A plain element without a button always plays.
        var log = new List<string>();
        var template = DataAsset.Create<ButtonFeebacksTemplate>("t");
        template.clickFeedbacks.Add(new Counting(log, "click"));
        var obj = new SceneObject("plain", screen.Canvas.Object);
        obj.SetActive(false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 100);
        rt.AnchoredPosition = new Vector2(600, 600);
        obj.AddComponent<Image>();
        obj.AddComponent<ButtonFeedbacks>().template = template;
        obj.SetActive(true);
        // The element covers (600, 600) to (700, 700). No settling time is run first, as that wait
        // belongs to the button and there is none here.
        Click(screen, new Vector2(650, 650));
        Assert.Equal(new[] { "init click", "click" }, log);
    }

    [Fact]
    public void Audio_feedbacks_restart_a_source_or_overlap_one_shots()
    {
        using var screen = new ControlsScreen();
        var source = new SceneObject("music box").AddComponent<AudioSource>();
        source.Clip = Clip("box", 1f);
        source.PlayOnEnable = true;
        var restart = new AudioSourceFeedback { source = source };
        // Init takes the source over by clearing PlayOnEnable, so that Trigger is what starts it.
        restart.Init();
        Assert.False(source.PlayOnEnable);
        Assert.False(source.IsPlaying);
        restart.Trigger();
        screen.Step(10);
        Assert.True(source.Time > 0.1f);
        // The source is already more than 0.1 s into its 1 s clip; a second Trigger must take the
        // same source back to exactly 0 and leave it playing.
        restart.Trigger();
        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);

        new AudioClipFeedback().Trigger(); // no clip: nothing
        var shot = new AudioClipFeedback { clip = Clip("pop", 0.1f), volume = 0.5f };
        shot.Trigger();
        shot.Trigger();
        // One-shots live on root objects of their own in the active scene, so two triggers in a
        // row give two objects that sound together instead of one that restarts.
        var shots = SceneManager.ActiveScene!.RootObjects.Where(o => o.GetComponent<OneShotAudio>() is not null).ToList();
        Assert.Equal(2, shots.Count);
        Assert.All(shots, o => Assert.Equal(Vector3.Zero, o.Transform.Position));
        Assert.All(shots, o => Assert.Equal(0.5f, o.GetComponent<AudioSource>()!.Volume));
        // Twelve steps outlast the 0.1 s clip, after which the one-shot objects have to be gone
        // without any call from the test.
        screen.Step(12);
        Assert.DoesNotContain(SceneManager.ActiveScene!.RootObjects, o => o.GetComponent<OneShotAudio>() is not null);
    }

    [Fact]
    public void A_custom_haptic_feedback_restarts_its_haptic()
    {
        using var screen = new ControlsScreen();
        var vibration = new VibrationStandIn(SdkMode.Scripted);
        PlatformSdks.Vibration = vibration;
        var haptic = DataAsset.Create<Haptic>("buzz");
        var feedback = new CustomHapticFeedback { haptic = haptic };
        feedback.Trigger();
        screen.Step(2);
        feedback.Trigger();
        Assert.True(haptic.IsPlaying);
        screen.Step(20);
        Assert.False(haptic.IsPlaying);
        Assert.Equal(2, vibration.Records.Count);
    }
}
