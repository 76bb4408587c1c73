using System.Numerics;

namespace engine.sdk;

/// <summary>
/// The window overlay of the SDK stand-ins: modal panels (ads, prompts, test suite) that take all input while
/// shown, and passive cues (toasts, vibration pulses) that take none. Everything is drawn in the overlay phase
/// into <see cref="TargetList"/>, so it lies over the game and its user interface.
/// </summary>
public static class SdkOverlay
{
    private static readonly List<SdkPanel> Panels = new();
    private static readonly List<ISdkCue> Cues = new();
    private static IDisposable? _hook;
    private static EngineHost? _hookHost;
    private static bool _holdUntilRelease;
    [ProcessWide("the overlay's font, loaded once per process")]
    private static Font? _font;

    static SdkOverlay() => EngineHost.RegisterReset(Reset);

    /// <summary>The renderer's frame list, which it clears at the start of each frame's drawing.</summary>
    public static DrawList2D DefaultList => Renderer.DrawList;

    /// <summary>Where the overlay draws: the renderer's frame list unless a test replaces it; its owner clears it.</summary>
    public static DrawList2D? TargetList { get; set; }

    /// <summary>
    /// True while a modal panel is shown, and after the last one closed until every mouse button is up again,
    /// so the click that closed a panel does not reach the game.
    /// </summary>
    public static bool IsCapturingInput => Panels.Count > 0 || _holdUntilRelease;

    /// <summary>The open modal panels, bottom first; the last one takes the input.</summary>
    public static IReadOnlyList<SdkPanel> OpenPanels => Panels;

    /// <summary>How the panels look and speak; a game sets its own, a new host starts from the plain one.</summary>
    public static SdkStyle Style { get; set; } = new();

    /// <summary>What the panels say for their English wording, in the style's words.</summary>
    public static string Say(string english)
    {
        try { return Style.Say(english); }
        catch (Exception e) { Log.Exception(e); return english; }
    }

    /// <summary>The topmost modal panel, or null.</summary>
    public static SdkPanel? TopPanel => Panels.Count > 0 ? Panels[^1] : null;

    /// <summary>The text font of the overlay: the system's Latin font (the backend's built-in one when there is none).</summary>
    public static Font Font => _font ??= new Font(engine.ui.UiFonts.FindFile(engine.ui.FontScript.Latin), 32, Codepoints(), "sdk-overlay");

    private static IEnumerable<int> Codepoints()
    {
        for (int c = 32; c < 127; c++) yield return c;
        for (int c = 0xA0; c < 0x180; c++) yield return c;
        yield return 0x2013;
        yield return 0x2026;
    }

    internal static void Open(SdkPanel panel)
    {
        EnsureHook();
        Panels.Remove(panel);
        Panels.Add(panel);
    }

    internal static void Close(SdkPanel panel)
    {
        if (!Panels.Remove(panel)) return;
        if (Panels.Count == 0) _holdUntilRelease = AnyButtonHeld();
    }

    internal static void AddCue(ISdkCue cue)
    {
        EnsureHook();
        if (!Cues.Contains(cue)) Cues.Add(cue);
    }

    internal static void RemoveCue(ISdkCue cue) => Cues.Remove(cue);

    /// <summary>Shows a notice across the window's foot for some seconds of real time: a line and, under it, a text to read.</summary>
    public static void ShowNotice(string line, string text, double seconds)
    {
        if (EngineHost.Current is null) return;
        AddCue(new Notice(line, text, Time.RealtimeSinceStartup + seconds));
    }

    /// <summary>The texts of the notices shown now, for tests.</summary>
    public static IEnumerable<string> Notices
    {
        get
        {
            foreach (var cue in Cues)
                if (cue is Notice n) yield return n.Line + " " + n.Text;
        }
    }

    private sealed class Notice : ISdkCue
    {
        public readonly string Line, Text;
        private readonly double until;

        public Notice(string line, string text, double until)
        {
            Line = line;
            Text = text;
            this.until = until;
        }

        public bool Draw(DrawList2D list, Vector2 screen, double now)
        {
            if (now >= until) return false;
            var min = new Vector2(16, 24);
            var max = new Vector2(screen.X - 16, 124);
            SdkShapes.RoundedRect(list, min, max, Style.Corner, Style.Panel);
            TextCentered(list, Line, new Vector2(screen.X * 0.5f, max.Y - 28), 20, Style.Text, max.X - min.X - 24);
            TextCentered(list, Text, new Vector2(screen.X * 0.5f, min.Y + 30), 22, Style.Star, max.X - min.X - 24);
            return true;
        }
    }

