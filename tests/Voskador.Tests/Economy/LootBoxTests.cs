/*
 * Checks loot boxes: the weighted choice among entries, bonuses and banks carried from draw to
 * draw, the computed odds and the opening of nested boxes. ProbabilitiesUtils.Evaluate picks the
 * winning entry, EvaluateQty turns an entry into a count, and LootBox.Open gathers the items of
 * its contents into one list. Bonuses, banks and opening counters live in field assets bound to
 * the entries and boxes, so a test can preset them and read them back. Draws come from the shared
 * EngineRandom, so tests that need a given result seed it or set its state just before drawing.
 */
using engine;
using voskador.core;
using voskador.modules.economy;
using voskador.modules.localization;

namespace voskador.tests.economy;

public class LootBoxTests
{
    /// <summary>
    /// Links a reference to a new field asset and hands both back: the entry writes through the
    /// reference and the test reads the field.
    /// </summary>
    private static FloatReference Bound(out FloatField field)
    {
        field = DataAsset.Create<FloatField>();
        return new FloatReference { reference = field };
    }

    /// <summary>
    /// The percentage runs from 0 to 100, while Proba and the utility methods answer from 0 to 1,
    /// so Entry(30) has a chance of 0.3.
    /// </summary>
    private static QuantityProbability Entry(float percent, int min = 1, int max = 1) =>
        new() { probability = percent, minQuantity = min, maxQuantity = max };

    [Theory]
    // Two entries of 30 %: nothing in about 40 % of the draws, each entry in about 30 %.
    [InlineData(new float[] { 30, 30 }, new float[] { 0.3f, 0.3f }, 0.4f)]
    // 150 % in total: always a winner, each with its share of 150.
    [InlineData(new float[] { 100, 50 }, new float[] { 2 / 3f, 1 / 3f }, 0f)]
    [InlineData(new float[] { 10, 20, 50 }, new float[] { 0.1f, 0.2f, 0.5f }, 0.2f)]
    public void Seeded_draws_follow_the_expected_probabilities(float[] percents, float[] expected, float nothing)
    {
        using var t = new ModulesHost();
        var entries = percents.Select(p => Entry(p)).ToList();
        var wins = new int[entries.Count];
        int none = 0;
        const int draws = 20000;
        // A fixed seed repeats the same draws on each run, so the tolerance below cannot fail by
        // chance on one run and pass on the next.
        EngineRandom.InitState(1234);
        for (int i = 0; i < draws; i++)
        {
            var w = ProbabilitiesUtils.Evaluate(entries);
            if (w is null) none++;
            else wins[entries.IndexOf(w)]++;
        }
        // Over 20000 draws the standard deviation of a share is at most about 0.0035, so a margin
        // of 0.015 is more than four of them.
        Assert.InRange(none / (float)draws, nothing - 0.015f, nothing + 0.015f);
        for (int i = 0; i < wins.Length; i++)
            Assert.InRange(wins[i] / (float)draws, expected[i] - 0.015f, expected[i] + 0.015f);
    }

    [Fact]
    public void Losing_entries_gain_their_fail_bonus_and_a_win_drops_it_to_the_malus()
    {
        using var t = new ModulesHost();
        var a = Entry(30); a.bonus = Bound(out var ba); a.failBonus = 2;
        var b = Entry(30); b.bonus = Bound(out var bb); b.failBonus = 3;
        EngineRandom.InitState(5);
        QuantityProbability? w;
        // Repeats until nobody wins, which two entries of 30 % leave to about 40 % of the draws.
        // Both bonuses go back to 0 before each try, because earlier tries change them; what
        // remains is the effect of a single lost draw.
        do { ba.Value = 0; bb.Value = 0; w = ProbabilitiesUtils.Evaluate(new List<QuantityProbability> { a, b }); } while (w is not null);
        Assert.Equal(2f, ba.Value);
        Assert.Equal(3f, bb.Value);

        // With a base chance of 0 this entry can win only through its bonus. Four losses add 4 × 5
        // = 20 points, read as 0.2. The losses rely on the seed, since from the second draw on the
        // chance is 5, 10 and then 15 %.
        var pity = Entry(0); pity.bonus = Bound(out var bonus); pity.failBonus = 5; pity.successMalus = 10;
        var list = new List<QuantityProbability> { pity };
        for (int i = 0; i < 4; i++) Assert.Null(ProbabilitiesUtils.Evaluate(list));
        Assert.Equal(0.2f, pity.Proba, 5);
        // The loop ends because each loss adds 5 points: from 20, at most 16 more losses bring the
        // chance to 100 %.
        while (ProbabilitiesUtils.Evaluate(list) is null) { }
        // The bonus was at least 20 before the win, so plain subtraction would leave 10 or more;
        // -10 shows that a win discards the gathered bonus before applying the malus.
        Assert.Equal(-10f, bonus.Value);
        // A second win while below zero adds the malus up; the bonus is never clamped, the chance is.
        pity.SetEvaluationResult(true);
        Assert.Equal(-20f, bonus.Value);
        Assert.Equal(0f, pity.Proba);
    }

