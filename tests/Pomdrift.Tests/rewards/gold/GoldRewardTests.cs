/*
 * Tests the gold popup without a window: which parts its flags show, how the coin burst is laid
 * out, and how it closes. Shown does the common start, which is profile, setup, load and execute,
 * and leaves the answer as an open task in Result. The tests then move the clock to chosen
 * moments, press something, and look at the view, the task and the back key. BackButton is one
 * shared instance, so its action count is compared with the one taken before the popup loaded,
 * while its block count must come back to zero.
 */
using pomdrift.testing;
using engine;
using engine.ui;
using pomdrift.rewards.gold;
using voskador.core;

namespace pomdrift.tests.afterrun;

public class GoldRewardTests
{
    /// <summary>
    /// One popup, set up, loaded and already executing when the constructor returns. Disposing it
    /// disposes the driver.
    /// </summary>
    private sealed class Shown : IDisposable
    {
        /// <summary>
        /// Field initialisers run from top to bottom, so the driver exists before the screen is
        /// asked for.
        /// </summary>
        public readonly GameDriver Kit = AfterRun.Driver();
        public readonly GoldReward Popup = Screens.Get<GoldReward>();
        public Task<bool> Result = Task.FromResult(false);
        /// <summary>
        /// Taken after the profile has started and before the popup loads, so a difference from it
        /// belongs to the popup.
        /// </summary>
        public int BackActionsBefore;

        public GoldRewardPopup View => Popup.View!;

        public Shown(int value, bool isGatcha, bool canDouble, bool enableOk, float hideDelay = 0f)
        {
            Kit.StartProfile();
            BackActionsBefore = BackButton.Instance.Count;
            Popup.PreloadSetup(value, isGatcha, canDouble, enableOk, hideDelay);
            Kit.Run(Popup.LoadAsync());
            // Loading alone must show nothing; the content stays inactive until the popup is
            // executed.
            Assert.False(View.activationGO!.ActiveSelf);
            Result = Popup.ExecuteWithResult();
        }

        /// <summary>Until the buttons have slid in.</summary>
        public void WaitForButtons() => Kit.Seconds(View.showButtonsDelay + 0.35f);

        public void Dispose() => Kit.Dispose();
    }

    /// <summary>
    /// The eight rows are all the combinations of the three flags.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(true, true, true)]
    public void The_flags_choose_the_banner_the_burst_and_the_buttons(bool isGatcha, bool canDouble, bool enableOk)
    {
        using var s = new Shown(isGatcha ? 0 : 150, isGatcha, canDouble, enableOk, isGatcha ? 0.2f : 0f);
        var v = s.View;
        s.WaitForButtons();
        // A capsule cannot be doubled, so canDouble has no effect when isGatcha is set.
        bool doubleShown = canDouble && !isGatcha;
        Assert.Equal((doubleShown, enableOk), (v.doubleButton!.Object.ActiveInHierarchy, v.okButton!.Object.ActiveInHierarchy));
        Assert.Equal((!isGatcha, isGatcha), (v.goldRewardGO!.ActiveSelf, v.pomletRewardGO!.ActiveSelf));
        Assert.Equal(!isGatcha, v.goldEffect!.Object.ActiveSelf);
        // 150 gold is held to 60 coins, and a capsule has no coins at all.
        Assert.Equal(isGatcha ? 0 : 60, v.goldEffect.GoldPieces.Count);
        Assert.Equal(v.buttonPanelInPos, v.buttonPanel!.AnchoredPosition);
        // The popup has added exactly one back action, and the block that held the key during the
        // entrance has been lifted.
        Assert.Equal(s.BackActionsBefore + 1, BackButton.Instance.Count);
        Assert.Equal(0u, BackButton.Instance.BlockCount);
        // The banner has come in.
        var banner = isGatcha ? v.pomletRewardAnimator! : v.goldRewardAnimator!;
        Assert.True(banner.GetBool(GoldRewardPopup.GAIN_IN));
        Assert.Equal(1f, banner.GetComponent<CanvasGroup>()!.Alpha);
        if (!isGatcha) Assert.Equal("150 g", v.goldEffect.goldText!.Value);

        // The player closes it the way it offers: OK, else the double button, else only the back key.
        bool expected = !enableOk && doubleShown;
        if (enableOk) s.Kit.Click("OK");
        else if (doubleShown) s.Kit.Click("Double");
        else s.Kit.PressBack();
        // The answer is there right after the press; it does not wait for the unload below.
        Assert.True(s.Result.IsCompleted);
        Assert.Equal(expected, s.Result.Result);
        Assert.Equal(s.BackActionsBefore, BackButton.Instance.Count);
        s.Kit.Run(s.Popup.UnloadAsync());
        Assert.Equal(ScreenState.Unloaded, s.Popup.State);
        Assert.Empty(s.Kit.Errors);
    }

