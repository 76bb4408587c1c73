using engine;
using engine.sdk;
using pomdrift.challenges;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.mainmenu;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.rewards.skin;
using pomdrift.skins;
using pomdrift.testing;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.tests.endtoend;

/// <summary>
/// One visit of real runs on a data folder, then the program started again on it: what the runs did to a points
/// mission, the day's challenge and the profile is in their saves and back in the services.
/// </summary>
public class SavesAcrossRestartTests
{
    private static EncryptedJsonFileSaver<ProfileSave> ProfileSaver => new() { Password = Settings.Get<ProfileSettings>().SavePassword };

    private static string Read(string save) => File.ReadAllText(PersistentData.File(save + ".vdr"));

    private static GameDriver Start(string folder)
    {
        var d = new GameDriver(dataFolder: folder, notificationsAsked: true);
        Screens.Get<GameScreen>().fixedEndlessSeed = Playing.Seed;
        return d;
    }

    /// <summary>Ends the visit through the program's quit, which saves the profile.</summary>
    private static void Quit(GameDriver d)
    {
        Application.Quit();
        AppRunner.Run(d.Host, 600);
        Assert.True(d.App!.HasQuit);
        Assert.Empty(d.ErrorLines());
    }

    [Fact]
    public void A_challenge_won_and_a_points_mission_completed_in_real_runs_are_in_their_saves_after_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string prize;
            using (var d = Start(folder))
            {
                // A returning player who has played enough games for the challenges, on a 50-point mission (points of one game).
                Assert.True(d.Run(ProfileSaver.Save(ProfileService.SAVE_NAME, new ProfileSave { ftueStage = (int)FTUEStep.Over, gamesPlayed = 5, gold = 200, lastRewardCalendar = DeviceInfo.UtcNow.Ticks })));
                File.WriteAllText(PersistentData.File(Missions.SAVE_NAME + ".vdr"),
                    "{\"currentMission\":{\"id\":\"points\",\"objective\":50,\"progression\":0,\"claimed\":false,\"claimDate\":0},\"missionsLevel\":[{\"missionId\":\"points\",\"level\":0}]}");
                d.Boot();
                d.WaitFor<MainMenu>();
                var missions = Services.Get<Missions>();
                var challenge = Challenges.CurrentChallenge!;
                Assert.Same(Challenges.Instance!.FirstChallenge, challenge);
                prize = challenge.PomletSkin!.Id;
                var screen = Screens.Get<GameScreen>();

                // Game 1: the day's challenge, taken on its offer and won off the axes its cross of bars blocks.
                d.Click("Play");
                d.WaitForStartup();
                d.WaitFor<ChallengePregameScreen>();
                d.Click("Play Button");
                d.WaitFor<ChallengeIngameScreen>();
                var result = Screens.Get<ChallengeEndGameScreen>();
                d.SteerTowards(0.3f, 0.25f, () => result.State == ScreenState.Executing || screen.Pomlet is { IsAlive: false }, 6000);
                d.WaitFor<ChallengeEndGameScreen>();
                Assert.True(result.success, "the challenge was lost at " + screen.Pomlet!.Position);
                d.WaitFor<SkinRewardPopup>(600);
                d.Click("Ok");
                d.WaitFor<GameEndScreen>();
                // No mission progress in a challenge.
                Assert.Equal(0, missions.CurrentMission!.Progression);

                // Game 2: an endless run whose points complete the mission.
                d.Click("Play");
                d.PlayUntilGameEnd();
                Assert.True(missions.CanClaimMission);
                Assert.True(ProfileService.Profile!.BestScore >= 50, "best " + ProfileService.Profile.BestScore);
                d.Click("Home");
                d.WaitFor<MainMenu>();
                Quit(d);
            }

            using (var d = Start(folder))
            {
                d.Boot();
                d.WaitFor<MainMenu>();
                var mission = Services.Get<Missions>().CurrentMission!;
                Assert.Equal(("points", 50, 50, false), (mission.Id, mission.Progression, mission.Objective, mission.WasClaimed));
                Assert.Contains("\"id\":\"points\",\"objective\":50,\"progression\":50,\"claimed\":false", Read(Missions.SAVE_NAME));

                var first = Challenges.Instance!.FirstChallenge!;
                Assert.Equal((1, 1), (first.tries, first.completions));
                Assert.NotSame(first, Challenges.CurrentChallenge);
                Assert.False(Challenges.CanTryChallengeFree);
                Assert.Contains("{\"id\":\"challenge.first\",\"tries\":1,\"completions\":1}", Read(Challenges.SAVE_NAME));

                var profile = ProfileService.Profile!;
                Assert.True(profile[Services.Get<SkinsService>()[prize]] is { IsOwned: true, IsShiny: true });
                Assert.Equal(7, profile.GamesCount);
                var (ok, stored) = d.Run(ProfileSaver.Load(ProfileService.SAVE_NAME));
                Assert.True(ok);
                Assert.Equal(7, stored.gamesPlayed);
                Assert.Contains(stored.skins, s => s.id == prize && s.isOwned && s.isShiny);
                Assert.True(stored.bestScore > 10, "best " + stored.bestScore);
                Quit(d);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
