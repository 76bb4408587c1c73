/*
 * Tests how the game end screen picks its main and secondary buttons, and how a button's
 * availability flags are judged, using assets built in code and no visible screen. SetupButtons
 * takes the forced list if there is one, otherwise the normal list, leaves out the last main
 * button and draws among the available entries of the highest priority. The secondary button is
 * then picked from the chosen main button's own list. The screen's lastButton carries over from
 * one call to the next, so the order of calls matters. Flags are tested through Holds with a
 * Conditions object that returns set values and records what was asked.
 */
using engine;
using pomdrift.game.ui;
using pomdrift.profile;
using pomdrift.tests.profile;
using static pomdrift.game.ui.GameEndButton.AvailabilityCondition;
using static pomdrift.tests.gameend.GameEndKit;

namespace pomdrift.tests.gameend;

/// <summary>The choice of the main and the secondary button, and the availability test, without a screen on show.</summary>
public class GameEndChoiceTests
{
    // Without a profile the first-run stage reads as the first one, so a first-run flag makes a button unavailable.
    private const GameEndButton.AvailabilityCondition Unavailable = IsFTUEGatcha;

    private static GameEndScreen ScreenWith(params GameEndButton[] buttons)
    {
        var screen = DataAsset.Create<GameEndScreen>("end");
        screen.buttons = buttons.ToList();
        return screen;
    }

