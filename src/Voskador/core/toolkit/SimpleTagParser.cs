/*
 * Parses text marked up with angle-bracket tags into a tree, and also holds some validation
 * patterns. Parse takes the regex matches from left to right with a stack of open tags above an
 * artificial root; a closing tag must match the top of the stack, and a finished tag is attached
 * to the one around it. Only when the whole text balances does FlattenContent walk the tree, since
 * it relies on the raw positions and inner tags filled in before. Bad nesting throws, so no
 * partial result is returned.
 */
using System.Collections.ObjectModel;
using System.Text;
using System.Text.RegularExpressions;

namespace voskador.core;

/// <summary>A tag of a parsed text: its name, attributes and positions in the raw and the flattened text.</summary>
public class SimpleTag
{
    internal string name = string.Empty;
    internal bool hasContent;
    internal string rawString = string.Empty;
    internal string rawContent = string.Empty;
    internal string flattenContent = string.Empty;
    internal readonly List<SimpleTag> innerTags = new();
    private ReadOnlyCollection<SimpleTag>? innerTagsRO;
    internal readonly List<SimpleTagAttribute> attributes = new();
    private ReadOnlyCollection<SimpleTagAttribute>? attributesRO;
    /// <summary>
    /// Raw end positions are inclusive, while flattenEndIndex is one past the last character. For
    /// empty content the raw content end is therefore its start minus 1.
    /// </summary>
    internal int rawStartIndex;
    internal int rawEndIndex;
    internal int rawContentStartIndex;
    internal int rawContentEndIndex;
    internal int flattenStartIndex;
    internal int flattenEndIndex;

    public string Name => name;
    public bool HasContent => hasContent;
    public string RawString => rawString;
    public string RawContent => rawContent;
    public string FlattenContent => flattenContent;
    /// <summary>
    /// The wrapper is made on first read and is a live view, so tags added to the list later still
    /// show through it.
    /// </summary>
    public IReadOnlyList<SimpleTag> InnerTags => innerTagsRO ??= innerTags.AsReadOnly();
    public IReadOnlyList<SimpleTagAttribute> Attributes => attributesRO ??= attributes.AsReadOnly();
    public int RawStartIndex => rawStartIndex;
    public int RawEndIndex => rawEndIndex;
    public int RawContentStartIndex => rawContentStartIndex;
    public int RawContentEndIndex => rawContentEndIndex;
    public int FlattenStartIndex => flattenStartIndex;
    public int FlattenEndIndex => flattenEndIndex;

    public static implicit operator bool(SimpleTag? tag) => tag is not null;
}

public class SimpleTagAttribute
{
    internal string name;
    internal string value;

    public SimpleTagAttribute(string name, string value)
    {
        this.name = name;
        this.value = value;
    }

    public string Name => name;
    public string Value => value;

    public static implicit operator bool(SimpleTagAttribute? attribute) => attribute is not null;
}

/// <summary>The result of a parse: the input, the text without markup and every tag in the order they end.</summary>
public class ParsedString
{
    internal string rawText = string.Empty;
    internal string flattenText = string.Empty;
    /// <summary>
    /// Holds tags of every depth, inner before outer; the artificial root is not added, so text
    /// without markup leaves it empty.
    /// </summary>
    internal readonly List<SimpleTag> tags = new();

    public string RawText => rawText;
    public string FlattenText => flattenText;
    public IReadOnlyList<SimpleTag> Tags => tags;

    public override string ToString() => flattenText;

    public static implicit operator bool(ParsedString? parsed) => parsed is not null;
}

/// <summary>Finds angle-bracket tags, checks that they nest and flattens the text.</summary>
public static class SimpleTagParser
{
    /// <summary>
    /// Group 1 is an opening tag, group 2 a closing one, group 3 a self-closing one. An opening tag
    /// may hold no slash or pipe, so &lt;b&gt; matches but &lt;a/b&gt; stays plain text.
    /// </summary>
    private static readonly Regex tagRegex = new(@"<([^>|\/>]+)>|<\/(\w+)>|<([^>]+)\/>", RegexOptions.Compiled);
    private static readonly Regex tagNameRegex = new(@"(\w+)(.*)?", RegexOptions.Compiled);
    /// <summary>
    /// A value runs to the next space or pipe and keeps any quotes. In &lt;a|x=1|y=2/&gt; the name
    /// is a and the attributes are x=1 and y=2.
    /// </summary>
    private static readonly Regex attributeRegex = new(@"(\w+)\s*=\s*([^\|\s]+)", RegexOptions.Compiled);

