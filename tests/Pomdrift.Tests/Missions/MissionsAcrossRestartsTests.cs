/*
 * Start builds a host on the data folder and boots the launcher to the main menu; Stop quits
 * through the application and disposes that host. The test runs this pair twice on one folder, so
 * the second visit knows only what the first one saved. The first visit completes a points mission
 * and wins a challenge by calling the services directly, without playing. The second checks both,
 * then claims the mission and reads the files again. Each visit must end with no error in its log.
 */
using engine;
using engine.sdk;
using pomdrift.challenges;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.rewards.gold;
using pomdrift.standins;
using pomdrift.tests.profile;
using voskador.core;
using voskador.modules.internet;
using voskador.modules.regulation;
using voskador.modules.save;

namespace pomdrift.tests.missions;

/// <summary>
/// The real program, headless, on one data folder across starts: what a visit does to a mission and a challenge
/// is on disk when the program starts again.
/// </summary>
public class MissionsAcrossRestartsTests
{
    /// <summary>
    /// Each access makes a new saver with the password from ProfileSettings. The test uses it to
    /// write the profile before the first start and to read the stored one at the end.
    /// </summary>
    private static EncryptedJsonFileSaver<ProfileSave> ProfileSaver => new() { Password = Settings.Get<ProfileSettings>().SavePassword };

    /// <summary>Starts the program on the folder as a returning player and runs it to the main menu.</summary>
    private static (EngineHost host, List<LogEntry> logs, Action<LogEntry> listener) Start(string folder, Action? beforeBoot = null)
    {
        var host = new EngineHost(new HeadlessBackend(1f / 60f), new EngineOptions { DataFolder = folder, QuietLog = true, DevelopmentBuild = true });
        var logs = new List<LogEntry>();
        Action<LogEntry> listener = e => { lock (logs) logs.Add(e); };
        Log.MessageLogged += listener;
        // The identifier is the same at both starts, so the second visit runs as the same device.
        DeviceInfo.UniqueIdentifier = "fedcba9876543210fedcba9876543210";
        InternetService.Network = new GameTestHost.OfflineNetwork();
        PomdriftContent.Register();
        PlatformSdks.Notifications = new NotificationsStandIn(new NotificationsStandInOptions { ScriptedDefaultAnswer = true }, SdkMode.Scripted);
        PlatformSdks.Ads = new AdsStandIn(new AdsStandInOptions { FillRate = 1.0 }, SdkMode.Scripted);
        var consent = Settings.Get<RegulationSettings>();
        // Consent is stored at the versions the settings ask for, before the launcher scene loads.
        Preferences.SetInt(Regulation.GDPR_CONSENT_KEY, consent.gdprConsentVersion);
        Preferences.SetInt(Regulation.CPRA_CONSENT_KEY, consent.cpraConsentVersion);
        Preferences.Save();
        // Runs once the host has its data folder and the content is registered, but before the
        // launcher loads, so saves written here are the ones the program starts from.
        beforeBoot?.Invoke();
        SceneManager.Load(LauncherScene.NAME);
        // The limit is 3600 frames, one simulated minute at 1/60 s a frame.
        Assert.True(host.RunUntil(() => Screens.Get<MainMenu>().State == ScreenState.Executing, 60 * 60), "the menu did not come");
        return (host, logs, listener);
    }