    private static bool AnyButtonHeld() => Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2);

    private static void EnsureHook()
    {
        var host = EngineHost.Require;
        if (_hook is not null && _hookHost == host) return;
        _hookHost = host;
        _hook = host.AddHook(FramePhase.Overlay, Frame, FrameOrder.SdkOverlay, "sdk overlay");
    }

    private static void Frame()
    {
        var list = TargetList ?? DefaultList;
        if (_holdUntilRelease && !AnyButtonHeld()) _holdUntilRelease = false;
        var host = EngineHost.Current;
        if (host is null) return;
        var size = new Vector2(host.Backend.ScreenWidth, host.Backend.ScreenHeight);
        // Input first, so a panel closed by this frame's click is not drawn any more.
        for (int i = 0; i < Panels.Count; i++) Panels[i].Layout(size);
        if (Panels.Count > 0)
        {
            var top = Panels[^1];
            try { top.HandleInput(size); }
            catch (Exception e) { Log.Exception(e); }
        }
        for (int i = 0; i < Panels.Count; i++)
        {
            try { Panels[i].Draw(list, size); }
            catch (Exception e) { Log.Exception(e); }
        }
        for (int i = Cues.Count - 1; i >= 0; i--)
        {
            var cue = Cues[i];
            bool alive;
            try { alive = cue.Draw(list, size, Time.RealtimeSinceStartup); }
            catch (Exception e) { Log.Exception(e); alive = false; }
            if (!alive && i < Cues.Count && ReferenceEquals(Cues[i], cue)) Cues.RemoveAt(i);
        }
    }

    private static void Reset()
    {
        Panels.Clear();
        Cues.Clear();
        _hook = null;
        _hookHost = null;
        _holdUntilRelease = false;
        TargetList = null;
        Style = new SdkStyle();
    }

    // ---------------------------------------------------------------- drawing helpers

    /// <summary>The font that draws a text: the style's, else the user interface's font for the text's script.</summary>
    public static Font FontFor(string text) => Style.FontFor?.Invoke(text) ?? engine.ui.UiFonts.ForText(text);

    /// <summary>Draws text with its top-left corner at a point (y up).</summary>
    public static void Text(DrawList2D list, string text, Vector2 topLeft, float size, Color color) =>
        list.Text(text, FontFor(text), topLeft, size, color);

    /// <summary>Draws text centred on a point, made smaller until it fits a width when one is given.</summary>
    public static void TextCentered(DrawList2D list, string text, Vector2 center, float size, Color color, float maxWidth = float.PositiveInfinity)
    {
        var font = FontFor(text);
        var m = font.Metrics.Measure(text, size, 0f);
        if (m.X > maxWidth && m.X > 0)
        {
            size *= maxWidth / m.X;
            m = font.Metrics.Measure(text, size, 0f);
        }
        list.Text(text, font, new Vector2(center.X - m.X * 0.5f, center.Y + m.Y * 0.5f), size, color);
    }

    /// <summary>
    /// Draws text centred in a column of a width, broken into lines at spaces (and between the characters of
    /// scripts written without them), the first line's middle at a height; returns the lines' total height.
    /// </summary>
    public static float Paragraph(DrawList2D list, string text, Vector2 top, float width, float size, Color color)
    {
        var font = FontFor(text);
        float line = size * 1.3f, y = top.Y;
        int start = 0;
        while (start < text.Length)
        {
            int end = start, lastBreak = -1;
            while (end < text.Length && font.Metrics.Measure(text.AsSpan(start, end - start + 1), size, 0f).X <= width)
            {
                end++;
                if (end < text.Length && (text[end] == ' ' || text[end] > 0x2E80 && !engine.ui.TextLayout.CannotStartLine(text[end]))) lastBreak = end;
            }
            if (end < text.Length && lastBreak > start) end = lastBreak;
            if (end == start) end = start + 1;
            TextCentered(list, text[start..end].Trim(), new Vector2(top.X, y), size, color);
            y -= line;
            start = end;
            while (start < text.Length && text[start] == ' ') start++;
        }
        return top.Y - y;
    }
}

/// <summary>A passive overlay cue (toast, pulse): drawn each frame until it reports that it is over.</summary>
internal interface ISdkCue
{
    /// <summary>Draws the cue; false once it is over.</summary>
    bool Draw(DrawList2D list, Vector2 screen, double now);
}

/// <summary>A clickable rectangle of a panel: pressed when the left button goes down inside, clicked when it is released inside.</summary>
public sealed class SdkButton
{
    private bool _pressed;