    [Fact]
    public void The_bank_pays_back_what_the_draws_fell_short_of_the_mean()
    {
        using var t = new ModulesHost();
        // A seed whose first two draws over 0..10 come out 2 and then 4.
        int seed = Enumerable.Range(0, 100000).First(s =>
        {
            EngineRandom.InitState(s);
            // && evaluates left to right, so the second Value is that seed's second draw. The
            // rounding must match the one in EvaluateQty, or the seed found would not give 2 and 4
            // there.
            return MathF.Round(10 * EngineRandom.Value, MidpointRounding.ToEven) == 2 && MathF.Round(10 * EngineRandom.Value, MidpointRounding.ToEven) == 4;
        });
        var entry = Entry(100, 0, 10);
        entry.bank = Bound(out var bank);
        // The bank is paid on opening counts that are multiples of 2: opening 1 only saves,
        // opening 2 pays out.
        entry.debank = 2;
        EngineRandom.InitState(seed);
        Assert.Equal(2, entry.EvaluateQty(1));
        // The mean of 0 to 10 is 5; a draw of 2 falls 3 short, and those 3 go into the bank.
        Assert.Equal(3f, bank.Value);
        // The draw of 4 first adds its own shortfall of 1, making the bank 4; then the whole bank
        // is paid: 4 + 4 = 8. Paying before saving would give 7.
        Assert.Equal(8, entry.EvaluateQty(2));
        Assert.Equal(0f, bank.Value);
    }

    /// <summary>Puts the generator in a state whose next <see cref="EngineRandom.Value"/> is draw / 16,777,215.</summary>
    private static void NextValueIs(uint draw)
    {
        // The first output of the generator is rotl(s1 × 5, 7) × 9: solved for s1.
        static uint Inverse(uint a) { uint x = a; for (int i = 0; i < 5; i++) x *= 2 - a * x; return x; }
        // Undoes the output steps in reverse, modulo 2^32: multiply by the inverse of 9, rotate
        // right by 7, multiply by the inverse of 5. Odd numbers have such inverses; each round of
        // the helper doubles the correct low bits, so starting from 3 bits, five rounds cover all
        // 32. The draw is shifted by 8 because Value uses the upper 24 bits.
        uint rotated = (draw << 8) * Inverse(9);
        uint s1 = ((rotated >> 7) | (rotated << 25)) * Inverse(5);
        // A draw of 0 makes s1 zero as well. The ones keep the state from being all zero, where a
        // generator of this kind would produce nothing but zeros.
        EngineRandom.State = new EngineRandom.RandomState(1, s1, 1, 1);
    }

    // case, least and most, the draw (of 16,777,215), bank before, bank paid every n openings, quantity, bank after
    public static TheoryData<string, int, int, uint, float, int, int, float> HalfwayQuantities => new()
    {
        { "drawn half-way between 2 and 3: the even 2", 0, 4, 10485759, 0f, 0, 2, 0f },
        { "drawn half-way between 3 and 4: the even 4", 0, 4, 14680063, 0f, 0, 4, -2f },
        { "a bank of 2.5 pays the even 2", 5, 5, 0, 2.5f, 1, 7, 0.5f },
        { "a bank of 0.5 pays the even 0", 5, 5, 0, 0.5f, 1, 5, 0.5f },
    };

    /// <summary>
    /// In the first row the draw is 0.625 of the range as a float, and 0.625 × 4 = 2.5 becomes 2,
    /// the mean, so the bank stays 0. In the second, 3.5 becomes 4, two above the mean, and the
    /// bank goes to -2. In the third, 5 is drawn and 2.5 pays 2, giving 7 and leaving 0.5 in the
    /// bank.
    /// </summary>
    [Theory]
    [MemberData(nameof(HalfwayQuantities))]
    public void Quantities_half_way_between_two_counts_round_to_the_even_one(string name, int min, int max, uint draw, float bankBefore, int debank, int quantity, float bankAfter)
    {
        using var t = new ModulesHost();
        var entry = Entry(100, min, max);
        entry.bank = Bound(out var bank);
        bank.Value = bankBefore;
        entry.debank = debank;
        NextValueIs(draw);
        Assert.Equal(draw / 16777215f, EngineRandom.Value);
        // Reading Value in the check above moved the generator on, so its state is set again
        // before EvaluateQty draws.
        NextValueIs(draw);
        Assert.True(quantity == entry.EvaluateQty(1), name);
        Assert.Equal(bankAfter, bank.Value);
    }

