/*
 * Checks the score overlay over a run: digit padding, the best score and its banner, gold, power
 * icons, flames and memory use per frame. Run stores a best score in the profile, then takes
 * ScoreUI through load, setup, execute, pregame, a score of 0 and game start; most tests go on
 * from there with UpdateScore. Shown reads a counter back as text. Calling Pregame again starts a
 * new run on the same overlay, which makes the banner available once more and undoes the
 * end-of-game zoom.
 */
using engine;
using engine.ui;
using pomdrift.game.ui;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.tests.runoverlays;

/// <summary>The score overlay driven as the game screen drives it: a run's scores, the best score and the flames.</summary>
public class ScoreUITests
{
    /// <summary>
    /// The best score is stored before the overlay loads, and the score is put to 0 before the game
    /// starts, so every test begins from the same shown value.
    /// </summary>
    private static ScoreUI Run(RunOverlaysKit k, int best)
    {
        k.Profile.BestScore = best;
        var score = k.Loaded<ScoreUI>();
        score.Setup(null);
        score.Execute();
        score.Pregame();
        score.UpdateScore(0);
        score.OnGameStart();
        k.D.Step(2);
        return score;
    }

    /// <summary>
    /// Joins the enabled labels from first to last. Disabled ones are skipped whatever they hold,
    /// so this is what a player would read.
    /// </summary>
    private static string Shown(MultiDigitCounter counter)
    {
        var s = "";
        foreach (var d in counter.digits) if (d.Enabled) s += d.Value;
        return s;
    }

    /// <summary>
    /// Padding counts digits only, so -5 with three digits becomes -005 and needs a fourth label
    /// for the sign. With too few labels the end is cut: 1234 on three labels reads 123. With too
    /// many, the rest are switched off: 42 on six labels leaves four off.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 3, "007")]
    [InlineData(0, 3, 3, "000")]
    [InlineData(1234, 3, 4, "1234")]
    [InlineData(1234, 3, 3, "123")]
    [InlineData(-5, 3, 4, "-005")]
    [InlineData(42, 1, 6, "42")]
    public void The_counter_pads_to_its_digits_and_hides_the_labels_past_the_number(int n, int minDigits, int labels, string shown)
    {
        using var k = new RunOverlaysKit();
        var counter = new SceneObject("Counter").AddComponent<MultiDigitCounter>();
        counter.minDigits = minDigits;
        counter.digits = new Text[labels];
        for (int i = 0; i < labels; i++) counter.digits[i] = new SceneObject("Digit " + i, counter.Object).AddComponent<Text>();
        counter.UpdateCounter(n);
        Assert.Equal(shown, Shown(counter));
        Assert.Equal(shown.Length, counter.ShownCount);
    }

    /// <summary>
    /// The limit is strict: with a record of 100 the display comes on above 80, so 80 leaves it off
    /// and 81 turns it on.
    /// </summary>
    [Theory]
    [InlineData(79, false)]
    [InlineData(80, false)]
    [InlineData(81, true)]
    public void The_best_score_comes_on_within_twenty_points_of_the_record_and_stays(int score, bool on)
    {
        using var k = new RunOverlaysKit();
        var ui = Run(k, 100);
        var view = ui.View!;
        ui.UpdateScore(score);
        Assert.Equal(on, view.BestShown);
        Assert.Equal("100", Shown(view.bestScore!));
        // The counter's leading zeros are trimmed before comparing, so 079 matches 79. The PadLeft
        // matters only for a score of 0, which the trim would leave empty.
        Assert.Equal(score.ToString(), Shown(view.score!).TrimStart('0').PadLeft(score.ToString().Length, '0'));
        ui.UpdateScore(score + 1);
        // One point more takes the 80 row over the limit, while the 79 row lands on 80 and stays
        // off.
        Assert.Equal(score + 1 > 80, view.BestShown);
        if (on)
        {
            // It stays on, whatever the score does after.
            ui.UpdateScore(10);
            Assert.True(view.BestShown);
        }
    }

    [Fact]
    public void A_beaten_best_raises_the_profile_and_plays_the_banner_once_a_run()
    {
        using var k = new RunOverlaysKit();
        var ui = Run(k, 100);
        var banner = ui.View!.bestScoreBanner!;
        // Equalling the record is not beating it, so the banner's trigger stays unset.
        ui.UpdateScore(100);
        Assert.False(banner.GetTrigger("BANNER_IN"));
        ui.UpdateScore(101);
        Assert.Equal(101, k.Profile.BestScore);
        Assert.True(banner.GetTrigger("BANNER_IN"));
        Assert.Equal("101", Shown(ui.View.bestScore!));
        // These frames let the animator use up the trigger and enter its state. The later check at
        // 150 therefore shows that the trigger was not set again, not that it was still waiting.
        k.D.Step(2);
        Assert.Equal("Banner In", banner.CurrentState.Name);
        ui.UpdateScore(150);
        Assert.Equal(150, k.Profile.BestScore);
        Assert.False(banner.GetTrigger("BANNER_IN"));

        // The next game is a new run: its record plays the banner again.
        ui.Pregame();
        ui.UpdateScore(0);
        ui.UpdateScore(151);
        Assert.True(banner.GetTrigger("BANNER_IN"));
    }

