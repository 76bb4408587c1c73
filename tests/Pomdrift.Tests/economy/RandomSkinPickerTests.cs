/*
 * Exercises RandomSkinPicker from the shiny decision through the filtering of candidates to the
 * index draw and the log lines. The Fixture fills the skin service with a small catalogue and
 * replaces the picker's static draw delegates with scripted ones that record their calls, so a
 * test can assert how many candidates were left. The scripted index is the last one, which makes
 * the picked skin predictable from catalogue order. The final test uses an EconomyHost without the
 * Fixture to check consumption of the engine's generator.
 */
using engine;
using pomdrift.economy;
using pomdrift.pomlet.skins.picker;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.tests.economy;

public class RandomSkinPickerTests
{
    private static readonly DateTime Wednesday = new(2026, 12, 23, 10, 0, 0);
    private static readonly DateTime Sunday = new(2026, 12, 27, 10, 0, 0);

    /// <summary>
    /// A small catalogue in place of the authored one: two plain skins, one that comes out only as a shiny,
    /// one kept out of draws, one listed in two themes; the draws are scripted.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly EconomyHost Host;
        public readonly PomletSkin Plain1 = Skin("Plain1"), Plain2 = Skin("Plain2"), ShinyOnly = Skin("ShinyOnly", onlyShiny: true),
            NotInDraws = Skin("NotInDraws", available: false), Twice = Skin("Twice");
        public readonly List<int> Counts = new();
        public int Values;
        public float NextValue = 0.9f;

        public Fixture(DateTime? now = null)
        {
            Host = new EconomyHost(now ?? Wednesday);
            // This cron expression matches Sundays; with the specific days cleared, the Sunday
            // date is a rainbow day and the Wednesday is not.
            Host.Settings.crontab = "0 0 * * 0";
            Host.Settings.specificDays.Clear();
            var skins = Settings.Get<SkinsSettings>();
            skins.shinyProbability = 0.2f;
            skins.shinyRateUp = 0.1f;
            // Order and repetition matter here. A classic draw sees Plain1, Plain2, Twice and
            // Twice, so four candidates; a shiny draw adds ShinyOnly for five. NotInDraws sits
            // before the last Twice, so it is not what the last index would reach.
            Services.Get<SkinsService>().Skins = new List<PomletSkin> { Plain1, Plain2, ShinyOnly, Twice, NotInDraws, Twice };
            // The default value 0.9 lies above the highest chance tested here, 0.6, so draws are
            // classic unless a test lowers it.
            RandomSkinPicker.drawValue = () => { Values++; return NextValue; };
            RandomSkinPicker.drawIndex = n => { Counts.Add(n); return n - 1; };
        }