    [Fact]
    public void At_least_probabilities_and_absolute_shares()
    {
        var fixedOne = Entry(20, 3, 3);
        var range = Entry(60, 0, 10);
        var list = new List<QuantityProbability> { fixedOne, range };
        // An entry of exactly 3 can never reach 4, while asking for 3 keeps its whole 0.2.
        Assert.Equal(0f, fixedOne.GetAtLeastProbability(4));
        Assert.Equal(0.2f, fixedOne.GetAtLeastProbability(3), 5);
        // The range counts as continuous: (10 - 5) / 10 is half of it, and 0.5 × 0.6 = 0.3.
        // Counting the whole numbers 5 to 10 would give 6 / 11 of 0.6 instead.
        Assert.Equal(0.3f, range.GetAtLeastProbability(5), 5);
        // 0.2 for the fixed entry, (1 − 0.3) × 0.6 for the range, over a total below 1.
        Assert.Equal(0.62f, ProbabilitiesUtils.GetAtLeastProbability(list, 3), 5);
        Assert.Equal(0.6f, ProbabilitiesUtils.GetProbabilityAbsolute(list, range), 5);
        // Index 2 lies past the end of the list and reads as a chance of 0 instead of throwing.
        Assert.Equal(0f, ProbabilitiesUtils.GetProbabilityAbsolute(list, 2));
        var over = new List<QuantityProbability> { Entry(100), Entry(50) };
        // The percentages add up to 150, above 100, so the share is 50 / 150 and nothing is left
        // for an empty draw.
        Assert.Equal(1 / 3f, ProbabilitiesUtils.GetProbabilityAbsolute(over, 1), 5);
        Assert.Equal(0f, ProbabilitiesUtils.GetNothingProbability(over));
        Assert.Equal(1f, ProbabilitiesUtils.GetSomethingProbability(over));
    }

    [Fact]
    public void Contents_yield_copies_and_count_their_openings()
    {
        using var t = new ModulesHost();
        var gold = DataAsset.Create<Item>("Gold"); gold.id = "gold";
        var gem = DataAsset.Create<Item>("Gem"); gem.id = "gem";
        var inner = DataAsset.Create<LootBox>("Inner");
        var innerCount = DataAsset.Create<IntField>();
        inner.openCounter = new IntReference { reference = innerCount };
        inner.content.Add(new ItemLootBoxContent { item = new ItemQuantity { item = gem, quantity = 2 } });
        var outer = DataAsset.Create<LootBox>("Outer");
        var outerCount = DataAsset.Create<IntField>();
        outer.openCounter = new IntReference { reference = outerCount };
        outer.content.Add(new ItemLootBoxContent { item = new ItemQuantity { item = gold, quantity = 25 } });
        // A fixed item with quantity 0 adds no entry, which is why the expected list has a single
        // gold line.
        outer.content.Add(new ItemLootBoxContent { item = new ItemQuantity { item = gold, quantity = 0 } });
        // The quantity of a sub-box is a number of openings: three separate gem entries come out,
        // and the inner counter rises by 3.
        outer.content.Add(new SubBoxContent { subBox = inner, quantity = 3 });

        var got = outer.Open();
        Assert.Equal(new[] { "gold:25", "gem:2", "gem:2", "gem:2" }, got.Select(q => q.item!.Id + ":" + q.quantity));
        // The items handed out must be other objects than the shared assets, so that changing a
        // won item cannot alter the asset.
        Assert.All(got, q => Assert.False(ReferenceEquals(q.item, gold) || ReferenceEquals(q.item, gem)));
        Assert.Equal(1, outerCount.Value);
        Assert.Equal(3, innerCount.Value);
    }

    [Fact]
    public void A_drawn_count_of_zero_yields_an_item_entry_but_no_quantity_entry()
    {
        using var t = new ModulesHost();
        var gold = DataAsset.Create<Item>("Gold");
        var box = DataAsset.Create<LootBox>();
        box.content.Add(new RandomItemContent { items = { new ItemProbability { item = gold, probability = 100 } } });
        // Both contents win their draw and both come to a count of 0, but only one of them keeps
        // its entry, so the list holds one line instead of two.
        box.content.Add(new RandomQuantityContent { item = gold, quantities = { Entry(100, 0, 0) } });
        var got = box.Open();
        Assert.Single(got);
        Assert.Equal(0, got[0].quantity);
    }