    /// <summary>
    /// Covers both halves of the rule: a fair draw when nothing is excluded, and strict alternation
    /// once the last choice is.
    /// </summary>
    [Fact]
    public void Equal_top_priorities_share_the_first_choice_and_then_alternate_as_the_last_main_button_is_left_out()
    {
        using var h = new GameTestHost();
        var (a, b, c) = (Make("A", 5), Make("B", 5), Make("C", 1));
        var screen = ScreenWith(a, b, c);
        var firsts = new Dictionary<string, int>();
        for (int seed = 0; seed < 60; seed++)
        {
            EngineRandom.InitState(seed);
            // Cleared for each seed so that every draw has both top entries to choose from;
            // otherwise the previous pick would decide this one.
            screen.lastButton = null;
            screen.SetupButtons();
            var name = screen.MainButton!.Name;
            firsts[name] = firsts.GetValueOrDefault(name) + 1;
        }
        // C has priority 1 against 5 and so is never drawn.
        Assert.Equal(new[] { "A", "B" }, firsts.Keys.Order());
        // An even split of 60 draws would be 30 each; the range leaves room for chance but rejects
        // a choice that favours one entry.
        Assert.All(firsts.Values, n => Assert.InRange(n, 15, 45));

        // From here lastButton is no longer cleared, so with two top entries each pick rules
        // itself out of the next. The first name depends on the draw before it and is therefore
        // read, not assumed.
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            screen.SetupButtons();
            seen.Add(screen.MainButton!.Name);
            Assert.Same(screen.MainButton, screen.lastButton);
        }
        var other = seen[0] == "A" ? "B" : "A";
        Assert.Equal(new[] { seen[0], other, seen[0], other, seen[0], other }, seen);
    }

    /// <summary>
    /// In the first two rows nothing can be chosen. The third is the contrast: the last button is
    /// not in the list, so it excludes nothing and Z is picked.
    /// </summary>
    [Theory]
    [InlineData("only the last one is available", "", "")]
    [InlineData("nothing is available", "", "")]
    [InlineData("the last one is absent from the list", "Z", "")]
    public void A_list_without_another_available_entry_gives_no_main_button_and_the_last_button_moves_to_none(string list, string main, string sub)
    {
        using var h = new GameTestHost();
        var last = Make("Z", 9);
        var closed = Make("Closed", 9, Unavailable);
        var screen = list switch
        {
            "only the last one is available" => ScreenWith(last, closed),
            "nothing is available" => ScreenWith(closed),
            _ => ScreenWith(last),
        };
        screen.lastButton = list == "the last one is absent from the list" ? Make("Elsewhere", 1) : last;
        screen.SetupButtons();
        Assert.Equal(main, screen.MainButton?.Name ?? "");
        Assert.Equal(sub, screen.SecondaryButton?.Name ?? "");
        // The last button becomes null along with the main one, so an entry left out in this round
        // is not left out of the next.
        Assert.Equal(main, screen.lastButton?.Name ?? "");
    }

    [Fact]
    public void A_forced_list_is_chosen_from_exactly_once_and_the_normal_list_comes_back()
    {
        using var h = new GameTestHost();
        var normal = Make("Normal", 1);
        // Its priority is below that of the normal button, so it can win only if the forced list
        // replaces the normal one and is not merged with it.
        var forced = Make("Forced", 0);
        var screen = ScreenWith(normal);
        var list = new List<GameEndButton> { forced };
        screen.forceButtons = list;
        screen.SetupButtons();
        Assert.Same(forced, screen.MainButton);
        // The screen's forced list is used up, while the list that was handed over keeps its
        // entry. Mission actions rely on this, because their asset's list has to serve again.
        Assert.Empty(screen.forceButtons);
        Assert.Equal(new[] { forced }, list);
        screen.SetupButtons();
        Assert.Same(normal, screen.MainButton);
        // A forced list of only the last main button gives none rather than the normal list.
        screen.forceButtons = new() { normal };
        screen.SetupButtons();
        Assert.Null(screen.MainButton);
    }

    [Theory]
    [InlineData("no list", "")]
    [InlineData("empty list", "")]
    [InlineData("none available", "")]
    [InlineData("highest priority wins", "S9")]
    public void The_secondary_button_is_the_choice_from_the_main_buttons_own_list(string kind, string expected)
    {
        using var h = new GameTestHost();
        // "no list" has no arm of its own: it takes the default one and has its list set to null
        // below. In that default list, "Off" has the highest priority but is unavailable, so it is
        // dropped before priorities are compared and S9 wins.
        var main = kind switch
        {
            "empty list" => Make("M", 1),
            "none available" => Make("M", 1, None, Make("Off", 5, Unavailable)),
            _ => Make("M", 1, None, Make("S1", 1), Make("Off", 20, Unavailable), Make("S9", 9)),
        };
        if (kind == "no list") main.secondaryButtons = null!;
        var screen = ScreenWith(main);
        screen.SetupButtons();
        Assert.Same(main, screen.MainButton);
        Assert.Equal(expected, screen.SecondaryButton?.Name ?? "");
    }

    /// <summary>
    /// P and R lie between or beside the two tied entries, so the tie keeps its list order only if
    /// the sort by priority does not shuffle equals.
    /// </summary>
    [Fact]
    public void Equal_priorities_keep_their_list_order_before_the_uniform_draw()
    {
        using var h = new GameTestHost();
        var (p, q, r, s) = (Make("P", 2), Make("Q", 9), Make("R", 2), Make("S", 9));
        var picks = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            EngineRandom.InitState(seed);
            // Reads the number this seed gives, then seeds again so that the selection draws the
            // same one. That turns a random choice into a known index among the tied entries.
            int index = EngineRandom.Range(0, 2);
            EngineRandom.InitState(seed);
            var chosen = GameEndScreen.SelectFromList(new() { p, q, r, s })!;
            Assert.Equal(index == 0 ? "Q" : "S", chosen.Name);
            EngineRandom.InitState(seed);
            // With the list reversed the tied entries come as S, Q, so the same index now has to
            // give the other button.
            Assert.Equal(index == 0 ? "S" : "Q", GameEndScreen.SelectFromList(new() { s, r, q, p })!.Name);
            picks.Add(chosen.Name);
        }
        // Both indexes must have come up among the 12 seeds, or one side of the comparison would
        // never have been tested.
        Assert.Equal(2, picks.Count);
    }

    [Fact]
    public void The_choice_is_logged_at_debug_level_one_line_per_entry_then_the_chosen_name()
    {
        using var h = new GameTestHost();
        var list = new List<GameEndButton> { Make("Spin", 3), Make("Closed", 9, Unavailable), Make("Gatcha", 1) };
        GameEndScreen.SelectFromList(list);
        GameEndScreen.SelectFromList(new() { Make("Closed", 9, Unavailable) });
        // A null list gives null and writes no line: the expected log below holds the two earlier
        // calls only.
        Assert.Null(GameEndScreen.SelectFromList(null));
        var lines = h.Lines.Where(l => l.Contains("[GameEndScreen]")).ToList();
        // Unavailable entries are logged too, in list order, and a call that finds nothing still
        // ends with a line whose name is empty.
        Assert.Equal(new[]
        {
            "[DEBUG][GameEndScreen] Select button from ",
            "[DEBUG][GameEndScreen] Spin : True",
            "[DEBUG][GameEndScreen] Closed : False",
            "[DEBUG][GameEndScreen] Gatcha : True",
            "[DEBUG][GameEndScreen] Selected button : Spin",
            "[DEBUG][GameEndScreen] Select button from ",
            "[DEBUG][GameEndScreen] Closed : False",
            "[DEBUG][GameEndScreen] Selected button : ",
        }, lines);
    }

    /// <summary>
    /// Pairs each flag with the name of the Conditions field it depends on. A leading "!" marks a
    /// flag that holds when the field is false.
    /// </summary>
    public static TheoryData<GameEndButton.AvailabilityCondition, string> Flags => new()
    {
        { MissionInProgress, "inProgress" }, { MissionComplete, "claim" }, { MissionCanForceRenew, "renew" },
        { MissionUnavailable, "!inProgress" }, { MissionSwitchAvailable, "swap" }, { GatchaAvaiable, "gatcha" },
        { GatchaUnavailable, "!gatcha" }, { LuckySpinAvaiable, "spin" }, { LuckySpinUnavailable, "!spin" },
        { LuckyCardsAvaiable, "cards" }, { LuckyCardsUnavailable, "!cards" }, { IsRainbowDay, "rainbow" },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Each_flag_holds_exactly_when_its_condition_does(GameEndButton.AvailabilityCondition flag, string condition)
    {
        foreach (bool value in new[] { false, true })
        {
            // A fresh object for each value keeps the other fields at their defaults, so the
            // result can depend on the tested field alone.
            var c = new Conditions();
            // The field is looked up by name, so renaming one in Conditions means changing the
            // table above as well; a name that is not found fails at SetValue.
            var field = typeof(Conditions).GetField(condition.TrimStart('!'))!;
            field.SetValue(c, value);
            bool expected = condition.StartsWith('!') ? !value : value;
            Assert.Equal(expected, GameEndButton.Holds(flag, c));
            // Bits that carry no meaning change nothing.
            Assert.Equal(expected, GameEndButton.Holds(flag | (GameEndButton.AvailabilityCondition)0x8, c));
        }
        Assert.True(GameEndButton.Holds(None, new Conditions()));
    }

    /// <summary>
    /// Each first-run flag needs one particular stage, and a profile has one stage at a time, so an
    /// asset with both flags could never be available.
    /// </summary>
    [Fact]
    public void The_first_run_flags_hold_at_exactly_their_stage_and_both_together_never()
    {
        foreach (var stage in Enum.GetValues<FTUEStep>())
        {
            var c = new Conditions { stage = stage };
            Assert.Equal(stage == FTUEStep.FirstSpinAvailable, GameEndButton.Holds(IsFTUESpin, c));
            Assert.Equal(stage == FTUEStep.FirstGatchaAvailable, GameEndButton.Holds(IsFTUEGatcha, c));
            Assert.False(GameEndButton.Holds(IsFTUESpin | IsFTUEGatcha, c));
        }
    }

    [Fact]
    public void The_tests_run_in_their_fixed_order_and_stop_at_the_first_that_fails()
    {
        // Combines flags that can all be true together. The first-run capsule flag and the
        // "unavailable" ones are left out, since each contradicts a flag that is here.
        var all = IsFTUESpin | MissionInProgress | MissionComplete | MissionCanForceRenew | MissionSwitchAvailable
                  | GatchaAvaiable | LuckySpinAvaiable | LuckyCardsAvaiable | IsRainbowDay;
        var c = new Conditions { stage = FTUEStep.FirstSpinAvailable, inProgress = true, claim = true, renew = true, swap = true, gatcha = true, spin = true, cards = true, rainbow = true };
        Assert.True(GameEndButton.Holds(all, c));
        Assert.Equal(new[] { "stage", "in progress", "claim", "renew", "switch", "gatcha", "spin", "cards", "rainbow" }, c.Asked);

        // Only spin is false, so the questions end with it; cards and rainbow would have passed
        // but must not be asked.
        c = new Conditions { stage = FTUEStep.FirstSpinAvailable, inProgress = true, claim = true, renew = true, swap = true, gatcha = true, spin = false, cards = true, rainbow = true };
        Assert.False(GameEndButton.Holds(all, c));
        Assert.Equal(new[] { "stage", "in progress", "claim", "renew", "switch", "gatcha", "spin" }, c.Asked);

        // The stage is tested first, so a wrong one ends the check after a single question.
        c = new Conditions { stage = FTUEStep.Over };
        Assert.False(GameEndButton.Holds(all, c));
        Assert.Equal(new[] { "stage" }, c.Asked);
    }

    /// <summary>
    /// The capsule flag is the top bit of a signed 32-bit number, so its stored form is negative,
    /// and reading or writing it as unsigned would break the authored assets.
    /// </summary>
    [Fact]
    public void The_first_run_capsule_flag_is_stored_as_the_negative_32_bit_value_and_reads_back()
    {
        using var h = new GameTestHost();
        Assert.Equal(-2147483648, (int)IsFTUEGatcha);
        Assert.Equal(0x40000000, (int)IsFTUESpin);
        var b = Make("First capsule", 100, IsFTUEGatcha | GatchaAvaiable);
        var json = EngineJson.ToJson(b);
        // The sum of both flags: -2147483648 plus 1024 for GatchaAvaiable gives -2147482624.
        Assert.Contains("\"availabilityCondition\":-2147482624", json);
        Assert.Equal(IsFTUEGatcha | GatchaAvaiable, EngineJson.FromJson<GameEndButton>(json)!.availabilityCondition);
        Assert.Equal(IsFTUEGatcha, EngineJson.FromJson<GameEndButton>("{\"availabilityCondition\": -2147483648}")!.availabilityCondition);
        // The authored first-run buttons carry their flags.
        Assert.Equal(IsFTUEGatcha, Authored("FTUE_Gatcha_A").availabilityCondition);
        Assert.Equal(IsFTUESpin, Authored("FTUE_Spin_B").availabilityCondition);
        Assert.Empty(h.Errors);
    }
}
