using System.Globalization;
using System.Numerics;

namespace engine.ui;

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text label: font, size, colour, nine-way alignment, word wrapping (any break between CJK characters),
/// overflow, line spacing, shadow, outline and an optional best fit. Rich text understands colour tags
/// (&lt;color=#RRGGBB&gt; or #RRGGBBAA, nested) and drops &lt;b&gt;, &lt;i&gt; and &lt;size&gt; tags.
/// The layout is cached until the text, font, size or rectangle changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private Font? _font, _autoFont;
    private float _fontSize = 32f;
    private TextAnchor _alignment;
    private HorizontalWrapMode _hWrap = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vWrap = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f, _charSpacing;
    private bool _rich = true, _bestFit;
    private float _minSize = 10f, _maxSize = 40f;
    private TextLayout? _layout;

    /// <summary>The string shown (with its markup when <see cref="RichText"/> is on).</summary>
    public string Value
    {
        get => _value;
        set { var v = value ?? ""; if (!ReferenceEquals(v, _value) && v != _value) { _value = v; _autoFont = null; Invalidate(); } }
    }

    /// <summary>The font; the default user-interface font when none is set.</summary>
    public Font Font
    {
        get => _font ?? (_autoFont ??= UiFonts.ForText(_value));
        set { _font = value; Invalidate(); }
    }

    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Invalidate(); } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Invalidate(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => _hWrap; set { if (_hWrap != value) { _hWrap = value; Invalidate(); } } }
    public VerticalWrapMode VerticalOverflow { get => _vWrap; set { if (_vWrap != value) { _vWrap = value; Invalidate(); } } }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Invalidate(); } } }

    /// <summary>Extra space between characters, in canvas units.</summary>
    public float CharacterSpacing { get => _charSpacing; set { if (_charSpacing != value) { _charSpacing = value; Invalidate(); } } }

    public bool RichText { get => _rich; set { if (_rich != value) { _rich = value; Invalidate(); } } }

    /// <summary>Shrinks (or grows) the size between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the rectangle.</summary>
    public bool BestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; Invalidate(); } } }
    public float MinSize { get => _minSize; set { _minSize = value; Invalidate(); } }
    public float MaxSize { get => _maxSize; set { _maxSize = value; Invalidate(); } }

    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Shadow offset in canvas units (y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Sets the text from a composite format, always in the invariant culture.</summary>
    public void SetFormat(string format, params object?[] args) => Value = string.Format(CultureInfo.InvariantCulture, format, args);

    // The forms with up to three typed arguments format without boxing and make a new string only when the
    // text changes, so that a counter set every frame allocates nothing while it reads the same.
    public void SetFormat<T0>(string format, T0 arg0) => SetFormatted(TextFormatter.Format(format, 1, arg0, (byte)0, (byte)0));

    public void SetFormat<T0, T1>(string format, T0 arg0, T1 arg1) => SetFormatted(TextFormatter.Format(format, 2, arg0, arg1, (byte)0));

    public void SetFormat<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => SetFormatted(TextFormatter.Format(format, 3, arg0, arg1, arg2));

    private void SetFormatted(ReadOnlySpan<char> formatted)
    {
        if (formatted.SequenceEqual(_value)) return;
        Value = new string(formatted);
    }

    /// <summary>Forces the layout to be made again (after changing the font's metrics, for one).</summary>
    public void Invalidate()
    {
        _layout?.Invalidate();
        RectTransform.MarkLayoutDirty();
    }

    protected override void ResetRuntimeState() => _layout = null;

    /// <summary>The size used after best fit.</summary>
    public float ResolvedFontSize => Layout().FontSize;

    /// <summary>Lines of the current layout.</summary>
    public int LineCount => Layout().LineCount;

    /// <summary>The text of a line of the current layout, without markup.</summary>
    public string LineText(int line)
    {
        var l = Layout();
        return l.Line(line);
    }

    /// <summary>The visible characters without markup.</summary>
    public string PlainText => Layout().Plain;

    public override Vector2 PreferredSize
    {
        get
        {
            var l = Layout();
            return new Vector2(l.PreferredWidth, l.PreferredHeight);
        }
    }

    internal TextLayout Layout()
    {
        _layout ??= new TextLayout();
        var size = RectTransform.Size;
        _layout.Update(this, size);
        return _layout;
    }

    protected internal override void Draw(ref DrawContext ctx)
    {
        var l = Layout();
        if (l.Runs.Count == 0) return;
        var color = EffectiveColor;
        float alpha = color.A * ctx.Alpha;
        if (alpha <= 0f) return;
        var canvas = ctx.Canvas.RootCanvas;
        var m = Transform.LocalToWorld;
        var scale = PixelScale(canvas);
        float px = l.FontSize * scale.Y;
        if (px < 0.5f) return;
        float stretch = Stretch(canvas, m, scale.Y);
        float spacing = _charSpacing * (stretch == 1f ? scale.X : scale.Y);
        var font = Font;
        var rect = RectTransform.Rect;
        if (Shadow) DrawRuns(ref ctx, l, canvas, m, rect, ShadowOffset, px, spacing, font, ShadowColor, alpha, true, stretch);
        if (Outline)
        {
            float w = OutlineWidth;
            DrawRuns(ref ctx, l, canvas, m, rect, new Vector2(-w, 0), px, spacing, font, OutlineColor, alpha, true, stretch);
            DrawRuns(ref ctx, l, canvas, m, rect, new Vector2(w, 0), px, spacing, font, OutlineColor, alpha, true, stretch);
            DrawRuns(ref ctx, l, canvas, m, rect, new Vector2(0, -w), px, spacing, font, OutlineColor, alpha, true, stretch);
            DrawRuns(ref ctx, l, canvas, m, rect, new Vector2(0, w), px, spacing, font, OutlineColor, alpha, true, stretch);
        }
        color.A = alpha;
        DrawRuns(ref ctx, l, canvas, m, rect, Vector2.Zero, px, spacing, font, color, 1f, false, stretch);
    }

    /// <summary>
    /// How much the transform narrows or mirrors the text sideways while its lines stay level (a label on a card
    /// turned about its vertical axis): the screen width of one local unit over its height, signed. A text turned
    /// in the screen's plane is drawn upright, unstretched.
    /// </summary>
    private float Stretch(Canvas canvas, in Matrix4x4 m, float pixelsPerUnitY)
    {
        if (pixelsPerUnitY <= 0f) return 1f;
        var o = ToScreen(canvas, m, Vector2.Zero, out _);
        var x = ToScreen(canvas, m, Vector2.UnitX, out _) - o;
        if (MathF.Abs(x.Y) > 1e-3f * MathF.Max(MathF.Abs(x.X), pixelsPerUnitY)) return 1f;
        float stretch = x.X / pixelsPerUnitY;
        return MathF.Abs(stretch - 1f) < 1e-4f ? 1f : stretch;
    }

    private void DrawRuns(ref DrawContext ctx, TextLayout l, Canvas canvas, in Matrix4x4 m, Rect rect, Vector2 offset,
        float px, float spacing, Font font, Color color, float alpha, bool flat, float stretch)
    {
        var runs = l.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var c = flat || run.Color is null ? color : run.Color.Value * new Color(1, 1, 1, color.A) * StateTint;
            if (flat) c.A *= alpha;
            var local = new Vector2(rect.X + run.X, rect.YMax - run.Y) + offset;
            var p = ToScreen(canvas, m, local, out bool front);
            if (!front) continue;
            ctx.List.Text(run.Text, font, p, px, c, spacing, stretch);
        }
    }
}

