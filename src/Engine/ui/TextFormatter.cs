/*
 * Parse splits a format into literal and argument parts, which PartsOf caches by text, and
 * TryWrite lays those parts one after another into the shared _buffer. When the buffer is too
 * small, Format doubles it and writes again from the start. Each argument goes through Write,
 * which uses a span writer chosen once per type in SpanFormat or falls back to a string. The cache
 * and the buffer are shared without a lock, hence the single thread.
 */
using System.Globalization;
using System.Reflection;

namespace engine.ui;

/// <summary>
/// Composite formats ("{0}", "{1,-6:f2}", "{{") written into a reusable buffer in the invariant culture, with
/// up to three typed arguments. Numbers and other value types that format into spans are written without
/// boxing and strings are copied, so a label set every frame costs nothing while its text stays the same.
/// Formats are parsed once. Main thread only.
/// </summary>
internal static class TextFormatter
{
    /// <summary>
    /// Either literal text (Literal set, Arg -1) or an argument hole (Literal null, Arg 0 or more).
    /// A positive Alignment pads on the left, a negative one on the right.
    /// </summary>
    private readonly struct Part
    {
        public readonly string? Literal;
        public readonly int Arg, Alignment;
        public readonly string Format;

        public Part(string literal) { Literal = literal; Arg = -1; Alignment = 0; Format = ""; }
        public Part(int arg, int alignment, string format) { Literal = null; Arg = arg; Alignment = alignment; Format = format; }
    }

    [ProcessWide("parsed formats depend only on their text")]
    private static readonly Dictionary<string, Part[]> Parsed = new(StringComparer.Ordinal);
    [ProcessWide("scratch space, filled anew by every call")]
    private static char[] _buffer = new char[256];

    /// <summary>The formatted text, valid until the next call.</summary>
    public static ReadOnlySpan<char> Format<T0, T1, T2>(string format, int argCount, T0 a0, T1 a1, T2 a2)
    {
        var parts = PartsOf(format);
        // A failed attempt leaves a partial result, so each retry starts over in a fresh buffer:
        // 300 characters fail at 256 and fit at 512. The larger buffer is kept for later calls.
        int length;
        while (!TryWrite(_buffer, parts, argCount, a0, a1, a2, out length)) _buffer = new char[_buffer.Length * 2];
        return _buffer.AsSpan(0, length);
    }

    private static bool TryWrite<T0, T1, T2>(Span<char> dest, Part[] parts, int argCount, T0 a0, T1 a1, T2 a2, out int pos)
    {
        pos = 0;
        foreach (var part in parts)
        {
            int n;
            if (part.Literal is { } literal)
            {
                if (!literal.AsSpan().TryCopyTo(dest[pos..])) return false;
                pos += literal.Length;
                continue;
            }
            // Checked before the switch, whose last arm takes any index above 1: "{2}" with two
            // arguments throws instead of printing the unused a2.
            if (part.Arg >= argCount) throw new FormatException($"the format refers to argument {part.Arg} of {argCount}");
            var free = dest[pos..];
            bool ok = part.Arg switch
            {
                0 => Write(free, a0, part.Format, out n),
                1 => Write(free, a1, part.Format, out n),
                _ => Write(free, a2, part.Format, out n),
            };
            if (!ok) return false;
            int width = Math.Abs(part.Alignment);
            if (n < width)
            {
                int pad = width - n;
                if (free.Length < width) return false;
                // With "{0,6:f2}" and 3.14159, n is 4, width 6 and pad 2: the four characters move
                // right by two and spaces fill the front. With -6 the two spaces follow the text
                // instead. CopyTo handles the overlapping ranges.
                if (part.Alignment > 0)
                {
                    free[..n].CopyTo(free[pad..]);
                    free[..pad].Fill(' ');
                }
                else free.Slice(n, pad).Fill(' ');
                n = width;
            }
            pos += n;
        }
        return true;
    }

    private static bool Write<T>(Span<char> dest, T value, string format, out int written)
    {
        if (SpanFormat<T>.Write is { } write) return write(value, dest, out written, format);
        // Taken by strings, other reference types and value types without span formatting.
        // Strings, and types that are not IFormattable such as bool, ignore the item format; null
        // gives empty text.
        var text = value is string s ? s : value is IFormattable f ? f.ToString(format, CultureInfo.InvariantCulture) : value?.ToString() ?? "";
        written = text.Length;
        return text.AsSpan().TryCopyTo(dest);
    }

    private delegate bool SpanWrite<T>(T value, Span<char> dest, out int written, ReadOnlySpan<char> format);

    // Value types that format into spans get a writer bound to their own type: the call never boxes.
    private static class SpanFormat<T>
    {
        /// <summary>
        /// Reflection is needed because T is unconstrained here while WriteSpanFormattable demands
        /// ISpanFormattable. A nullable such as int? does not implement that interface, so it gets
        /// null and takes the string path.
        /// </summary>
        public static readonly SpanWrite<T>? Write = typeof(T).IsValueType && typeof(ISpanFormattable).IsAssignableFrom(typeof(T))
            ? (SpanWrite<T>)Delegate.CreateDelegate(typeof(SpanWrite<T>), typeof(TextFormatter)
                .GetMethod(nameof(WriteSpanFormattable), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(typeof(T)))
            : null;
    }

    private static bool WriteSpanFormattable<T>(T value, Span<char> dest, out int written, ReadOnlySpan<char> format) where T : ISpanFormattable =>
        value.TryFormat(dest, out written, format, CultureInfo.InvariantCulture);

    private static Part[] PartsOf(string format)
    {
        if (Parsed.TryGetValue(format, out var parts)) return parts;
        return Parsed[format] = Parse(format);
    }

    private static Part[] Parse(string format)
    {
        var parts = new List<Part>();
        var literal = new System.Text.StringBuilder();
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c == '}')
            {
                if (i + 1 < format.Length && format[i + 1] == '}') { literal.Append('}'); i++; continue; }
                throw new FormatException("a '}' without its '{' in \"" + format + "\"");
            }
            if (c != '{') { literal.Append(c); continue; }
            if (i + 1 < format.Length && format[i + 1] == '{') { literal.Append('{'); i++; continue; }
            int close = format.IndexOf('}', i + 1);
            if (close < 0) throw new FormatException("a '{' without its '}' in \"" + format + "\"");
            if (literal.Length > 0) { parts.Add(new Part(literal.ToString())); literal.Clear(); }
            var hole = format.AsSpan(i + 1, close - i - 1);
            string itemFormat = "";
            // The colon is cut off before the comma is sought, so the comma in "{0:#,0}" stays in
            // the item format. "{1,-6:f2}" gives format f2, alignment -6 and argument 1.
            int colon = hole.IndexOf(':');
            if (colon >= 0) { itemFormat = hole[(colon + 1)..].ToString(); hole = hole[..colon]; }
            int alignment = 0;
            int comma = hole.IndexOf(',');
            if (comma >= 0)
            {
                alignment = int.Parse(hole[(comma + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                hole = hole[..comma];
            }
            // Digits only: a sign or an empty hole throws, so -1 stays reserved for literals.
            int arg = int.Parse(hole.Trim(), NumberStyles.None, CultureInfo.InvariantCulture);
            parts.Add(new Part(arg, alignment, itemFormat));
            i = close;
        }
        if (literal.Length > 0) parts.Add(new Part(literal.ToString()));
        return parts.ToArray();
    }
}
