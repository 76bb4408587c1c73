/*
 * Binds single game end buttons to assets built in code and checks what the view shows, without
 * opening the screen itself. Show instantiates a button template under a fresh canvas and calls
 * SetModel, while Painted makes an asset whose colours, icon, effects, action and texts are known.
 * Tests that depend on time step the driver's frames, and the countdown test also replaces the
 * device clock, so the two kinds of time move separately.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.game.ui;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;
using voskador.modules.localization;
using static pomdrift.game.ui.GameEndButton.FX;
using static pomdrift.tests.gameend.GameEndKit;

namespace pomdrift.tests.gameend;

/// <summary>One action button's view bound to an asset: its colours, icon, texts, effects, refresh and mission progress.</summary>
public class GameEndButtonViewTests
{
    /// <summary>
    /// The view comes back bound but still flat, since nothing has called AnimateIn; a test that
    /// needs it at full size has to run that first.
    /// </summary>
    private static GameEndButtonBehaviour Show(GameEndButton asset, string template = GameEndScene.BIG)
    {
        var canvas = Ui.Canvas("Buttons", CanvasOrder.GameEnd);
        var view = SceneObject.Instantiate(Resources.Load<SceneObject>(template)!.GetComponent<GameEndButtonBehaviour>()!, canvas.Transform);
        view.SetModel(asset);
        return view;
    }

    /// <summary>
    /// The three pure colours let a graphic bound to the wrong group show up at once. A null
    /// provider is replaced by the default texts, so an asset that really has no provider has to
    /// come from Make directly.
    /// </summary>
    private static GameEndButton Painted(GameEndButton.FX fx = None, ClickBehaviour? behaviour = null, ContentProvider? provider = null)
    {
        var b = Make("Painted", 1);
        b.mainColor = new Color(1f, 0f, 0f);
        b.secondaryColor = new Color(0f, 1f, 0f);
        b.teriaryColor = new Color(0f, 0f, 1f);
        b.shadowColor = new Color(0.2f, 0.1f, 0f, 0.5f);
        b.icon = GameEndArt.Wheel;
        b.fx = fx;
        b.behaviour = behaviour;
        b.contentProvider = provider ?? new SimpleContentProvider { main = new LocalizedString(GameEndScene.PLAY), sub = new LocalizedString("WATCH AN AD") };
        return b;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_view_takes_the_assets_look_and_texts_and_can_be_pressed_exactly_when_there_is_an_action(bool withAction)
    {
        using var t = Driver();
        t.Start();
        var view = Show(Painted(behaviour: withAction ? new GoToGatcha() : null));
        Assert.Equal(GameEndButtonBehaviour.Flat, view.Transform.LocalScale);
        Assert.Same(GameEndArt.Wheel, view.icon!.Sprite);
        Assert.Equal(withAction, view.button!.Interactable);
        Assert.All(view.mainColorGraphics, g => Assert.Equal(new Color(1f, 0f, 0f), g.Color));
        Assert.All(view.secondaryColorGraphics, g => Assert.Equal(new Color(0f, 1f, 0f), g.Color));
        Assert.All(view.tertiaryColorGraphics, g => Assert.Equal(new Color(0f, 0f, 1f), g.Color));
        // One matching image is enough here, because the list may also hold graphics that are not
        // images; the main text's shadow is checked by itself.
        Assert.Contains(view.shadows, g => g is Image i && i.Color == new Color(0.2f, 0.1f, 0f, 0.5f));
        Assert.Equal(new Color(0.2f, 0.1f, 0f, 0.5f), view.mainText!.ShadowColor);
        Assert.Equal(("Play", "Watch an ad"), (view.mainText.Value, view.subText!.Value));

        t.Run(view.AnimateIn(CancellationToken.None));
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        // The button counts as pressable only once the view has been animated in, and then only if
        // the asset has an action.
        Assert.Equal(withAction, t.VisibleButtons().Any(b => b.Button == view.button));
        t.Run(view.AnimateOut());
        Assert.Equal(GameEndButtonBehaviour.Flat, view.Transform.LocalScale);

        // Without a provider both texts are empty; a missing icon picture hides the icon.
        var bare = Make("Bare", 1);
        // The same view is bound again, so this also shows that the earlier asset's texts and icon
        // do not stay behind.
        view.SetModel(bare);
        Assert.Equal(("", ""), (view.mainText.Value, view.subText.Value));
        Assert.False(view.icon.Object.ActiveSelf);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Glow changes the main graphics only, while Rainbow changes main and secondary and wins when
    /// both are set. Shake gives no material effect; it shows only in the movement measured below.
    /// </summary>
    [Theory]
    [InlineData(None, UiEffect.None, UiEffect.None)]
    [InlineData(Glow, UiEffect.Pulse, UiEffect.None)]
    [InlineData(Rainbow, UiEffect.HueCycle, UiEffect.HueCycle)]
    [InlineData(Glow | Rainbow, UiEffect.HueCycle, UiEffect.HueCycle)]
    [InlineData(Shake, UiEffect.None, UiEffect.None)]
    public void The_effects_give_their_materials_in_order_and_the_shake_moves_the_button_sideways_after_a_second(GameEndButton.FX fx, UiEffect main, UiEffect secondary)
    {
        using var t = Driver();
        t.Start();
        var view = Show(Painted(fx));
        Assert.All(view.mainColorGraphics, g => Assert.Equal(main, g.Effect));
        Assert.All(view.secondaryColorGraphics, g => Assert.Equal(secondary, g.Effect));
        Assert.All(view.tertiaryColorGraphics, g => Assert.Equal(UiEffect.None, g.Effect));

        var shake = view.shakeTransform!;
        var rest = shake.AnchoredPosition;
        float moved = 0f;
        // Stops just short of the first second, when even a shaking button has to be at rest.
        t.Seconds(0.9f);
        Assert.Equal(rest, shake.AnchoredPosition);
        for (int i = 0; i < 40; i++)
        {
            t.Step();
            Assert.Equal(rest.Y, shake.AnchoredPosition.Y);
            // Keeps the largest distance seen over the 40 steps, as a single frame could catch the
            // shake while it crosses its rest position.
            moved = MathF.Max(moved, MathF.Abs(shake.AnchoredPosition.X - rest.X));
        }
        // The lower bound proves a visible movement and the upper one that it stays within the set
        // strength; without the flag there must be no movement at all.
        if ((fx & Shake) != 0) Assert.InRange(moved, 3f, GameEndButtonBehaviour.ShakeStrength);
        else Assert.Equal(0f, moved);
        // The loop ends with the view.
        SceneObject.Destroy(view.Object);
        // Runs on past the destruction, so that a loop still touching the destroyed view would
        // have time to report an error.
        t.Seconds(2f);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_countdown_button_reads_its_texts_again_every_second_and_a_fixed_one_never_does()
    {
        using var t = Driver();
        var now = new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);
        // The lambda reads the local variable, so changing it moves the clock. It is in place
        // before the spin is recorded, which stamps the roll at 12:00:00 and makes the wait read
        // six full hours.
        DeviceInfo.UtcClock = () => now;
        var profile = t.Start();
        profile.SetLuckySpinRolled();
        var fixedText = new SimpleContentProvider { main = new LocalizedString(GameEndScene.PLAY) };
        var timer = Show(Painted(provider: new TimeToLuckySpinProvider()), GameEndScene.LITTLE);
        var plain = Show(Painted(provider: fixedText), GameEndScene.LITTLE);
        Assert.Equal(("Next lucky spin", "Available in 06:00:00"), (timer.mainText!.Value, timer.subText!.Value));
        // Changed after binding: the plain button must go on showing "Play", which proves that it
        // does not read its provider again.
        fixedText.main = new LocalizedString(GameEndScene.CLAIM);

        // The clock jumps three seconds at once, but the text follows only when a second of frames
        // has passed: at 0.9 s it still reads 06:00:00, and at 1.1 s it reads 05:59:57.
        now = now.AddSeconds(3);
        t.Seconds(0.9f);
        Assert.Equal("Available in 06:00:00", timer.subText.Value);
        t.Seconds(0.2f);
        Assert.Equal("Available in 05:59:57", timer.subText.Value);
        now = now.AddSeconds(1);
        t.Seconds(1f);
        Assert.Equal("Available in 05:59:56", timer.subText.Value);
        Assert.Equal("Play", plain.mainText!.Value);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// The fill is progress over objective, so 3 of 5 gives 0.6, and the new mark shows only while
    /// the progress is 0.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "/5", 0f, true)]
    [InlineData(3, "3", "/5", 0.6f, false)]
    [InlineData(5, "5", "/5", 1f, false)]
    public void A_mission_button_shows_the_current_missions_progress(int progress, string shown, string objective, float fill, bool isNew)
    {
        using var t = Driver();
        var profile = t.Start();
        profile.FTUEStage = FTUEStep.Over;
        var missions = Services.Get<Missions>();
        t.Run(missions.RenewMission());
        var mission = missions.CurrentMission!;
        // Loading a save with the mission's own id fixes the objective at 5 whichever mission was
        // drawn. It happens before Show, so the view is bound to these numbers.
        mission.FromMissionSave(new MissionSave { id = mission.Id, objective = 5, progression = progress });
        Assert.Equal(progress, mission.Progression);
        var asset = Painted(provider: new MissionProgressionProvider());
        var view = Show(asset, GameEndScene.MISSION_LITTLE);
        var part = view.GetComponent<GameEndButtonProgression>()!;
        Assert.Equal(mission.MissionName, view.mainText!.Value);
        Assert.Equal((shown, objective), (part.progressText!.Value, part.objectiveText!.Value));
        Assert.Equal(fill, part.fillImage!.FillAmount, 3);
        Assert.Equal(isNew, part.newImage!.ActiveSelf);
        Assert.Empty(t.Errors);
    }
}