    [Fact]
    public void A_constant_counter_reaches_every_content_unchanged()
    {
        using var t = new ModulesHost();
        var gold = DataAsset.Create<Item>("Gold");
        var box = DataAsset.Create<LootBox>();
        box.openCounter = new IntReference { useConstant = true, constantValue = 4 };
        var entry = Entry(100, 5, 5);
        entry.bank = Bound(out var bank);
        // A range of 5 to 5 draws exactly its mean and adds nothing to the bank, so the expected
        // count is 5 + 3 = 8.
        bank.Value = 3;
        entry.debank = 2;
        box.content.Add(new RandomQuantityContent { item = gold, quantities = { entry } });
        // Counter 4 is a multiple of 2 at every opening, so the bank pays each time.
        Assert.Equal(8, box.Open()[0].quantity);
        Assert.Equal(4, box.openCounter.Value);
    }

    /// <summary>A sub-box that fails the test once openings nest deeper than any chain of boxes could, so that a
    /// missing guard ends the test instead of the test process.</summary>
    private sealed class DepthLimitedSubBox : SubBoxContent
    {
        private const int Limit = 8;
        private int depth;

        public override List<ItemQuantity> Open(int openCounter)
        {
            if (++depth > Limit) throw new Xunit.Sdk.XunitException("a box was opened again inside itself");
            // The finally lowers the depth even when the opening throws, so openings that follow
            // one another do not add up as if they were nested.
            try { return base.Open(openCounter); }
            finally { depth--; }
        }
    }

    [Fact]
    public void A_box_that_contains_itself_is_refused_with_one_error_line()
    {
        using var t = new ModulesHost();
        var gold = DataAsset.Create<Item>("Gold");
        var a = DataAsset.Create<LootBox>("A");
        var b = DataAsset.Create<LootBox>("B");
        a.content.Add(new ItemLootBoxContent { item = new ItemQuantity { item = gold, quantity = 1 } });
        a.content.Add(new SubBoxContent { subBox = b, quantity = 1 });
        b.content.Add(new DepthLimitedSubBox { subBox = a, quantity = 2 });
        Assert.True(a.ContainsItself());
        Assert.False(DataAsset.Create<LootBox>().ContainsItself());
        var got = a.Open();
        Assert.Single(got);
        // The link from b back to a has quantity 2, so a is refused twice, with one error each
        // time. The gold of a itself is still given once.
        Assert.Equal(2, t.Errors.Count());
        Assert.Contains("LOOT BOX A CONTAINS ITSELF", t.Errors.First().Message);
        // Afterwards the box opens normally again.
        Assert.Single(a.Open());
    }

    [Fact]
    public void A_box_is_named_in_the_current_language()
    {
        var settings = DataAsset.Create<LocalizationSettings>();
        foreach (var (language, text) in new[] { (SystemLanguage.English, "Golden chest"), (SystemLanguage.French, "Coffre doré") })
        {
            var file = DataAsset.Create<LanguageFile>(language.ToString());
            file.language = language;
            file.translations.Add(new Translation("CHEST", text));
            settings.translations.Add(file);
        }
        using var t = new ModulesHost(settings: settings);
        // The device language has to be set before Localization is initialised, so that its start
        // can pick English from it.
        DeviceInfo.Language = System.Globalization.CultureInfo.GetCultureInfo("en-GB");
        t.Host.RunUntilComplete(Services.InitAsync<Localization>());
        var box = DataAsset.Create<LootBox>("chest asset");
        box.nameKey = "CHEST";
        Assert.Equal("Golden chest", box.Name);
        Localization.Translation.SetLanguage(SystemLanguage.French);
        Assert.Equal("Coffre doré", box.Name);
        // Name on LootBox hides the one on Item instead of overriding it, so the declared type of
        // the variable decides: through an Item the asset name comes back, not the translation.
        Assert.Equal("chest asset", ((Item)box).Name);
    }

    [Fact]
    public void The_description_lists_nothing_then_each_entry()
    {
        var gold = DataAsset.Create<Item>("Gold");
        var content = new RandomQuantityContent { name = "Coins", item = gold, quantities = { Entry(50, 10, 10) } };
        var nl = Environment.NewLine;
        // The head line shows the chance of winning something, and Nothing takes the rest, 100 -
        // 50. The entry is fixed at 10, so its "or more" line repeats the same chance.
        Assert.Equal(
            "Coins (Gold) :\t 50%" + nl + "\t- Nothing :\t 50%" + nl + "\t- 10 : \t 50.00% (0.00% Bonus)" + nl + "\t- 10 or more : \t 50.00% (0.00% Bonus)" + nl,
            content.ToString());
    }
}