        public static PomletSkin Skin(string name, bool available = true, bool onlyShiny = false, SkinPower power = SkinPower.none)
        {
            var s = DataAsset.Create<PomletSkin>(name);
            s.id = "test." + name;
            s.availableInGatcha = available;
            s.onlyShinyInGatcha = onlyShiny;
            s.power = power;
            return s;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // random value, force shiny, no shiny, decided shiny
    [InlineData(0.9f, false, false, false)]
    [InlineData(0.1f, false, false, true)]
    [InlineData(0.9f, true, false, true)]
    [InlineData(0.1f, false, true, false)]
    [InlineData(0.1f, true, true, false)]
    public void No_shiny_wins_over_forced_shiny_and_the_chance_is_drawn_on_every_draw(float value, bool force, bool no, bool shiny)
    {
        using var f = new Fixture();
        f.NextValue = value;
        var (skin, isShiny) = RandomSkinPicker.PickRandomSkin(new RandomSkinOptions { forceShiny = force, noShiny = no });
        Assert.Equal(shiny, isShiny);
        Assert.NotNull(skin);
        // One value is taken even when an option already settles the outcome, so the options do
        // not shift the random sequence.
        Assert.Equal(1, f.Values);
        // A shiny draw may give the shiny-only skin; the catalogue's entry kept out of draws never comes.
        Assert.Equal(new[] { shiny ? 5 : 4 }, f.Counts);
    }

    /// <summary>
    /// The base chance is 0.2, the owned bonus adds 0.1, and a rainbow day doubles the sum: 0.2,
    /// 0.3, 0.4 and (0.2 + 0.1) * 2 = 0.6. The value must be strictly below the chance, so each
    /// pair tests the bound itself and a float just under it.
    /// </summary>
    [Theory]
    // bonus power owned as a shiny, rainbow day, random value, shiny
    [InlineData(false, false, 0.2f, false)]
    [InlineData(false, false, 0.19999999f, true)]
    [InlineData(true, false, 0.3f, false)]
    [InlineData(true, false, 0.29999998f, true)]
    [InlineData(false, true, 0.4f, false)]
    [InlineData(false, true, 0.39999998f, true)]
    [InlineData(true, true, 0.59999996f, true)]
    [InlineData(true, true, 0.6f, false)]
    public void The_shiny_chance_grows_with_the_bonus_power_and_on_rainbow_days_and_its_bound_is_not_shiny(bool bonus, bool rainbow, float value, bool shiny)
    {
        using var f = new Fixture(rainbow ? Sunday : Wednesday);
        // The booster is never added to the catalogue; owning it as a shiny is enough to raise the
        // chance.
        if (bonus) f.Host.Profile.UnlockSkin(Fixture.Skin("Booster", available: false, power: SkinPower.ShinyLootProbaUp), isShiny: true);
        Assert.Equal(rainbow, Economy.IsRainbowDay);
        f.NextValue = value;
        Assert.Equal(shiny, RandomSkinPicker.DecideShinyness());
    }

    [Fact]
    public void Without_duplicates_a_classic_draw_runs_dry_while_a_shiny_one_still_finds_skins_owned_only_as_classics()
    {
        using var f = new Fixture();
        var profile = f.Host.Profile;
        foreach (var s in new[] { f.Plain1, f.Plain2, f.ShinyOnly, f.Twice }) profile.UnlockSkin(s, isShiny: false);
        var options = new RandomSkinOptions { noDuplicates = true };
        Assert.Null(RandomSkinPicker.SelectRandomSkin(false, options));
        // With no candidate left the index delegate is not called at all, so no count is recorded.
        Assert.Empty(f.Counts);
        profile.UnlockSkin(f.Plain1, isShiny: true);
        profile.UnlockSkin(f.Twice, isShiny: true);
        // Plain1 and Twice are now owned as shinies, which leaves Plain2 and ShinyOnly; the last
        // index gives ShinyOnly.
        Assert.Same(f.ShinyOnly, RandomSkinPicker.SelectRandomSkin(true, options));
        Assert.Equal(new[] { 2 }, f.Counts);

        // What comes out without a skin still tells whether the draw was shiny.
        f.NextValue = 0f;
        profile.UnlockSkin(f.Plain2, isShiny: true);
        profile.UnlockSkin(f.ShinyOnly, isShiny: true);
        Assert.Equal((null, true), RandomSkinPicker.PickRandomSkin(options));
        // The name is empty when no skin was found, so the line ends right after the space.
        Assert.Contains("[DEBUG][RANDOM SKIN PICKER] random skin is ", f.Host.Game.Lines);
    }

    [Fact]
    public void A_skin_listed_twice_counts_twice_and_one_exclusion_removes_one_of_them()
    {
        using var f = new Fixture();
        // The exclusions take out Plain1 and a single Twice, leaving Plain2 and Twice; the last
        // index gives the remaining Twice.
        var options = new RandomSkinOptions { exclusionList = { f.Twice, f.Plain1 } };
        Assert.Same(f.Twice, RandomSkinPicker.SelectRandomSkin(false, options));
        Assert.Equal(new[] { 2 }, f.Counts);
        Assert.Contains("[DEBUG][RANDOM SKIN PICKER] selecting random skin from 2 possibilities", f.Host.Game.Lines);
    }

    [Fact]
    public void A_draw_logs_its_options_and_outcome()
    {
        using var f = new Fixture();
        f.NextValue = 0.1f;
        // The value 0.1 is under the 0.2 chance and would be shiny, but noShiny overrules it.
        // Excluding Plain1 leaves Plain2, Twice and Twice, hence three possibilities. The
        // comparison below also fixes the order of the log lines.
        RandomSkinPicker.PickRandomSkin(new RandomSkinOptions { noShiny = true, exclusionList = { f.Plain1 } });
        var lines = f.Host.Game.Lines.Where(l => l.Contains("[RANDOM SKIN PICKER]")).Select(l => l["[DEBUG][RANDOM SKIN PICKER] ".Length..]).ToList();
        Assert.Equal(new[]
        {
            "RANDOM PARAMTERS ----------------------- ", "no duplicates False", "force shiny False", "no shiny True", "exclusions 1",
            "shinyness probability is 0.2", "decided shinyness is False", "selecting random skin from 3 possibilities", "random skin is Twice",
        }, lines);
    }

    [Fact]
    public void On_the_engines_generator_a_draw_takes_one_value_and_one_index_and_repeats_for_a_seed()
    {
        using var h = new EconomyHost(Wednesday);
        var options = new RandomSkinOptions();
        EngineRandom.InitState(1234);
        var first = RandomSkinPicker.PickRandomSkin(options);
        var after = EngineRandom.State;
        // Replays the seed by hand with one value and one index; an equal end state shows that the
        // draw consumed just that much.
        EngineRandom.InitState(1234);
        _ = EngineRandom.Value;
        _ = EngineRandom.Range(0, 2);
        Assert.Equal(EngineRandom.State, after);
        EngineRandom.InitState(1234);
        Assert.Equal(first, RandomSkinPicker.PickRandomSkin(options));
        Assert.NotNull(first.skin);
        Assert.True(first.skin!.AvailableInGatcha);
    }
}
