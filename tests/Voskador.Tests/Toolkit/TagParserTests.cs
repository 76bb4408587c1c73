/*
 * Checks the parser that turns marked-up text into plain text plus a list of tags, and the
 * patterns that validate user input. Each parsed tag carries positions in the raw text and in the
 * flattened text, and the tests work these out on short strings. Unbalanced input raises an
 * exception whose full message is compared, so the wording counts as behaviour.
 */
using voskador.core;

namespace voskador.tests.toolkit;

public class TagParserTests
{
    [Fact]
    public void Paired_tag_positions()
    {
        var parsed = SimpleTagParser.Parse("a<b>bc</b>d");
        Assert.Equal("abcd", parsed.FlattenText);
        Assert.Equal("abcd", parsed.ToString());
        var b = Assert.Single(parsed.Tags);
        Assert.Equal("b", b.Name);
        // Raw end positions are inclusive: in a<b>bc</b>d the content occupies 4 to 5 and the last
        // > is at 9.
        Assert.Equal((1, 4, 5, 9), (b.RawStartIndex, b.RawContentStartIndex, b.RawContentEndIndex, b.RawEndIndex));
        Assert.Equal(("bc", "<b>bc</b>", "bc"), (b.RawContent, b.RawString, b.FlattenContent));
        // The flattened end is exclusive, unlike the raw one: bc occupies 1 and 2 in abcd.
        Assert.Equal((1, 3), (b.FlattenStartIndex, b.FlattenEndIndex));
        Assert.False(b.HasContent);
    }

    [Fact]
    public void Self_closing_and_nested_tags()
    {
        var br = Assert.Single(SimpleTagParser.Parse("x<br/>y").Tags);
        Assert.Equal("", br.RawContent);
        // A self-closing tag covers no text, so it is an empty range at the place where y follows.
        Assert.Equal((1, 1), (br.FlattenStartIndex, br.FlattenEndIndex));
        Assert.Equal("xy", SimpleTagParser.Parse("x<br/>y").FlattenText);

        var nested = SimpleTagParser.Parse("<i><b>t</b></i>");
        // Tags are listed in the order they close, so the inner one comes first.
        Assert.Equal(new[] { "b", "i" }, nested.Tags.Select(t => t.Name));
        Assert.Same(nested.Tags[0], Assert.Single(nested.Tags[1].InnerTags));
        Assert.Equal("t", nested.FlattenText);

        var empty = SimpleTagParser.Parse("");
        Assert.Equal("", empty.FlattenText);
        Assert.Empty(empty.Tags);
    }

    [Fact]
    public void Attributes()
    {
        var icon = SimpleTagParser.Parse("<icon name=coin size = 2/>").Tags[0];
        Assert.Equal("icon", icon.Name);
        Assert.Equal(new[] { ("name", "coin"), ("size", "2") }, icon.Attributes.Select(a => (a.Name, a.Value)));
        var quoted = SimpleTagParser.Parse("<a title='x y'>t</a>").Tags[0];
        // Quotes have no special meaning: the value ends at the space and keeps its opening quote.
        Assert.Equal(("title", "'x"), (quoted.Attributes.Single().Name, quoted.Attributes.Single().Value));
        Assert.Equal("a|b", SimpleTagParser.Parse("a|b").FlattenText);
    }

    [Theory]
    [InlineData("<b>t</i>", "parsing error, closing tag i does not match any opening tags")]
    [InlineData("<b>t", "parsing error, badly balanced tags on <b>t")]
    [InlineData("t</root>", "parsing error, badly balanced tags on t</root>")]
    [InlineData("</root><x>", "parsing error, badly balanced tags on </root><x>")] // the open tag must not stand in for the root
    [InlineData("</root></x>", "parsing error, closing tag x does not match any opening tags")]
    public void Errors(string text, string message) =>
        Assert.Equal(message, Assert.Throws<Exception>(() => SimpleTagParser.Parse(text)).Message);

    [Theory]
    [InlineData(RegexUtils.EMAIL_PATTERN, "ann.lee@example.com", "ann..lee@example.com")]
    [InlineData(RegexUtils.PASSWORD_PATTERN, "hunter2hunter2", "short")]
    [InlineData(RegexUtils.USERNAME_PATTERN, "Pom_let", "abc")]
    [InlineData(RegexUtils.NAME_PATTERN, "Zoë O'Neil-Brandão", "R2D2")]
    public void Validation_patterns(string pattern, string accepted, string refused)
    {
        var regex = new System.Text.RegularExpressions.Regex(pattern, System.Text.RegularExpressions.RegexOptions.IgnoreCase);
        Assert.Matches(regex, accepted);
        Assert.DoesNotMatch(regex, refused);
    }
}
