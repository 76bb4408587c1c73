using System.Numerics;
using System.Text.Json;
using engine;
using engine.sdk;
using engine.tests;
using engine.ui;

namespace pomdrift.tests.tour;

/// <summary>
/// Checks what the window shows at one moment through the interface's own rectangles (and, in a window, the drawn
/// picture): texts overlapping each other or a button, texts cut off or outside the window, lines broken against
/// their language's rules, texts showing through a popup that should hide them, texts too faint against what is
/// drawn under them, raw text keys and texts of another language. Each finding names the screen, the language,
/// the window's shape and the element.
/// </summary>
public sealed class LayoutAudit
{
    /// <summary>Below this a text does not count as shown (a fade's first frames, a hidden group).</summary>
    private const float Shown = 0.5f;
    /// <summary>Pixels two boxes may share before they overlap: antialiased edges, a glyph's side bearing.</summary>
    private const float Slack = 3f;
    /// <summary>A popup's backdrop at least this opaque dims what lies under it enough not to read as part of the popup.</summary>
    private const float Scrim = 0.45f;
    public const double MinContrast = 3.0;

    private readonly string culture, language, shape;
    private readonly Texts texts;
    public readonly List<string> Findings = new();
    /// <summary>What the screens that are loaded but not shown draw over the texts of the others.</summary>
    public readonly List<string> HiddenDrawing = new();

    public LayoutAudit(string culture, string shape)
    {
        this.culture = culture;
        this.shape = shape;
        language = TourWalks.LanguageFile(culture) ?? throw new ArgumentException("no language file for " + culture);
        texts = Texts.Load();
    }

    /// <summary>A text as shown: its label, where its ink lies on screen, and the boxes it was laid out in.</summary>
    private sealed record Shown_(Text Text, Canvas Canvas, int Order, Rect Ink, string Path);

    /// <summary>Checks the window as it stands; the picture, when given, is this frame's.</summary>
    public void Check(string screen, (int w, int h, byte[] rgba)? picture = null)
    {
        string Where(string element) => $"{screen} / {culture} / {shape} / {element}";
        var shown = ShownTexts();
        var W = UiScreen.Width;
        var H = UiScreen.Height;

        // A popup of the platform covers the whole window: only its own texts count.
        if (SdkOverlay.TopPanel is { IsOpen: true } panel)
        {
            var where = Where("the platform's " + panel.GetType().Name);
            CheckWording(where, panel.Title);
            if (panel is RewardedAdPanel ad)
            {
                CheckWording(where, ad.Reward);
                if (ad.Title.Contains(ad.Placement, StringComparison.Ordinal) || ad.Reward.Contains(ad.Placement, StringComparison.Ordinal))
                    Findings.Add(where + ": shows the placement's name " + ad.Placement);
            }
            foreach (var b in panel.Buttons) if (b.Visible) CheckWording(Where("the platform's button " + b.Label), b.Shown);
            return;
        }

        var modal = TopModal(out float scrim, out string modalName);
        foreach (var s in shown)
        {
            var t = s.Text;
            string el = "\"" + Short(t.Value) + "\" (" + s.Path + ")";
            CheckWording(Where(el), t.PlainText);
            if (s.Ink.X < -1 || s.Ink.Y < -1 || s.Ink.XMax > W + 1 || s.Ink.YMax > H + 1)
                Findings.Add(Where(el) + ": outside the window (" + R(s.Ink) + " in " + W + "x" + H + ")");
            var layout = t.Layout();
            float lineHeight = layout.FontSize * t.LineSpacing;
            int needed = lineHeight > 0 ? (int)MathF.Round(layout.PreferredHeight / lineHeight) : 0;
            if (t.VerticalOverflow == VerticalWrapMode.Truncate && needed > layout.LineCount)
                Findings.Add(Where(el) + $": cut off, {layout.LineCount} of its {needed} lines fit its box");
            var rect = t.RectTransform.Rect;
            foreach (var run in layout.Runs)
                if (run.X < -1f || run.X + run.Width > rect.Width + 1f)
                {
                    Findings.Add(Where(el) + $": wider than its box ({run.Width + MathF.Max(0, -run.X):0} of {rect.Width:0})");
                    break;
                }
            for (int line = 0; line < layout.LineCount; line++)
            {
                var l = layout.Line(line);
                if (line > 0 && l.Length > 0 && TextLayout.CannotStartLine(l[0]))
                    Findings.Add(Where(el) + $": line {line + 1} starts with \"{l[0]}\"");
                if (line < layout.LineCount - 1 && l.Length > 0 && TextLayout.CannotEndLine(l[^1]))
                    Findings.Add(Where(el) + $": line {line + 1} ends with \"{l[^1]}\"");
            }
            if (modal is not null && s.Order < modal.Order && scrim < Scrim)
                Findings.Add(Where(el) + ": shows through " + modalName);
        }

        var covers = CoveringPictures();
        var hiddenCanvases = HiddenCanvases();

        // Overlaps, among the texts a popup leaves readable and between those and the popup's own.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var a = shown[i];
                var b = shown[j];
                bool ha = Hidden(a, modal, scrim), hb = Hidden(b, modal, scrim);
                if (ha && hb || !Overlap(a.Ink, b.Ink)) continue;
                // A text dimmed under a popup still collides with the popup's own label, unless the popup's
                // panel covers it there.
                if (ha && CoveredByPopup(a, modal!, covers) || hb && CoveredByPopup(b, modal!, covers)) continue;
                if (a.Text.Transform.Parent == b.Text.Transform.Parent && a.Text.Value.Length == 1 && b.Text.Value.Length == 1) continue; // a counter's digits
                Findings.Add(Where("\"" + Short(a.Text.Value) + "\" (" + a.Path + ")") + ": overlaps \"" + Short(b.Text.Value) + "\" (" + b.Path + ")");
            }
        foreach (var button in ButtonsShown())
            foreach (var s in shown)
            {
                if (Hidden(s, modal, scrim) || s.Text.Transform.IsChildOf(button.Transform) || !Overlap(s.Ink, button.RectTransform.ScreenRect)) continue;
                if (Inside(s.Ink, button.RectTransform.ScreenRect)) continue; // a badge set on the button
                Findings.Add(Where("\"" + Short(s.Text.Value) + "\" (" + s.Path + ")") + ": overlaps the button " + button.Object.Name);
            }

