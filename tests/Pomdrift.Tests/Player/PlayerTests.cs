/*
 * Plays the game without a window and checks that the profile, the ledger and the save agree. Four
 * of the tests drive a HeadlessPlayer with a fixed seed over a folder of their own: they set its
 * choices, play a number of games, then compare its stats and ledger with ProfileService.Profile.
 * The last one works a GameDriver screen by screen from a save it wrote itself and reads the
 * result back from disk.
 */
using engine;
using engine.tests;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.testing;
using pomdrift.tests.endtoend;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.tests.player;

/// <summary>
/// The headless player over a few games: a new player through the first run, a returning one with a purchase and a
/// restart of the program, and the ledger catching gold that came from nowhere.
/// </summary>
public class PlayerTests
{
    /// <summary>
    /// A new GUID for each call keeps one test from reading the save that another left behind.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Called from finally blocks, where an exception thrown by the cleanup would replace the
    /// failed assertion, so a locked or missing folder is ignored.
    /// </summary>
    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_new_player_plays_through_the_first_run_and_on_with_every_check_agreeing()
    {
        var folder = NewFolder();
        try
        {
            // Declared inside the try, so the player is disposed before the finally block deletes
            // its folder.
            using var p = new HeadlessPlayer(folder, seed: 3, fresh: true);
            p.Play(4);
            var profile = ProfileService.Profile!;
            Assert.Equal(FTUEStep.Over, profile.FTUEStage);
            Assert.Equal(4, p.Ledger.Games);
            // The first run's spin and its capsule were played.
            Assert.True(p.Stats.Spins >= 1 && p.Stats.CapsuleDraws >= 1, "spins " + p.Stats.Spins + ", draws " + p.Stats.CapsuleDraws);
            Assert.True(profile.OwnedCount >= 2);
            Assert.Empty(p.Game.ErrorLines());
        }
        finally { Delete(folder); }
    }

    [Fact]
    public void A_returning_player_buys_a_skin_and_plays_on_across_a_restart_with_every_check_agreeing()
    {
        var folder = NewFolder();
        try
        {
            using var p = new HeadlessPlayer(folder, seed: 5, fresh: false);
            p.Choices.Gallery = 1.0;
            p.Choices.Home = 1.0;
            // With random restarts off, the explicit Restart below is the only one, which the
            // count of 1 at the end relies on.
            p.Choices.Restart = 0.0;
            p.Play(1);
            Assert.Equal(1, p.Stats.Purchases);
            p.Choices.Gallery = 0.0;
            p.Play(1);
            // Taken before the restart, to compare with the profile that the restarted program
            // holds.
            int gold = p.Ledger.Gold;
            p.Restart();
            Assert.Equal(gold, ProfileService.Profile!.Gold);
            p.Play(1);
            // Three games are played here, so a total of 15 means the returning player starts with
            // 12 already counted.
            Assert.Equal((1, 15), (p.Stats.Restarts, p.Ledger.Games));
            Assert.Equal(15, ProfileService.Profile!.GamesCount);
            Assert.Empty(p.Game.ErrorLines());
        }
        finally { Delete(folder); }
    }

    [Fact]
    public void Every_revive_brings_the_creature_back_where_it_plays_on()
    {
        var folder = NewFolder();
        try
        {
            using var p = new HeadlessPlayer(folder, seed: 11, fresh: false);
            var c = p.Choices;
            (c.Revive, c.Challenge, c.Restart, c.Gallery, c.SettingsVisit, c.Capsule) = (1, 0, 0, 0, 0, 0);
            // Each revive is checked as it happens: alive at the countdown's end and a second after.
            p.Play(30);
            Assert.True(p.Stats.Revives >= 15, "revives " + p.Stats.Revives);
            Assert.Empty(p.Game.ErrorLines());
        }
        finally { Delete(folder); }
    }

    [Fact]
    public void Gold_that_no_coin_popup_or_price_explains_fails_the_next_check_with_its_amount()
    {
        var folder = NewFolder();
        try
        {
            using var p = new HeadlessPlayer(folder, seed: 5, fresh: false);
            p.Choices.Home = 1.0;
            p.Choices.Gallery = 0.0;
            // A first game that passes its checks shows that the books balanced before the extra
            // gold arrives.
            p.Play(1);
            // Gold from nowhere, as a fault in the game would give it.
            ProfileService.Profile!.EarnGold(7);
            var e = Assert.Throws<LedgerException>(() => p.Play(1));
            Assert.Contains("(+7 unexplained)", e.Message);
            // The start of the message pins down which check caught the gold: the one at the
            // menu's arrival, not a later one.
            Assert.StartsWith("the profile in memory after the menu's arrival: gold is ", e.Message);
        }
        finally { Delete(folder); }
    }

    [Fact]
    public void A_lost_challenge_try_is_counted_in_the_save_on_disk_as_soon_as_it_ends()
    {
        using var d = new GameDriver(notificationsAsked: true);
        var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
        Screens.Get<GameScreen>().fixedEndlessSeed = Playing.Seed;
        // The save has to be on disk before Boot, which starts the game from it. With the first
        // run over and 5 games played, the lost try must bring the count to 6.
        Assert.True(d.Run(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { ftueStage = (int)FTUEStep.Over, gamesPlayed = 5, lastRewardCalendar = DeviceInfo.UtcNow.Ticks })));
        d.Boot();
        d.WaitFor<MainMenu>();
        d.Click("Play");
        d.WaitForStartup();
        d.WaitFor<ChallengePregameScreen>();
        d.Click("Play Button");
        d.WaitFor<ChallengeIngameScreen>();
        d.SwingToDeath();
        var result = d.WaitFor<ChallengeEndGameScreen>();
        Assert.False(result.success);
        d.Step(30);
        // Loads the file itself instead of asking ProfileService, so a count that was only raised
        // in memory fails the test.
        var (ok, stored) = d.Run(saver.Load(ProfileService.SAVE_NAME));
        Assert.True(ok);
        Assert.Equal(6, stored.gamesPlayed);
        Assert.Empty(d.ErrorLines());
    }
}
