using engine;
using pomdrift.challenges;
using pomdrift.mainmenu;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.rewards.gold;
using pomdrift.skins;
using pomdrift.testing;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.tests.missions;

/// <summary>
/// The real program, headless, on one data folder across starts: what a visit does to a mission and a challenge
/// is on disk when the program starts again.
/// </summary>
public class MissionsAcrossRestartsTests
{
    private static EncryptedJsonFileSaver<ProfileSave> ProfileSaver => new() { Password = Settings.Get<ProfileSettings>().SavePassword };

    private static string Read(string save) => File.ReadAllText(PersistentData.File(save + ".vdr"));

    /// <summary>Ends the visit as the player does, through the program's quit, which saves the profile.</summary>
    private static void Quit(GameDriver d)
    {
        Application.Quit();
        AppRunner.Run(d.Host, 600);
        Assert.True(d.App!.HasQuit);
        Assert.Empty(d.Errors);
    }

    [Fact]
    public void A_points_mission_and_a_challenge_won_in_one_visit_are_on_disk_at_the_next_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string prizeId;
            using (var d = new GameDriver(dataFolder: folder))
            {
                // A returning player who has played enough games for the challenges, in the middle of a points mission.
                Assert.True(d.Run(ProfileSaver.Save(ProfileService.SAVE_NAME, new ProfileSave { ftueStage = (int)FTUEStep.Over, gamesPlayed = 5, gold = 200 })));
                File.WriteAllText(PersistentData.File(Missions.SAVE_NAME + ".vdr"),
                    "{\"currentMission\":{\"id\":\"points\",\"objective\":50,\"progression\":12,\"claimed\":false,\"claimDate\":0},\"missionsLevel\":[{\"missionId\":\"points\",\"level\":0}]}");
                d.Boot();
                d.WaitFor<MainMenu>();
                var missions = Services.Get<Missions>();
                var mission = missions.CurrentMission!;
                Assert.Equal(("points", 12, 50), (mission.Id, mission.Progression, mission.Objective));

                // An endless run as the game reports it: a new game, one report per point, then the save after the run.
                missions.ToggleMissionListeners(true);
                missions.OnNewGame();
                for (int i = 0; i < 50; i++) missions.OnScorePoint();
                missions.ToggleMissionListeners(false);
                d.Run(missions.Save());
                Assert.True(missions.CanClaimMission);

                // A challenge run on the first challenge, won.
                var challenge = Challenges.CurrentChallenge!;
                Assert.Same(Challenges.Instance!.FirstChallenge, challenge);
                Challenges.StartChallenge(challenge);
                var reward = Challenges.EndChallenge(true)!;
                Assert.True(reward.isSkin);
                prizeId = reward.pomletSkin!.Id;
                d.Step(30);
                Quit(d);
            }

            using (var d = new GameDriver(dataFolder: folder))
            {
                d.Boot();
                d.WaitFor<MainMenu>();
                var missions = Services.Get<Missions>();
                var mission = missions.CurrentMission!;
                Assert.Equal(("points", 50, 50, false), (mission.Id, mission.Progression, mission.Objective, mission.WasClaimed));
                var first = Challenges.Instance!.FirstChallenge!;
                Assert.Equal((1, 1), (first.tries, first.completions));
                Assert.NotSame(first, Challenges.CurrentChallenge);
                Assert.False(Challenges.CanTryChallengeFree);
                var profile = ProfileService.Profile!;
                Assert.True(profile[Services.Get<SkinsService>()[prizeId]] is { IsOwned: true, IsShiny: true });
                Assert.Contains("{\"id\":\"challenge.first\",\"tries\":1,\"completions\":1}", Read(Challenges.SAVE_NAME));

                // The claim pays the gold, shown by the popup and closed by its button; both saves say so.
                var claim = missions.ClaimMission();
                d.WaitFor<GoldReward>();
                d.Click("OK");
                d.Run(claim);
                Assert.Equal(250, profile.Gold);
                Assert.Contains("\"id\":\"points\",\"objective\":50,\"progression\":50,\"claimed\":true", Read(Missions.SAVE_NAME));
                Assert.Contains("{\"missionId\":\"points\",\"level\":1}", Read(Missions.SAVE_NAME));
                var (ok, stored) = d.Run(ProfileSaver.Load(ProfileService.SAVE_NAME));
                Assert.True(ok);
                Assert.Equal(250, stored.gold);
                Quit(d);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