    public static ParsedString Parse(string rawText)
    {
        var result = new ParsedString { rawText = rawText };
        // Stands for the whole text, so top-level tags have a parent too. For empty text its end
        // is -1, which gives content of length 0.
        var root = new SimpleTag
        {
            name = "root",
            rawContent = rawText,
            rawStartIndex = 0,
            rawContentStartIndex = 0,
            rawEndIndex = rawText.Length - 1,
            rawContentEndIndex = rawText.Length - 1,
        };
        var open = new Stack<SimpleTag>();
        open.Push(root);

        foreach (Match match in tagRegex.Matches(rawText))
        {
            SimpleTag finished;
            if (match.Groups[1].Success)
            {
                var tag = new SimpleTag { rawStartIndex = match.Index, rawContentStartIndex = match.Index + match.Length };
                ParseTag(tag, match.Groups[1].Value);
                open.Push(tag);
                continue;
            }
            if (match.Groups[2].Success)
            {
                string closing = match.Groups[2].Value;
                // The stack can be empty here, because a stray closing root tag pops the root;
                // without the count test Peek would throw its own error.
                if (open.Count == 0 || open.Peek().name != closing)
                    throw new Exception("parsing error, closing tag " + closing + " does not match any opening tags");
                finished = open.Pop();
                // For <b>hi</b> at index 0 the content starts at 3, the closing tag is at 5, so
                // the content ends at 4 and the tag at 8.
                finished.rawContentEndIndex = match.Index - 1;
                finished.rawEndIndex = match.Index + match.Length - 1;
                finished.rawContent = rawText.Substring(finished.rawContentStartIndex, finished.rawContentEndIndex - finished.rawContentStartIndex + 1);
                finished.rawString = rawText.Substring(finished.rawStartIndex, finished.rawEndIndex - finished.rawStartIndex + 1);
            }
            else
            {
                // Content start is set to the tag's last character and content end to one before
                // it, so FlattenContent takes zero characters from it.
                finished = new SimpleTag
                {
                    rawContent = string.Empty,
                    rawStartIndex = match.Index,
                    rawEndIndex = match.Index + match.Length - 1,
                    rawContentStartIndex = match.Index + match.Length - 1,
                    rawContentEndIndex = match.Index + match.Length - 2,
                    rawString = match.Value,
                };
                ParseTag(finished, match.Groups[3].Value);
            }
            // Siblings finish in text order, so innerTags is sorted by position and free of
            // overlaps, as FlattenContent needs.
            if (open.Count > 0) open.Peek().innerTags.Add(finished);
            result.tags.Add(finished);
        }

        // The one tag left must be the root itself: a stray closing "root" tag must not let another tag stand in for it.
        if (open.Count != 1 || !ReferenceEquals(open.Peek(), root))
            throw new Exception("parsing error, badly balanced tags on " + rawText);
        open.Pop();
        FlattenContent(root, 0, rawText);
        result.flattenText = root.flattenContent;
        return result;
    }

    private static void ParseTag(SimpleTag tag, string rawTag)
    {
        var nameMatch = tagNameRegex.Match(rawTag);
        // A tag without any word character, such as <->, keeps an empty name. As an opening tag it
        // can never be closed, so Parse ends up throwing.
        if (!nameMatch.Success) return;
        tag.name = nameMatch.Groups[1].Value;
        foreach (Match attribute in attributeRegex.Matches(nameMatch.Groups[2].Value))
            tag.attributes.Add(new SimpleTagAttribute(attribute.Groups[1].Value, attribute.Groups[2].Value));
    }

    /// <summary>
    /// Returns the flattened end so the parent can carry on counting from there. For
    /// a&lt;b&gt;hi&lt;/b&gt;c the root adds a, the inner tag spans 1 to 3, and c brings the end to
    /// 4, giving ahic.
    /// </summary>
    private static int FlattenContent(SimpleTag tag, int flattenIndex, string rawText)
    {
        tag.flattenStartIndex = flattenIndex;
        var sb = new StringBuilder();
        int p = tag.rawContentStartIndex;
        foreach (var inner in tag.innerTags)
        {
            var before = rawText.Substring(p, inner.rawStartIndex - p);
            sb.Append(before);
            flattenIndex += before.Length;
            flattenIndex = FlattenContent(inner, flattenIndex, rawText);
            sb.Append(inner.flattenContent);
            // Resuming after the inner tag's last raw character is what leaves its markup out of
            // the text.
            p = inner.rawEndIndex + 1;
        }
        var last = rawText.Substring(p, tag.rawContentEndIndex + 1 - p);
        sb.Append(last);
        tag.flattenContent = sb.ToString();
        tag.flattenEndIndex = flattenIndex + last.Length;
        return tag.flattenEndIndex;
    }
}

/// <summary>Validation patterns for e-mail addresses, passwords, user names and personal names.</summary>
public static class RegexUtils
{
    /// <summary>
    /// The conditional groups choose a quoted local part if the text starts with a quote, and a
    /// bracketed numeric host if a bracket follows the at sign. The letter ranges are lower case,
    /// so capitals in the domain need RegexOptions.IgnoreCase.
    /// </summary>
    public const string EMAIL_PATTERN =
        @"^(?("")("".+?(?<!\\)""@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-0-9a-z]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$";
    public const string PASSWORD_PATTERN = @"^([1-zA-Z0-1!_\-?&@+=$£µ%!²¤€]{8,30})$";
    public const string USERNAME_PATTERN = @"^([1-zA-Z0-1_\-]{4,20})$";
    /// <summary>
    /// The hyphen stands last in the class so that it is literal; between two characters it would
    /// form a range.
    /// </summary>
    public const string NAME_PATTERN = @"^[a-zA-ZàáâäãåąčćęèéêëėįìíîïłńòóôöõøùúûüųūÿýżźñçčšžÀÁÂÄÃÅĄĆČĖĘÈÉÊËÌÍÎÏĮŁŃÒÓÔÖÕØÙÚÛÜŲŪŸÝŻŹÑßÇŒÆČŠŽ∂ð ,.'-]+$";
}