    public SdkButton(string label) => Label = label;

    public string Label { get; set; }
    public Vector2 Min { get; set; }
    public Vector2 Max { get; set; }
    public bool Visible { get; set; } = true;

    public Vector2 Center => (Min + Max) * 0.5f;

    public void Place(Vector2 center, Vector2 size)
    {
        Min = center - size * 0.5f;
        Max = center + size * 0.5f;
    }

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>Follows this frame's mouse; true in the frame a click on the button completes.</summary>
    public bool Update()
    {
        if (!Visible) { _pressed = false; return false; }
        var mouse = Input.MousePosition;
        if (Input.GetMouseButtonDown(0)) _pressed = Contains(mouse);
        if (Input.GetMouseButtonUp(0))
        {
            bool clicked = _pressed && Contains(mouse);
            _pressed = false;
            return clicked;
        }
        return false;
    }

    /// <summary>The label as the player reads it, in the overlay style's words.</summary>
    public string Shown => SdkOverlay.Say(Label);

    public void Draw(DrawList2D list, Color fill, Color text, float textSize = 22f)
    {
        if (!Visible) return;
        var hover = Contains(Input.MousePosition);
        float corner = SdkOverlay.Style.Corner;
        if (corner > 0f) SdkShapes.RoundedRect(list, Min - new Vector2(0, 4), Max - new Vector2(0, 4), corner, Color.Lerp(fill, Color.Black, 0.3f));
        SdkShapes.RoundedRect(list, Min, Max, corner, hover ? Color.Lerp(fill, Color.White, 0.2f) : fill);
        SdkOverlay.TextCentered(list, Shown, Center, textSize, text, Max.X - Min.X - 16f);
    }
}

/// <summary>A modal panel of the overlay. Opening it takes all input until it is closed.</summary>
public abstract class SdkPanel
{
    protected static SdkStyle Style => SdkOverlay.Style;
    protected static Color ButtonFill => Style.Button;
    protected static Color QuietButtonFill => Style.QuietButton;

    public bool IsOpen { get; private set; }

    /// <summary>The title drawn at the top of the panel (tests read it).</summary>
    public string Title { get; protected set; } = "";

    public void Open()
    {
        IsOpen = true;
        var host = EngineHost.Require;
        Layout(new Vector2(host.Backend.ScreenWidth, host.Backend.ScreenHeight));
        SdkOverlay.Open(this);
    }

    public void Close()
    {
        IsOpen = false;
        SdkOverlay.Close(this);
    }

    /// <summary>Places the buttons for a window size; run when opened and each frame before input.</summary>
    public abstract void Layout(Vector2 screen);

    /// <summary>Reads this frame's input (only for the topmost panel).</summary>
    public abstract void HandleInput(Vector2 screen);

    public abstract void Draw(DrawList2D list, Vector2 screen);

    /// <summary>The buttons the panel shows, for tests that click them.</summary>
    public abstract IReadOnlyList<SdkButton> Buttons { get; }

    /// <summary>The visible button with a label, or null.</summary>
    public SdkButton? FindButton(string label)
    {
        foreach (var b in Buttons) if (b.Visible && b.Label == label) return b;
        return null;
    }

    /// <summary>
    /// A centred dialog box of a given size (narrowed to the window) over a dimmed window, its title on a band
    /// across its top; returns its corners.
    /// </summary>
    protected static (Vector2 Min, Vector2 Max) DrawDialog(DrawList2D list, Vector2 screen, Vector2 size, string? title = null)
    {
        list.Rect(Vector2.Zero, screen, Style.Backdrop);
        size.X = MathF.Min(size.X, screen.X - 24f);
        var min = (screen - size) * 0.5f;
        var max = min + size;
        SdkShapes.RoundedRect(list, min, max, Style.Corner, Style.Panel);
        if (title is not null)
        {
            var bandMin = new Vector2(min.X - 10f, max.Y - 40f);
            var bandMax = new Vector2(max.X + 10f, max.Y + 24f);
            SdkShapes.RoundedRect(list, bandMin, bandMax, Style.Corner * 0.6f, Style.TitleBand);
            SdkOverlay.TextCentered(list, title, (bandMin + bandMax) * 0.5f, 28f, Style.TitleText, bandMax.X - bandMin.X - 30f);
        }
        return (min, max);
    }

    /// <summary>The dialog's width for a window: its wish, narrowed to the window with a margin.</summary>
    protected static float DialogWidth(Vector2 screen, float wish) => MathF.Min(wish, screen.X - 24f);
}