    [Fact]
    public void The_hidden_banner_s_rays_stand_still_and_leave_the_score_s_layout_alone_and_turn_once_it_plays()
    {
        using var k = new RunOverlaysKit();
        var ui = Run(k, 100);
        var banner = ui.View!.bestScoreBanner!;
        var rays = banner.Transform.Find("Rays")!;
        var canvas = rays.Object.GetComponent<RectTransform>()!.Canvas!;
        bool marked = false;
        // Looks at the canvas late in each frame and keeps a true once seen, so a single dirty
        // frame among the 20 is enough to fail the test.
        using var watch = k.D.Host.AddHook(FramePhase.Late, () => marked |= canvas.LayoutDirty);
        // The overlay's entrance over.
        k.Seconds(2f);
        // Layout work done during the entrance is forgotten; only the idle frames from here on
        // count.
        marked = false;
        var still = rays.LocalRotation;
        k.D.Step(20);
        Assert.False(marked, "the score's canvas was laid out again with nothing shown changed");
        Assert.Equal(still, rays.LocalRotation);

        ui.UpdateScore(101);
        k.D.Step(10);
        Assert.Equal("Banner In", banner.CurrentState.Name);
        Assert.NotEqual(still, rays.LocalRotation);
    }

    /// <summary>
    /// With a stored best of 0, every point of the run is a new record. The profile follows each
    /// one, to 1 and then to 30, but the banner stays quiet for the whole run.
    /// </summary>
    [Fact]
    public void A_first_run_setting_a_best_of_one_plays_no_banner_then_or_later_in_the_run()
    {
        using var k = new RunOverlaysKit();
        var ui = Run(k, 0);
        var banner = ui.View!.bestScoreBanner!;
        ui.UpdateScore(1);
        Assert.Equal(1, k.Profile.BestScore);
        Assert.False(banner.GetTrigger("BANNER_IN"));
        ui.UpdateScore(2);
        ui.UpdateScore(30);
        Assert.Equal(30, k.Profile.BestScore);
        Assert.False(banner.GetTrigger("BANNER_IN"));
    }

    [Fact]
    public void A_score_already_shown_changes_nothing_not_even_for_a_new_best()
    {
        using var k = new RunOverlaysKit();
        var ui = Run(k, 500);
        var view = ui.View!;
        view.SetScore(12, 500);
        // Same score, lower best: if this call were not ignored, the best would read 10 and, with
        // 12 above 10 - 20, the display would come on. A new best reaches the view only along with
        // a changed score.
        view.SetScore(12, 10);
        Assert.Equal("500", Shown(view.bestScore!));
        Assert.False(view.BestShown);
    }

    [Fact]
    public void The_gold_shows_the_profile_gold_and_follows_it_while_the_overlay_runs()
    {
        using var k = new RunOverlaysKit();
        // Emptying the purse first makes the totals exact: 37, then 42, 50 and 51.
        k.Profile.SpendGold(k.Profile.Gold, true);
        k.Profile.EarnGold(37, true);
        var ui = Run(k, 10);
        var gold = ui.View!.gold!;
        Assert.Equal("37G", gold.Value);
        k.Profile.EarnGold(5, true);
        Assert.Equal("42G", gold.Value);
        k.D.Run(ui.CancelAsync());
        k.Profile.EarnGold(8, true);
        // After the cancel the label keeps its last text, while the Gold property below still
        // gives the profile's 50.
        Assert.Equal("42G", gold.Value);
        Assert.Equal(50, ui.Gold);

        // The next visit of the game loads the overlay again, with a new view that follows the gold in its turn.
        k.D.Run(ui.UnloadAsync());
        k.D.Run(ui.LoadAsync());
        ui.Execute();
        k.Profile.EarnGold(1, true);
        // The label is fetched from the view again because the local variable still refers to the
        // one that was unloaded.
        Assert.Equal("51G", ui.View!.gold!.Value);
        k.D.Run(ui.CancelAsync());
    }