        // Pictures drawn after a text, over it: a panel, a prize, particles.
        foreach (var s in shown)
        {
            if (Hidden(s, modal, scrim)) continue;
            foreach (var (image, order, index) in covers)
            {
                if (order < s.Order || order == s.Order && index < IndexOf(s.Text, s.Canvas)) continue;
                if (image.Transform.IsChildOf(s.Text.Transform) || modal is not null && order >= modal.Order && s.Order < modal.Order) continue;
                if (!Overlap(s.Ink, image.RectTransform.ScreenRect) || !OpaqueOver(image, s.Ink)) continue;
                if (hiddenCanvases.Contains(image.Object.GetComponentInParent<Canvas>()!.RootCanvas))
                {
                    HiddenDrawing.Add(Where("\"" + Short(s.Text.Value) + "\" (" + s.Path + ")") + ": covered by the picture "
                        + PathOf(image.Object, image.Object.GetComponentInParent<Canvas>()!.RootCanvas.Object) + " of a hidden screen");
                    break;
                }
                Findings.Add(Where("\"" + Short(s.Text.Value) + "\" (" + s.Path + ")") + ": covered by the picture " + PathOf(image.Object, image.Object.GetComponentInParent<Canvas>()!.RootCanvas.Object));
                break;
            }
        }