    private static void Stop(EngineHost host, List<LogEntry> logs, Action<LogEntry> listener)
    {
        // Quit only asks for the end; the runner then gives the program up to 600 frames to carry
        // it out, and HasQuit proves that it did.
        Application.Quit();
        AppRunner.Run(host, 600);
        Assert.True(AppLauncher.App!.HasQuit);
        // Taken off before the log is checked, so a failed check does not leave the listener on
        // the shared event.
        Log.MessageLogged -= listener;
        Assert.Empty(logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message));
        host.Dispose();
    }

    [Fact]
    public void A_points_mission_and_a_challenge_won_in_one_visit_are_on_disk_at_the_next_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The callback cannot use host, which is assigned only when Start returns, so it
            // reaches the running one through EngineHost.Require.
            var (host, logs, listener) = Start(folder, () =>
            {
                // A returning player who has played enough games for the challenges, in the middle of a points mission.
                Assert.True(EngineHost.Require.RunUntilComplete(ProfileSaver.Save(ProfileService.SAVE_NAME, new ProfileSave { ftueStage = (int)FTUEStep.Over, gamesPlayed = 5, gold = 200 })));
                File.WriteAllText(PersistentData.File(Missions.SAVE_NAME + ".vdr"),
                    "{\"currentMission\":{\"id\":\"points\",\"objective\":50,\"progression\":12,\"claimed\":false,\"claimDate\":0},\"missionsLevel\":[{\"missionId\":\"points\",\"level\":0}]}");
            });
            var missions = Services.Get<Missions>();
            var mission = missions.CurrentMission!;
            Assert.Equal(("points", 12, 50), (mission.Id, mission.Progression, mission.Objective));

            // An endless run as the game reports it: a new game, then one report per point, then the save after the run.
            missions.ToggleMissionListeners(true);
            missions.OnNewGame();
            // The mission starts at 12, so 50 more points would make 62 if they were simply added.
            // The next visit expects exactly 50 of 50.
            for (int i = 0; i < 50; i++) missions.OnScorePoint();
            missions.ToggleMissionListeners(false);
            host.RunUntilComplete(missions.Save());
            Assert.True(missions.CanClaimMission);

            // A challenge run on the first challenge, won.
            var challenge = Challenges.CurrentChallenge!;
            Assert.Same(Challenges.Instance!.FirstChallenge, challenge);
            Challenges.StartChallenge(challenge);
            var reward = Challenges.EndChallenge(true)!;
            Assert.True(reward.isSkin);
            // Only the prize's id is used after the restart, to find the skin in the new visit's
            // catalogue.
            var prize = reward.pomletSkin!;
            host.RunFrames(30);
            Stop(host, logs, listener);

            (host, logs, listener) = Start(folder);
            // Fetched again because the first visit's service went with its host.
            missions = Services.Get<Missions>();
            Assert.Equal(("points", 50, 50, false), (missions.CurrentMission!.Id, missions.CurrentMission.Progression, missions.CurrentMission.Objective, missions.CurrentMission.WasClaimed));
            var first = Challenges.Instance!.FirstChallenge!;
            Assert.Equal((1, 1), (first.tries, first.completions));
            // The completed challenge is no longer the current one, and the free try stays used
            // after the restart.
            Assert.NotSame(first, Challenges.CurrentChallenge);
            Assert.False(Challenges.CanTryChallengeFree);
            var profile = ProfileService.Profile!;
            Assert.True(profile[Services.Get<pomdrift.skins.SkinsService>()[prize.Id]] is { IsOwned: true, IsShiny: true });
            Assert.Contains("{\"id\":\"challenge.first\",\"tries\":1,\"completions\":1}", File.ReadAllText(PersistentData.File(Challenges.SAVE_NAME + ".vdr")));

            // The claim pays the gold and both saves say so.
            var claim = missions.ClaimMission();
            var popup = Screens.Get<GoldReward>();
            Assert.True(host.RunUntil(() => popup.State == ScreenState.Executing, 600));
            popup.CompleteExecution(false);
            host.RunUntilComplete(claim, 600);
            // The profile was written with 200 gold, so the claim brings it to 200 + 50.
            Assert.Equal(250, profile.Gold);
            // The missions file is compared as plain text, so the order of its fields and the lack
            // of spaces matter. The profile is encrypted and has to be loaded through its saver.
            Assert.Contains("\"id\":\"points\",\"objective\":50,\"progression\":50,\"claimed\":true", File.ReadAllText(PersistentData.File(Missions.SAVE_NAME + ".vdr")));
            Assert.Contains("{\"missionId\":\"points\",\"level\":1}", File.ReadAllText(PersistentData.File(Missions.SAVE_NAME + ".vdr")));
            var (ok, stored) = host.RunUntilComplete(ProfileSaver.Load(ProfileService.SAVE_NAME));
            Assert.True(ok);
            Assert.Equal(250, stored.gold);
            Stop(host, logs, listener);
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException, which must not hide
            // the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