    /// <summary>
    /// A power shows its icon only when its skin is shiny, and then only its own icon. The null row
    /// keeps the skin the profile starts with.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, false)]
    [InlineData(SkinPower.goldProbaUp, false, false, false)]
    [InlineData(SkinPower.goldProbaUp, true, true, false)]
    [InlineData(SkinPower.goldValueUp, true, false, true)]
    public void The_power_icons_show_the_shiny_powers_of_the_profile(SkinPower? power, bool shiny, bool probaUp, bool twice)
    {
        using var k = new RunOverlaysKit();
        if (power is { } p)
        {
            var skin = Services.Get<SkinsService>().Skins.First(s => s.Power == p);
            k.Profile.UnlockSkin(skin, shiny);
            k.Profile.ChangeSkin(skin);
        }
        // The skin is changed before this load and the overlay is never executed, so the icons
        // must be set while loading.
        var ui = k.Loaded<ScoreUI>();
        Assert.Equal(probaUp, ui.View!.goldProbaUp!.ActiveSelf);
        Assert.Equal(twice, ui.View.goldMultiplier!.ActiveSelf);
    }

    /// <summary>
    /// A step fires when it is above the old score and at or below the new one. So 99 to 100 fires
    /// 100, 100 to 101 fires nothing, and 240 to 510 fires both 250 and 500.
    /// </summary>
    [Theory]
    [InlineData(99, 100, new[] { 100 })]
    [InlineData(99, 101, new[] { 100 })]
    [InlineData(100, 101, new int[0])]
    [InlineData(101, 249, new int[0])]
    [InlineData(240, 510, new[] { 250, 500 })]
    public void Every_step_crossed_or_reached_by_one_update_fires_its_flame(int from, int to, int[] fired)
    {
        using var k = new RunOverlaysKit();
        // A best of 10000 keeps records and their banner out of this test.
        var ui = Run(k, 10000);
        var flames = ui.View!.flames!;
        ui.UpdateScore(from);
        // Reaching the starting score can fire flames of its own, as going from 0 to 240 passes
        // 100, so only the difference from here is compared.
        int before = flames.FiredCount;
        var seen = new List<int>();
        ui.UpdateScore(to);
        Assert.Equal(fired.Length, flames.FiredCount - before);
        if (fired.Length > 0)
        {
            // When one update fires several steps, the highest is the one left on display: 500 for
            // 240 to 510.
            Assert.Equal(fired[^1], flames.LastFired!.step);
            Assert.Equal(fired[^1].ToString(), flames.scoreText!.Value);
            Assert.Equal(flames.LastFired.ps2Color, flames.ps2!.StartColor.Min);
            Assert.True(flames.loopPlaying);
            Assert.True(flames.scoreAnimator!.GetTrigger("ShowFlammes"));
        }
    }

    [Fact]
    public void Stopped_flames_turn_new_particles_transparent_and_fall_silent()
    {
        using var k = new RunOverlaysKit();
        var ui = Run(k, 10000);
        var flames = ui.View!.flames!;
        ui.UpdateScore(100);
        k.Seconds(1f);
        Assert.True(flames.fireLoopSound!.IsPlaying);
        Assert.InRange(flames.fireLoopSound.Volume, 0.8f, 1f);
        ui.PostGame();
        Assert.False(flames.loopPlaying);
        Assert.False(flames.fireLoopSound.IsPlaying);
        // The start colour applies to particles yet to be emitted; those already in the air keep
        // the colour they were born with.
        Assert.Equal(0f, flames.ps1!.StartColor.Max.A);
        Assert.Equal(0f, flames.ps2!.StartColor.Min.A);
        // The end of the game brings the best score on even though 100 is nowhere near the 10000
        // record.
        Assert.True(ui.View.Zoomed && ui.View.BestShown);
        ui.Pregame();
        Assert.False(ui.View.Zoomed);
    }

    [Fact]
    public void The_score_flames_hint_and_water_allocate_nothing_per_frame_while_they_play()
    {
        using var k = new RunOverlaysKit();
        var ui = Run(k, 50);
        var water = k.Loaded<WaterScreen>();
        var pause = k.Loaded<PauseScreen>();
        var tuto = k.Loaded<TutoScreen>();
        pause.ShowPauseButton();
        // 100 both beats the best of 50 and reaches a flame step, so the banner and the flames
        // play together.
        ui.UpdateScore(100);
        tuto.Execute();
        water.Execute();
        // Two seconds let first-use allocations and entrances pass before counting starts. The
        // counter covers the current thread only.
        k.Seconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        k.D.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Counting_the_score_allocates_nothing_after_warm_up()
    {
        using var k = new RunOverlaysKit();
        var ui = Run(k, 3500);
        // Between two steps, the best score beaten half-way, the best display coming on.
        for (int s = 3001; s < 3100; s++) ui.UpdateScore(s);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // This range takes in both changes around the 3500 record: the display comes on at 3481
        // and the record falls at 3501.
        for (int s = 3100; s < 4900; s++) ui.UpdateScore(s);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(4899, k.Profile.BestScore);
    }
}