    /// <summary>
    /// The rows lie on both sides of the limit: 60 gold gives 60 coins and 61 still gives 60. Zero
    /// gold must work too, with an empty burst.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(60, 60)]
    [InlineData(61, 60)]
    [InlineData(1000, 60)]
    public void The_burst_has_a_coin_per_gold_up_to_60_spread_round_and_flying_out(int value, int coins)
    {
        using var s = new Shown(value, false, false, true);
        var effect = s.View.goldEffect!;
        // Before its delay has passed the burst is still inactive, though its text is already set.
        s.Kit.Seconds(0.05f);
        Assert.False(effect.Object.ActiveSelf);
        Assert.Equal(value + " g", effect.goldText!.Value);
        s.Kit.Seconds(s.View.goldEffectDelay + 0.05f);
        Assert.True(effect.Object.ActiveSelf);
        Assert.Equal(coins, effect.GoldPieces.Count);
        Assert.Equal(coins, effect.GoldDistance.Count);
        // The full value is kept: with 1000 gold there are 60 coins but goldNumber stays 1000.
        Assert.Equal(value, effect.goldNumber);
        // Each coin after the first sits on its own turn of the circle: (r + i) × (360 / count) degrees, r in [0.2, 0.8].
        for (int i = 1; i < coins; i++)
        {
            // Both operands are integers, so the step is a whole number: 7 coins give 51, not
            // 51.43, and coin 3 then lies between 163.2 and 193.8 degrees. With no coins the loop
            // does not run, so nothing is divided by zero.
            float step = 360 / coins;
            float angle = effect.GoldPieces[i].Transform.Parent!.Object.GetComponent<RectTransform>()!.RotationZ;
            // The remainder keeps the sign of the angle in C#, so a turn is added before the
            // second remainder: -30 becomes 330, which is turn 55 at a step of 6.
            float turns = (((angle % 360f) + 360f) % 360f) / step;
            Assert.InRange(turns, i + 0.2f - 1e-3f, i + 0.8f + 1e-3f);
        }
        // Every coin flies out along its pivot to its own distance, at most 900 over twice the aspect ratio, and settles.
        Assert.All(effect.GoldDistance, d => Assert.InRange(d, 250f, 800f));
        s.Kit.Seconds(1.2f);
        // A coin may still be up to 1 unit short of its distance, but may not have passed it.
        for (int i = 0; i < coins; i++) Assert.InRange(effect.GoldPieces[i].AnchoredX, effect.GoldDistance[i] - 1f, effect.GoldDistance[i] + 1e-3f);
    }

    /// <summary>
    /// The bound is 900 / (2 × width / height), but not under 250. For 540 by 960 that is 900 /
    /// 1.125 = 800, for 1920 by 1080 it is 253.125, and for 2560 by 1080 it would be about 190, so
    /// 250 holds.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 800f)]
    [InlineData(1080, 1920, 800f)]
    [InlineData(1920, 1080, 253.125f)]
    // Wider than 1.8 : 1 the bound would fall below the nearest distance; it stops there instead.
    [InlineData(2560, 1080, 250f)]
    [InlineData(1800, 1000, 250f)]
    public void The_farthest_coin_distance_follows_the_window(int width, int height, float farthest) =>
        Assert.Equal(farthest, GoldEffect.MaxDistance(width, height), 3);

