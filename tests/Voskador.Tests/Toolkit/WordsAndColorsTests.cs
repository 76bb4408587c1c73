/*
 * Pins down the word pools, user names and colour tables that the toolkit's random helpers draw
 * on. The pools are checked by count, order and first and last entry, and the names built from
 * them by length limit and shape. For the colours, reflection reads the public static fields of
 * the table, and a loop compares colours with texts and aliases with members. The last test covers
 * the list that random colours are tied to, including which shades must not come out for 200
 * seeds. The exact counts mean that adding or removing a word or colour needs the matching number
 * changed here.
 */
using System.Reflection;
using engine;
using voskador.core;

namespace voskador.tests.toolkit;

public class WordsAndColorsTests
{
    [Fact]
    public void Word_pools()
    {
        // The pool sizes add up to the combined one: 71 + 0 + 447 + 185 = 703. A word added to one
        // pool therefore moves two of these numbers.
        Assert.Equal(71, Words.Adjectives.Length);
        Assert.Empty(Words.Nouns);
        Assert.Equal(447, Words.NickNames.Length);
        Assert.Equal(185, Words.Animals.Length);
        Assert.Equal(703, Words.All.Length);
        // Two reads give the same object, so the combined array is built once and shared; a caller
        // that wrote into it would change it for the others too.
        Assert.Same(Words.All, Words.All);
        Assert.Equal("adventurous", Words.All[0]);
        Assert.Equal(("adventurous", "dull"), (Words.Adjectives[0], Words.Adjectives[^1]));
        // Ordinal order compares character codes, so the hyphen in "blue-eyed" sorts before the
        // letters whatever the machine's culture.
        Assert.Equal(Words.Adjectives.OrderBy(w => w, StringComparer.Ordinal), Words.Adjectives);
        Assert.All(Words.Adjectives, w => Assert.InRange(w[0], 'a', 'd'));
        Assert.Contains("blue-eyed", Words.Adjectives);
        Assert.Equal(("frog", "millipede"), (Words.Animals[0], Words.Animals[^1]));
        // Duplicates are part of the pool: six animals occur more than once, so code using it must
        // not assume unique entries, for instance as dictionary keys.
        var repeats = Words.Animals.GroupBy(a => a).Where(g => g.Count() > 1).Select(g => g.Key).OrderBy(a => a);
        Assert.Equal(new[] { "bear", "hare", "harvestman", "peacock", "seal", "snake" }, repeats);
        Assert.All(new[] { "polar", "prairie", "sea", "red" }, w => Assert.Contains(w, Words.Animals));
        // Every entry must survive the Pascal-case step of name generation.
        Assert.All(Words.All, w => Assert.False(w.Contains(' ') || w.Length == 0));
    }

