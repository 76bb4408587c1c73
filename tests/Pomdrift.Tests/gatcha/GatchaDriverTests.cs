using engine;
using engine.sdk;
using pomdrift.economy;
using pomdrift.gatcha;
using pomdrift.mainmenu;
using pomdrift.pomlet.skins.picker;
using pomdrift.profile;
using pomdrift.skins;
using pomdrift.skins.profile;
using pomdrift.testing;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.tests.gatcha;

/// <summary>
/// The real program, headless, as a player plays it: ten capsules in a row from the menu, one of them a retry, then a
/// new start on the same data folder, whose profile must hold what the draws gave.
/// </summary>
public class GatchaDriverTests
{
    private static EncryptedJsonFileSaver<ProfileSave> ProfileSaver => new() { Password = Settings.Get<ProfileSettings>().SavePassword };

    /// <summary>What the player owns of each skin, kept beside the program by the rules of a draw and of its undoing.</summary>
    private sealed class Shadow
    {
        public readonly Dictionary<string, (bool owned, bool shiny)> Skins = new(StringComparer.Ordinal);

        public (bool owned, bool shiny) this[PomletSkin skin] => Skins.GetValueOrDefault(skin.Id);

        public void Give(PomletSkin skin, bool shiny)
        {
            var was = this[skin];
            Skins[skin.Id] = (true, was.shiny || shiny);
        }

        public void TakeBack(PomletSkin skin, bool shiny, (bool owned, bool shiny) before)
        {
            // A duplicate changes nothing; a shiny of a classic loses its shine; anything else goes whole.
            if (shiny ? before.shiny : before.owned) return;
            Skins[skin.Id] = shiny && before.owned ? (true, false) : (false, false);
        }
    }

    [Fact]
    public void Ten_capsules_in_a_row_with_one_retry_are_in_the_profile_after_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        var shadow = new Shadow();
        try
        {
            using (var d = new GameDriver(dataFolder: folder))
            {
                Assert.True(d.Run(ProfileSaver.Save(ProfileService.SAVE_NAME, new ProfileSave { ftueStage = (int)FTUEStep.Over, gold = 1000, lastRewardCalendar = DeviceInfo.UtcNow.Ticks })));
                d.Boot();
                d.WaitFor<MainMenu>();
                var profile = ProfileService.Profile!;
                foreach (var record in profile.Skins.ToList())
                    if (record.IsOwned) shadow.Give(record.Skin, record.IsShiny);
                // The draws the player gets: every third one shiny, the skins spread over the pool.
                int draw = 0;
                RandomSkinPicker.drawValue = () => draw % 3 == 1 ? 0.01f : 0.99f;
                RandomSkinPicker.drawIndex = count => (draw * 7 + 3) % count;

                d.Click("Capsule");
                var machine = d.WaitFor<Gatcha>();
                d.RunUntil(() => Economy.GatchaTryAgainAd!.IsAvailable, "the retry's ad", 600);
                PomletSkin? previous = null;
                bool previousShiny = false;
                (bool owned, bool shiny) previousBefore = default;
                for (draw = 0; draw < 10; draw++)
                {
                    bool retry = draw == 5;
                    if (retry) shadow.TakeBack(previous!, previousShiny, previousBefore);
                    var before = shadow.Skins.ToDictionary(e => e.Key, e => e.Value);
                    bool shiny = draw % 3 == 1;
                    // Draw 4 is retried through the advertisement; the retry is free and may not give its skin again.
                    if (draw == 4) Assert.IsType<AdsStandIn>(PlatformSdks.Ads).ScriptRewardedShow(RewardedShowOutcome.Finish);
                    var skin = d.DrawCapsule(draw == 4 ? "Try Again" : "Back");
                    Assert.True(!retry || !ReferenceEquals(skin, previous), "the retry gave the same skin again");
                    previousBefore = before.GetValueOrDefault(skin.Id);
                    shadow.Give(skin, shiny);
                    (previous, previousShiny) = (skin, shiny);
                    if (draw == 4) d.RunUntil(() => machine.isFree && !machine.handleBlocked, "the retry", 1200);
                    else d.RunUntil(() => !machine.handleBlocked && !machine.isFree, "the machine ready again");
                    Assert.Equal(shadow[skin], (skin.IsOwned(), skin.IsShiny()));
                }
                // Nine paid draws and one free retry.
                Assert.Equal(100, profile.Gold);
                d.Click("Back");
                d.WaitFor<MainMenu>();
                Application.Quit();
                AppRunner.Run(d.Host, 600);
                Assert.True(d.App!.HasQuit);
                Assert.Empty(d.Errors);
            }

            using (var d = new GameDriver(dataFolder: folder))
            {
                d.Boot();
                d.WaitFor<MainMenu>();
                var profile = ProfileService.Profile!;
                Assert.Equal(100, profile.Gold);
                foreach (var skin in Services.Get<SkinsService>().Skins.Distinct())
                    Assert.True(shadow[skin] == (profile[skin]!.IsOwned, profile[skin]!.IsShiny), skin.Name + ": expected " + shadow[skin] + ", the profile has " + (profile[skin]!.IsOwned, profile[skin]!.IsShiny));
                Assert.Equal(shadow.Skins.Count(s => s.Value.owned), profile.OwnedCount);
                Assert.Empty(d.Errors);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