    [Fact]
    public void The_back_key_is_blocked_until_the_buttons_come_then_closes_without_an_exit()
    {
        using var s = new Shown(50, false, true, true);
        s.Kit.Seconds(0.2f);
        Assert.Equal(1u, BackButton.Instance.BlockCount);
        // This press comes while the key is blocked. It must be lost, not stored up to close the
        // popup later.
        s.Kit.PressBack();
        Assert.False(s.Result.IsCompleted);
        s.WaitForButtons();
        s.Kit.PressBack();
        Assert.True(s.Result.IsCompleted);
        Assert.False(s.Result.Result);
        // No CloseTask means that no exit was started, and the content is still active.
        Assert.Null(s.View.CloseTask);
        Assert.True(s.View.activationGO!.ActiveSelf);
        // The unload does not wait for an exit that does not play.
        var unload = s.Popup.UnloadAsync();
        s.Kit.Step(2);
        Assert.True(unload.IsCompleted);
        Assert.Equal(s.BackActionsBefore, BackButton.Instance.Count);
        Assert.Equal(0u, BackButton.Instance.BlockCount);
    }

    [Fact]
    public void A_button_plays_the_exit_the_unload_waits_for_it_and_the_first_answer_wins()
    {
        using var s = new Shown(50, false, true, true, hideDelay: 0.3f);
        s.WaitForButtons();
        // Both buttons in one frame, then the back key during the exit: only the first counts.
        s.View.Double();
        s.View.Quit();
        s.Popup.CompleteExecution(false);
        Assert.True(s.Result.Result);
        Assert.False(s.View.okButton!.Object.ActiveSelf);
        Assert.False(s.View.doubleButton!.Object.ActiveSelf);
        s.Kit.PressBack();
        // The view is held in a local so that its parts can be checked while the unload goes on.
        var v = s.View;
        var unload = s.Popup.UnloadAsync();
        // 0.2 s is still inside the hide delay of 0.3 s, so the coins stay.
        s.Kit.Seconds(0.2f);
        Assert.False(unload.IsCompleted);
        Assert.True(v.goldEffect!.Object.ActiveSelf);
        // About 0.35 s in all: past the delay of 0.3 s, but before the banner's 0.1 s has run out
        // at 0.4 s.
        s.Kit.Seconds(0.15f);
        // After the hide delay: the coins go and the banner plays out for 0.1 s, then the scene goes.
        Assert.False(unload.IsCompleted);
        Assert.False(v.goldEffect.Object.ActiveSelf);
        Assert.False(v.goldRewardAnimator!.GetBool(GoldRewardPopup.GAIN_IN));
        s.Kit.Run(unload);
        Assert.Equal(ScreenState.Unloaded, s.Popup.State);
        Assert.Equal(0u, BackButton.Instance.BlockCount);
    }

    /// <summary>
    /// The buttons' arrival normally lifts the block. Here the unload comes first and has to lift
    /// it itself, or the shared back key would stay dead for the screens that follow.
    /// </summary>
    [Fact]
    public void A_popup_taken_down_before_its_buttons_came_leaves_the_back_key_free()
    {
        using var s = new Shown(50, false, false, true);
        s.Kit.Seconds(0.1f);
        Assert.Equal(1u, BackButton.Instance.BlockCount);
        s.Kit.Run(s.Popup.UnloadAsync());
        s.Kit.Step(2);
        Assert.Equal(0u, BackButton.Instance.BlockCount);
        Assert.Equal(s.BackActionsBefore, BackButton.Instance.Count);
    }
}