/// <summary>A cached line layout of a text: runs of one colour each, placed from the rectangle's top-left.</summary>
internal sealed class TextLayout
{
    internal struct Run
    {
        public string Text;
        /// <summary>Offset right and down from the rectangle's top-left corner, in canvas units.</summary>
        public float X, Y;
        public float Width;
        public Color? Color;
    }

    public readonly List<Run> Runs = new();
    public string Plain = "";
    public float FontSize;
    public int LineCount;
    public float PreferredWidth, PreferredHeight;
    private bool _valid;
    private string? _source;
    private Vector2 _size;
    private IFontMetrics? _metrics;
    private Color?[] _colors = Array.Empty<Color?>();
    private readonly List<(int Start, int End)> _lines = new();

    public void Invalidate() => _valid = false;

    public string Line(int index)
    {
        var (start, end) = _lines[index];
        return Plain.Substring(start, end - start);
    }

    public void Update(Text t, Vector2 size)
    {
        var font = t.Font;
        if (_valid && ReferenceEquals(_source, t.Value) && _size == size && ReferenceEquals(_metrics, font.Metrics)) return;
        _valid = true;
        _source = t.Value;
        _size = size;
        _metrics = font.Metrics;
        Build(t, size, font.Metrics);
    }

    private void Build(Text t, Vector2 size, IFontMetrics metrics)
    {
        Parse(t.Value, t.RichText);
        bool wrap = t.HorizontalOverflow == HorizontalWrapMode.Wrap;
        float fontSize = t.FontSize;
        if (t.BestFit)
        {
            int max = (int)MathF.Floor(t.MaxSize), min = (int)MathF.Ceiling(t.MinSize);
            fontSize = min;
            for (int s = max; s >= min; s--)
            {
                BreakLines(metrics, s, t.CharacterSpacing, wrap ? size.X : float.PositiveInfinity);
                if (Fits(metrics, s, t, size)) { fontSize = s; break; }
            }
        }
        FontSize = fontSize;
        float lineHeight = fontSize * t.LineSpacing;
        // Preferred sizes: the widest unwrapped line, and the height at the current width.
        BreakLines(metrics, fontSize, t.CharacterSpacing, float.PositiveInfinity);
        PreferredWidth = 0f;
        foreach (var (s, e) in _lines) PreferredWidth = MathF.Max(PreferredWidth, Measure(metrics, s, e, fontSize, t.CharacterSpacing));
        BreakLines(metrics, fontSize, t.CharacterSpacing, wrap ? size.X : float.PositiveInfinity);
        PreferredHeight = _lines.Count * lineHeight;

        int shown = _lines.Count;
        if (t.VerticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
            shown = Math.Max(Math.Min(1, _lines.Count), Math.Min(_lines.Count, (int)MathF.Floor(size.Y / lineHeight + 1e-3f)));
        LineCount = shown;
        Runs.Clear();
        float h = Anchors.Horizontal(t.Alignment), v = Anchors.Vertical(t.Alignment);
        float blockTop = (size.Y - shown * lineHeight) * v;
        for (int li = 0; li < shown; li++)
        {
            var (s, e) = _lines[li];
            float width = Measure(metrics, s, e, fontSize, t.CharacterSpacing);
            float x = (size.X - width) * h;
            float y = blockTop + li * lineHeight + (lineHeight - fontSize) * 0.5f;
            int runStart = s;
            for (int i = s; i <= e; i++)
            {
                if (i < e && Nullable.Equals(_colors[i], _colors[runStart])) continue;
                if (i > runStart)
                {
                    float before = runStart == s ? 0f : Measure(metrics, s, runStart, fontSize, t.CharacterSpacing) + t.CharacterSpacing;
                    Runs.Add(new Run
                    {
                        Text = runStart == 0 && i == Plain.Length ? Plain : Plain.Substring(runStart, i - runStart),
                        X = x + before,
                        Y = y,
                        Width = Measure(metrics, runStart, i, fontSize, t.CharacterSpacing),
                        Color = _colors[runStart],
                    });
                }
                runStart = i;
            }
        }
    }

    private bool Fits(IFontMetrics metrics, float s, Text t, Vector2 size)
    {
        if (_lines.Count * s * t.LineSpacing > size.Y + 1e-3f) return false;
        foreach (var (a, b) in _lines)
            if (Measure(metrics, a, b, s, t.CharacterSpacing) > size.X + 1e-3f) return false;
        return true;
    }

    private float Measure(IFontMetrics metrics, int start, int end, float size, float spacing) =>
        end <= start ? 0f : metrics.Measure(Plain.AsSpan(start, end - start), size, spacing).X;

    // Reused across rebuilds, so that a label whose text changes every few frames (a counter) allocates nothing
    // beyond the strings it is given.
    private readonly System.Text.StringBuilder _chars = new();
    private readonly Stack<Color> _colorStack = new();

    private void Parse(string source, bool rich)
    {
        if (source.AsSpan().IndexOfAny(rich ? "<\r" : "\r") < 0)
        {
            // Nothing to strip: the plain text is the source itself.
            Plain = source;
            EnsureColors(source.Length);
            Array.Clear(_colors, 0, source.Length);
            return;
        }
        var chars = _chars.Clear();
        var stack = _colorStack;
        stack.Clear();
        EnsureColors(source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            char ch = source[i];
            if (rich && ch == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        var value = tag[6..].Trim().Trim('"').ToString();
                        if (Color.TryParseHex(value, out var c) || NamedColor(value, out c)) { stack.Push(c); i = close; continue; }
                    }
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        if (stack.Count > 0) stack.Pop();
                        i = close;
                        continue;
                    }
                    else if (tag is "b" or "/b" or "i" or "/i" or "/size" || tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            if (ch == '\r') continue;
            _colors[chars.Length] = stack.Count > 0 ? stack.Peek() : null;
            chars.Append(ch);
        }
        Plain = chars.ToString();
    }

    private void EnsureColors(int length)
    {
        if (_colors.Length < length) _colors = new Color?[Math.Max(length, _colors.Length * 2)];
    }

    private static bool NamedColor(string name, out Color c)
    {
        switch (name.ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = Color.Yellow; return true;
            case "grey": case "gray": c = Color.Gray; return true;
            default: c = default; return false;
        }
    }

    // Scripts written without spaces between words: a line may break between any two of their characters, as
    // the rules below allow. Korean sets spaces between words and breaks there; Thai sets spaces between phrases
    // and, within one, may only break between character clusters.
    private static bool BreaksAnywhere(char c) => c >= 0x3000 && c <= 0x9FFF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF;

    /// <summary>Characters no line may start with: closing brackets and punctuation, small kana, the prolonged sound mark, combining marks.</summary>
    internal static bool CannotStartLine(char c) =>
        "!%),.:;?]}\u00BB\u2019\u201D\u2026\u2025\u3001\u3002\u3009\u300B\u300D\u300F\u3011\u3015\u3017\u3019\u301F\u30FB\u30FC\u3005\u309D\u309E\u30FD\u30FE\uFF01\uFF09\uFF0C\uFF0E\uFF1A\uFF1B\uFF1F\uFF3D\uFF5D\uFF60\uFF61\uFF63\uFF64\uFF65\uFF70".IndexOf(c) >= 0
        || "\u3041\u3043\u3045\u3047\u3049\u3063\u3083\u3085\u3087\u308E\u3095\u3096\u30A1\u30A3\u30A5\u30A7\u30A9\u30C3\u30E3\u30E5\u30E7\u30EE\u30F5\u30F6".IndexOf(c) >= 0
        || IsCombining(c);

    /// <summary>Characters no line may end with: opening brackets and quotes, and Thai's vowels written before their consonant.</summary>
    internal static bool CannotEndLine(char c) =>
        "([{\u00AB\u2018\u201C\u3008\u300A\u300C\u300E\u3010\u3014\u3016\u3018\u301D\uFF08\uFF3B\uFF5B\uFF5F\uFF62\u00BF\u00A1".IndexOf(c) >= 0
        || c >= 0x0E40 && c <= 0x0E44;

    private static bool IsCombining(char c) =>
        c == 0x0E31 || c >= 0x0E33 && c <= 0x0E3A || c >= 0x0E47 && c <= 0x0E4E || c >= 0x0300 && c <= 0x036F || c == 0x3099 || c == 0x309A;

    /// <summary>Whether a line may break between the characters at i - 1 and i.</summary>
    private static bool CanBreakBefore(string text, int i) => !CannotStartLine(text[i]) && !CannotEndLine(text[i - 1]);

    /// <summary>
    /// Greedy word wrap: breaks at spaces, between the characters of scripts written without spaces, or inside a
    /// word too long for a line; never before a character that may not start a line nor after one that may not end it
    /// (such a character hangs past the line's end instead).
    /// </summary>
    private void BreakLines(IFontMetrics metrics, float size, float spacing, float maxWidth)
    {
        _lines.Clear();
        var text = Plain;
        int lineStart = 0, breakEnd = -1, breakNext = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                _lines.Add((lineStart, i));
                lineStart = i + 1; breakEnd = breakNext = -1;
                continue;
            }
            if (float.IsFinite(maxWidth) && i > lineStart && Measure(metrics, lineStart, i + 1, size, spacing) > maxWidth && c != ' ')
            {
                NoteBreak(text, i, lineStart, ref breakEnd, ref breakNext);
                if (breakEnd > lineStart || breakNext > lineStart) { _lines.Add((lineStart, breakEnd)); lineStart = breakNext; }
                else if (CanBreakBefore(text, i)) { _lines.Add((lineStart, i)); lineStart = i; }
                // A character that may not start a line hangs past the end of this one.
                else continue;
                breakEnd = breakNext = -1;
                for (int j = lineStart + 1; j <= i; j++) NoteBreak(text, j, lineStart, ref breakEnd, ref breakNext);
                continue;
            }
            NoteBreak(text, i, lineStart, ref breakEnd, ref breakNext);
        }
        _lines.Add((lineStart, text.Length));
        // Trailing spaces do not count for alignment.
        for (int i = 0; i < _lines.Count; i++)
        {
            var (s, e) = _lines[i];
            while (e > s && text[e - 1] == ' ') e--;
            _lines[i] = (s, e);
        }
    }

    /// <summary>Notes an allowed break before the character at i: at a space, or between characters of a script without spaces.</summary>
    private static void NoteBreak(string text, int i, int lineStart, ref int breakEnd, ref int breakNext)
    {
        char c = text[i];
        if (c == ' ') { breakEnd = i; breakNext = i + 1; }
        else if (i > lineStart && (BreaksAnywhere(c) || BreaksAnywhere(text[i - 1])) && text[i - 1] != ' ' && CanBreakBefore(text, i)) { breakEnd = i; breakNext = i; }
    }
}