        if (picture is { } p)
            foreach (var s in shown)
            {
                if (Hidden(s, modal, scrim)) continue;
                double ratio = Contrast(p, s);
                if (ratio < MinContrast)
                    Findings.Add(Where("\"" + Short(s.Text.Value) + "\" (" + s.Path + ")") + $": contrast {ratio:0.0}:1 against what is drawn under it");
            }
    }

    private static bool Inside(Rect a, Rect b) => a.X >= b.X - 1 && a.Y >= b.Y - 1 && a.XMax <= b.XMax + 1 && a.YMax <= b.YMax + 1;

    private static bool Hidden(Shown_ s, Shown_? modal, float scrim) => modal is not null && s.Order < modal.Order && scrim >= Scrim;

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > Slack;

    private static string R(Rect r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";

    private static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s.Replace('\n', ' ');

    // ------------------------------------------------------------------ wording

    private void CheckWording(string where, string value)
    {
        var v = value.Trim();
        if (v.Length == 0) return;
        if (texts.Keys.Contains(v) && !texts.Of(language).Contains(v)) { Findings.Add(where + ": a raw text key"); return; }
        if (!texts.Of(language).Contains(v))
            foreach (var (other, set) in texts.ByLanguage)
                if (other != language && set.Contains(v) && !SameEverywhere(v))
                {
                    Findings.Add(where + ": a text of " + Path.GetFileNameWithoutExtension(other) + ", not " + Path.GetFileNameWithoutExtension(language));
                    return;
                }
        if (ForeignLetters(v) is { } word) Findings.Add(where + ": \"" + word + "\" is not written in the script of " + Path.GetFileNameWithoutExtension(language));
    }

    /// <summary>A text that several languages share (a name, a number, "OK") is no language's own.</summary>
    private bool SameEverywhere(string v)
    {
        int n = 0;
        foreach (var (_, set) in texts.ByLanguage) if (set.Contains(v)) n++;
        return n >= 3;
    }

    private static readonly HashSet<string> Everywhere = new(StringComparer.Ordinal) { "OK", "Ok", "G", "x2", "VS", "Pomdrift", "Lv", "NEW", "GO" };

    /// <summary>A word in letters that the language does not write with: Latin in Japanese, Chinese, Korean, Thai or Russian; CJK, Thai or Cyrillic in a Latin language.</summary>
    private string? ForeignLetters(string v)
    {
        bool nonLatin = language is "Japanese.json" or "ChineseSimplified.json" or "ChineseTraditional.json" or "Korean.json" or "Thai.json" or "Russian.json";
        int i = 0;
        while (i < v.Length)
        {
            if (!char.IsLetter(v[i])) { i++; continue; }
            int start = i;
            while (i < v.Length && char.IsLetter(v[i]) && IsLatin(v[i]) == IsLatin(v[start])) i++;
            if (i == start) i++;
            var word = v[start..i];
            bool latin = IsLatin(v[start]);
            if (nonLatin && latin && word.Length >= 2 && !Everywhere.Contains(word)) return word;
            if (!nonLatin && !latin) return word;
        }
        return null;
    }

    private static bool IsLatin(char c) => c < 0x0250 || c >= 0x1E00 && c < 0x1F00;

    // ------------------------------------------------------------------ what is shown

    private List<Shown_> ShownTexts()
    {
        var list = new List<Shown_>();
        var seen = new HashSet<Text>();
        var order = UiSystem.DrawOrder;
        for (int c = 0; c < order.Count; c++)
        {
            var canvas = order[c];
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var text in canvas.Object.GetComponentsInChildren<Text>())
            {
                if (!seen.Add(text) || !text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.Value)) continue;
                if (text.EffectiveColor.A * GroupAlpha(text.Object) < Shown) continue;
                if (InkRect(text) is not { } ink) continue;
                // A text parked outside the window or scrolled out of its view shows nothing; one scrolled half out
                // of its view is cut there on purpose.
                if (!Overlap(ink, new Rect(0, 0, UiScreen.Width, UiScreen.Height))) continue;
                bool masked = false;
                for (var p = text.Transform.Parent; p is not null && !masked; p = p.Parent)
                    if (p.Object.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask)
                    {
                        var m = mask.RectTransform.ScreenRect;
                        if (!Overlap(ink, m)) masked = true;
                        else if (!Inside(ink, m)) masked = true;
                    }
                if (masked) continue;
                list.Add(new Shown_(text, canvas, c, ink, PathOf(text.Object, canvas.Object)));
            }
        }
        return list;
    }

    /// <summary>The opaque pictures shown, with their canvas's place in the drawing order and their own within it.</summary>
    private static List<(Image Image, int Order, int Index)> CoveringPictures()
    {
        var list = new List<(Image, int, int)>();
        var order = UiSystem.DrawOrder;
        for (int c = 0; c < order.Count; c++)
        {
            if (!order[c].IsActiveAndEnabled) continue;
            int index = 0;
            foreach (var g in order[c].Object.GetComponentsInChildren<Graphic>())
            {
                index++;
                if (g is not Image image || !image.IsActiveAndEnabled || image.Sprite is null) continue;
                if (image.EffectiveColor.A * GroupAlpha(image.Object) < Shown) continue;
                var r = image.RectTransform.ScreenRect;
                if (r.Width < 12 || r.Height < 12) continue;
                list.Add((image, c, index));
            }
        }
        return list;
    }

    private static bool CoveredByPopup(Shown_ s, Shown_ modal, List<(Image Image, int Order, int Index)> covers)
    {
        foreach (var (image, order, _) in covers)
            if (order >= modal.Order && Overlap(s.Ink, image.RectTransform.ScreenRect) && OpaqueOver(image, s.Ink)) return true;
        return false;
    }

    /// <summary>Whether the picture is opaque somewhere over a box: its sprite's alpha at a few points of the overlap.</summary>
    private static bool OpaqueOver(Image image, Rect box)
    {
        var r = image.RectTransform.ScreenRect;
        var sprite = image.Sprite!;
        var tex = sprite.Texture;
        var pixels = tex.Pixels;
        if (pixels is null || pixels.Length < tex.Width * tex.Height * 4) return true;
        float x0 = MathF.Max(r.X, box.X), x1 = MathF.Min(r.XMax, box.XMax), y0 = MathF.Max(r.Y, box.Y), y1 = MathF.Min(r.YMax, box.YMax);
        float alpha = image.EffectiveColor.A * GroupAlpha(image.Object);
        foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f) })
        {
            float u = (x0 + (x1 - x0) * fx - r.X) / r.Width, v = (y0 + (y1 - y0) * fy - r.Y) / r.Height;
            var pr = sprite.PixelRect;
            // A texture's rows run down from its top; the screen's y runs up.
            int px = Math.Clamp((int)(pr.X + u * pr.Width), 0, tex.Width - 1), py = Math.Clamp((int)(pr.Y + (1f - v) * pr.Height), 0, tex.Height - 1);
            if (pixels[(py * tex.Width + px) * 4 + 3] / 255f * alpha >= Shown) return true;
        }
        return false;
    }

    /// <summary>The canvases of the screens that are loaded but not shown.</summary>
    private static HashSet<Canvas> HiddenCanvases()
    {
        var set = new HashSet<Canvas>();
        foreach (var screen in voskador.core.Screens.Instances)
        {
            if (screen.State is not voskador.core.ScreenState.Loaded) continue;
            for (var type = screen.GetType(); type is not null; type = type.BaseType)
            {
                var field = type.GetField("screenBehaviour", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)
                    ?? type.GetField("instance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
                if (field?.GetValue(screen) is Component { IsAlive: true } view)
                {
                    foreach (var root in view.Object.Scene?.RootObjects ?? new List<SceneObject> { view.Object })
                        foreach (var c in root.GetComponentsInChildren<Canvas>()) set.Add(c.RootCanvas);
                    break;
                }
            }
        }
        return set;
    }

    private static int IndexOf(Text text, Canvas canvas)
    {
        int index = 0;
        foreach (var g in canvas.Object.GetComponentsInChildren<Graphic>())
        {
            index++;
            if (ReferenceEquals(g, text)) return index;
        }
        return int.MaxValue;
    }

    private static int OrderOf(Component c)
    {
        var order = UiSystem.DrawOrder;
        var canvas = c.Object.GetComponentInParent<Canvas>()?.RootCanvas;
        for (int i = 0; i < order.Count; i++) if (ReferenceEquals(order[i], canvas)) return i;
        return -1;
    }

    private static string PathOf(SceneObject obj, SceneObject root)
    {
        var parts = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            parts.Add(t.Object.Name);
            if (ReferenceEquals(t.Object, root)) break;
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>The screen box of a text's lines, or null when the text is turned out of the screen's axes (a wheel's labels).</summary>
    private static Rect? InkRect(Text text)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        text.RectTransform.GetScreenCorners(c);
        bool axisAligned = MathF.Abs(c[0].X - c[1].X) < 0.5f && MathF.Abs(c[1].Y - c[2].Y) < 0.5f || MathF.Abs(c[0].Y - c[1].Y) < 0.5f && MathF.Abs(c[1].X - c[2].X) < 0.5f;
        if (!axisAligned) return null;
        var screen = text.RectTransform.ScreenRect;
        var rect = text.RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0 || screen.Width < 1 || screen.Height < 1) return null;
        var layout = text.Layout();
        if (layout.Runs.Count == 0) return null;
        float sx = screen.Width / rect.Width, sy = screen.Height / rect.Height;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var run in layout.Runs)
        {
            if (run.Width <= 0) continue;
            x0 = MathF.Min(x0, run.X);
            x1 = MathF.Max(x1, run.X + run.Width);
            y0 = MathF.Min(y0, run.Y);
            y1 = MathF.Max(y1, run.Y + layout.FontSize);
        }
        if (x0 > x1) return null;
        // Runs are placed right and down from the box's top-left corner; the screen's y goes up. A line's em box
        // holds space above and below its letters: a tenth of the size off each side comes near their ink.
        float inset = layout.FontSize * 0.1f;
        return Rect.FromMinMax(new Vector2(screen.X + x0 * sx, screen.YMax - (y1 - inset) * sy), new Vector2(screen.X + x1 * sx, screen.YMax - (y0 + inset) * sy));
    }

    private static float GroupAlpha(SceneObject obj)
    {
        float alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } group) continue;
            alpha *= group.Alpha;
            if (group.IgnoreParentGroups) break;
        }
        return alpha;
    }

    /// <summary>The buttons a player can press now, on top where they sit.</summary>
    private static List<Button> ButtonsShown()
    {
        var list = new List<Button>();
        foreach (var canvas in UiSystem.DrawOrder)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var b in canvas.Object.GetComponentsInChildren<Button>())
            {
                if (!b.IsActiveAndEnabled || !b.IsInteractable() || GroupAlpha(b.Object) < Shown) continue;
                var hit = UiSystem.Events.Raycast(b.RectTransform.ScreenRect.Center);
                if (hit is null || !ReferenceEquals(EventSystem.FindHandler<IPointerClickHandler>(hit), b.Object)) continue;
                list.Add(b);
            }
        }
        return list;
    }

    /// <summary>
    /// The topmost popup: the canvas that catches the pointer all over the window (its four corners and its
    /// middle), and how opaque the most opaque picture over the whole window in it is (its scrim).
    /// </summary>
    private Shown_? TopModal(out float scrim, out string name)
    {
        scrim = 0f;
        name = "";
        var order = UiSystem.DrawOrder;
        float W = UiScreen.Width, H = UiScreen.Height;
        Canvas? catcher = null;
        foreach (var at in new[] { new Vector2(4, 4), new Vector2(W - 4, 4), new Vector2(4, H - 4), new Vector2(W - 4, H - 4), new Vector2(W / 2, H / 2) })
        {
            var hit = UiSystem.Events.Raycast(at);
            var canvas = hit?.GetComponentInParent<Canvas>()?.RootCanvas;
            if (canvas is null || catcher is not null && !ReferenceEquals(canvas, catcher)) { catcher = null; break; }
            catcher = canvas;
        }
        // A popup that lets the pointer through still dims the window under its backdrop.
        catcher ??= TopBackdrop();
        if (catcher is null) return null;
        int index = -1;
        for (int c = 0; c < order.Count; c++) if (ReferenceEquals(order[c], catcher)) index = c;
        foreach (var g in catcher.Object.GetComponentsInChildren<Graphic>())
        {
            if (!g.IsActiveAndEnabled || g is Text) continue;
            var r = g.RectTransform.ScreenRect;
            if (r.X > 1 || r.Y > 1 || r.XMax < W - 1 || r.YMax < H - 1) continue;
            scrim = MathF.Max(scrim, g.EffectiveColor.A * GroupAlpha(g.Object));
        }
        name = "the popup " + catcher.Object.Name;
        return new Shown_(null!, catcher, index, default, catcher.Object.Name);
    }

    /// <summary>The topmost canvas with a picture over the whole window that dims what lies under it.</summary>
    private static Canvas? TopBackdrop()
    {
        var order = UiSystem.DrawOrder;
        float W = UiScreen.Width, H = UiScreen.Height;
        for (int c = order.Count - 1; c >= 0; c--)
        {
            if (!order[c].IsActiveAndEnabled) continue;
            foreach (var g in order[c].Object.GetComponentsInChildren<Graphic>())
            {
                if (!g.IsActiveAndEnabled || g is Text || g.EffectiveColor.A * GroupAlpha(g.Object) < 0.3f) continue;
                var r = g.RectTransform.ScreenRect;
                if (r.X <= 1 && r.Y <= 1 && r.XMax >= W - 1 && r.YMax >= H - 1) return order[c];
            }
        }
        return null;
    }

    // ------------------------------------------------------------------ contrast

    /// <summary>
    /// The contrast of a text against what is drawn under it: its colour against the quarter of its box's pixels
    /// least like the text, which are its background, or against its outline when it has one.
    /// </summary>
    private static double Contrast((int w, int h, byte[] rgba) p, Shown_ s)
    {
        var t = s.Text;
        var ink = s.Ink;
        int x0 = Math.Clamp((int)ink.X, 0, p.w - 1), x1 = Math.Clamp((int)ink.XMax, 0, p.w - 1);
        int y0 = Math.Clamp((int)ink.Y, 0, p.h - 1), y1 = Math.Clamp((int)ink.YMax, 0, p.h - 1);
        if (x1 - x0 < 2 || y1 - y0 < 2) return double.PositiveInfinity;
        var fill = t.EffectiveColor;
        double lf = Luminance(fill.R, fill.G, fill.B);
        var lums = new List<double>();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int i = ((p.h - 1 - y) * p.w + x) * 4;
                lums.Add(Luminance(p.rgba[i] / 255.0, p.rgba[i + 1] / 255.0, p.rgba[i + 2] / 255.0));
            }
        lums.Sort((a, b) => Math.Abs(b - lf).CompareTo(Math.Abs(a - lf)));
        int n = Math.Max(1, lums.Count / 4);
        double bg = 0;
        for (int i = 0; i < n; i++) bg += lums[i];
        bg /= n;
        double best = Ratio(lf, bg);
        // A text ringed by an outline reads against its outline, whatever lies under it.
        if (t.Outline && t.OutlineWidth >= 2f)
        {
            var o = t.OutlineColor;
            best = Math.Max(best, Ratio(lf, Luminance(o.R, o.G, o.B)));
        }
        return best;
    }

    private static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private static double Luminance(double r, double g, double b)
    {
        static double Lin(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
    }

    // ------------------------------------------------------------------ the game's texts

    /// <summary>Every localised text of the game, by language file, and every key.</summary>
    private sealed class Texts
    {
        public readonly Dictionary<string, HashSet<string>> ByLanguage = new(StringComparer.Ordinal);
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
        private static Texts? loaded;

        public HashSet<string> Of(string file) => ByLanguage.TryGetValue(file, out var s) ? s : new HashSet<string>();

        public static Texts Load()
        {
            if (loaded is not null) return loaded;
            var t = new Texts();
            var content = Path.Combine(TourPicturesTests.RepositoryRoot(), "src", "Pomdrift", "content");
            foreach (var (_, file) in TourWalks.Languages)
            {
                var set = t.ByLanguage[file] = new HashSet<string>(StringComparer.Ordinal);
                foreach (var path in Directory.GetFiles(content, file, SearchOption.AllDirectories))
                {
                    if (!path.Contains(Path.DirectorySeparatorChar + "localization" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
                    foreach (var (key, text) in TourWalks.Tour.Texts(path))
                    {
                        t.Keys.Add(key);
                        set.Add(text.Trim());
                    }
                }
            }
            return loaded = t;
        }
    }
}