    [Fact]
    public void User_names()
    {
        EngineRandom.InitState(4);
        for (int i = 0; i < 50; i++) Assert.True(RandomUtils.GenerateUserName(5, RandomUtils.UsernameGenerationMethod.Word123).Length <= 5);
        // A limit of zero is valid and gives an empty name, while the negative limit further down
        // throws.
        Assert.Equal("", RandomUtils.GenerateUserName(0, RandomUtils.UsernameGenerationMethod.Animal123));
        var name = RandomUtils.GenerateUserName(int.MaxValue, RandomUtils.UsernameGenerationMethod.AdjectiveAnimal123);
        // The hyphen is allowed in the first word alone, since adjectives such as "blue-eyed"
        // carry one. "Blue-eyedFrog7" would match: two capitalised words, then one to three
        // digits.
        Assert.Matches("^[A-Z][a-z-]+[A-Z][a-z]+[0-9]{1,3}$", name);
        Assert.False(string.IsNullOrEmpty(RandomUtils.UserName));
        // An empty list of methods still yields a name, whereas asking for the pool without words,
        // as the next line does, yields an empty string.
        Assert.False(string.IsNullOrEmpty(RandomUtils.GenerateUserName(int.MaxValue, Array.Empty<RandomUtils.UsernameGenerationMethod>())));
        Assert.Equal("", RandomUtils.GenerateUserName(new[] { Words.Pools.Nouns }));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomUtils.GenerateUserName(-1, RandomUtils.UsernameGenerationMethod.Word123));
        var chars = RandomUtils.GetRandomChars("ab", 3);
        Assert.Matches("^[ab]{3}$", chars);
        Assert.Equal("", RandomUtils.GetRandomChars("", 3));
        Assert.Equal("", RandomUtils.GetRandomChars("ab", 0));
    }

    /// <summary>
    /// Collects public static fields by name, whether const or readonly; the null argument is right
    /// because static fields have no instance. Properties are not picked up.
    /// </summary>
    private static Dictionary<string, object?> Constants(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Static).ToDictionary(f => f.Name, f => f.GetValue(null));

    [Fact]
    public void Named_colour_table()
    {
        var all = Constants(typeof(HtmlColors));
        var colours = all.Where(kv => kv.Value is Color).ToDictionary(kv => kv.Key, kv => (Color)kv.Value!);
        var texts = all.Where(kv => kv.Value is string).ToDictionary(kv => kv.Key, kv => (string)kv.Value!);
        Assert.Equal(271, colours.Count);
        Assert.Equal(273, texts.Count);
        // Names without an underscore are the members themselves: 141 of 271, which leaves 130
        // aliases such as "red_firebrick".
        Assert.Equal(141, colours.Keys.Count(k => !k.Contains('_')));
        // One underscore marks the text of a plain member, as in "firebrick_hexa"; the text of an
        // alias has at least two, as in "purple_slateblue_hexa".
        Assert.Equal(141, texts.Keys.Count(k => k.IndexOf('_') == k.LastIndexOf('_')));

        // Every colour agrees with its text, and every alias with its member.
        foreach (var (name, colour) in colours)
        {
            // The part after the last underscore is the member, so "blue_blue_slateblue" leads to
            // "slateblue". A new alias must end in an existing member name or the lookup below
            // throws.
            string member = name.Contains('_') ? name[(name.LastIndexOf('_') + 1)..] : name;
            Assert.Equal(colours[member], colour);
            Assert.Equal(texts[member + "_hexa"], colour.HexaRGB());
            Assert.Equal(1f, colour.A);
        }
        Assert.Equal(colours["firebrick"], colours["red_firebrick"]);
        Assert.Equal(new Color(178 / 255f, 34 / 255f, 34 / 255f, 1), HtmlColors.firebrick);
        Assert.Equal("#B22222", HtmlColors.firebrick_hexa);
        Assert.Equal("#CD5C5C", HtmlColors.indianred_hexa);
        Assert.Equal(new Color(1, 1, 1, 1), HtmlColors.white);
        Assert.Equal(new Color(0, 0, 0, 1), HtmlColors.black);
        Assert.Equal(new Color(135 / 255f, 206 / 255f, 250 / 255f, 1), HtmlColors.blue_lightskyblue);
        Assert.Equal(HtmlColors.slateblue, HtmlColors.blue_blue_slateblue);
        Assert.True(texts.ContainsKey("purple_slateblue_hexa") && texts.ContainsKey("pink_pink_hexa") && texts.ContainsKey("grey_gray_hexa"));
        Assert.False(texts.ContainsKey("yellow_lightyellow_hexa"));
        Assert.False(colours.ContainsKey("red_red") || colours.ContainsKey("grey_black"));
    }

    [Fact]
    public void Random_colours_leave_out_yellow_white_and_gray()
    {
        var list = HtmlColors.AllColors;
        Assert.Equal(103, list.Count);
        // Unlike the combined word array, this list is a new one for each read, so changing a
        // returned list does not touch the next.
        Assert.NotSame(list, HtmlColors.AllColors);
        Assert.Equal(new[] { HtmlColors.indianred, HtmlColors.lightcoral }, list.Take(2));
        // The sum is 36, so 36 colours come before aqua; reordering the groups moves it.
        Assert.Equal(HtmlColors.aqua, list[9 + 6 + 5 + 16]); // blue comes before green
        Assert.Equal(HtmlColors.maroon, list[^1]);
        var excluded = new[] { HtmlColors.gold, HtmlColors.khaki, HtmlColors.snow, HtmlColors.gainsboro, HtmlColors.black, HtmlColors.white };
        Assert.Equal(RandomUtils.Color(11), RandomUtils.Color(11));
        // Runs over fixed seeds, so a failure can be repeated with the same seed.
        for (int seed = 0; seed < 200; seed++) Assert.DoesNotContain(RandomUtils.Color(seed), excluded);
    }
}
