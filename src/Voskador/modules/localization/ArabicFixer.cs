using System.Text;
using engine;

namespace voskador.modules.localization;

/// <summary>
/// Turns logical Arabic text into display form for a renderer that draws left to right and knows no shaping:
/// each letter takes its contextual presentation form, lam and alef become one ligature, a shadda and the vowel
/// on it become one mark, and each line is put into visual order (Arabic runs reversed, runs of Latin letters and
/// digits kept as written). Diacritics stay with their letters; digits stay Western digits. Text without Arabic
/// letters comes back unchanged.
/// </summary>
public static class ArabicFixer
{
    private enum Joining : byte { None, Right, Dual }

    // isolated, final, initial, medial (0 where a form does not exist).
    private readonly struct Forms
    {
        public readonly char Isolated, Final, Initial, Medial;
        public readonly Joining Joining;
        public Forms(int isolated, int final, int initial, int medial, Joining joining)
        {
            Isolated = (char)isolated; Final = (char)final; Initial = (char)initial; Medial = (char)medial; Joining = joining;
        }
    }

    [ProcessWide("a constant table")]
    private static readonly Dictionary<char, Forms> Letters = BuildLetters();

    private static Dictionary<char, Forms> BuildLetters()
    {
        var d = new Dictionary<char, Forms>();
        void R(int c, int iso) => d[(char)c] = new Forms(iso, iso + 1, 0, 0, Joining.Right);
        void D(int c, int iso) => d[(char)c] = new Forms(iso, iso + 1, iso + 2, iso + 3, Joining.Dual);
        d['\u0621'] = new Forms(0xFE80, 0, 0, 0, Joining.None);
        R(0x0622, 0xFE81); R(0x0623, 0xFE83); R(0x0624, 0xFE85); R(0x0625, 0xFE87);
        D(0x0626, 0xFE89); R(0x0627, 0xFE8D); D(0x0628, 0xFE8F); R(0x0629, 0xFE93);
        D(0x062A, 0xFE95); D(0x062B, 0xFE99); D(0x062C, 0xFE9D); D(0x062D, 0xFEA1); D(0x062E, 0xFEA5);
        R(0x062F, 0xFEA9); R(0x0630, 0xFEAB); R(0x0631, 0xFEAD); R(0x0632, 0xFEAF);
        D(0x0633, 0xFEB1); D(0x0634, 0xFEB5); D(0x0635, 0xFEB9); D(0x0636, 0xFEBD); D(0x0637, 0xFEC1);
        D(0x0638, 0xFEC5); D(0x0639, 0xFEC9); D(0x063A, 0xFECD);
        d['\u0640'] = new Forms(0x0640, 0x0640, 0x0640, 0x0640, Joining.Dual);
        D(0x0641, 0xFED1); D(0x0642, 0xFED5); D(0x0643, 0xFED9); D(0x0644, 0xFEDD); D(0x0645, 0xFEE1);
        D(0x0646, 0xFEE5); D(0x0647, 0xFEE9); R(0x0648, 0xFEED); R(0x0649, 0xFEEF); D(0x064A, 0xFEF1);
        // Letters of Persian and Urdu words that appear in Arabic-script texts.
        D(0x067E, 0xFB56); D(0x0686, 0xFB7A); R(0x0698, 0xFB8A); D(0x06A9, 0xFB8E); D(0x06AF, 0xFB92); D(0x06CC, 0xFBFC);
        return d;
    }

    private static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06ED';

    private static bool IsArabic(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F'
        or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    private static bool IsLamAlefPartner(char c) => c is '\u0622' or '\u0623' or '\u0625' or '\u0627';

    // Isolated and final forms of lam with each alef.
    private static (char Isolated, char Final) LamAlef(char alef) => alef switch
    {
        '\u0622' => ('\uFEF5', '\uFEF6'),
        '\u0623' => ('\uFEF7', '\uFEF8'),
        '\u0625' => ('\uFEF9', '\uFEFA'),
        _ => ('\uFEFB', '\uFEFC'),
    };

    private static char ShaddaWith(char vowel) => vowel switch
    {
        '\u064C' => '\uFC5E', // dammatan
        '\u064D' => '\uFC5F', // kasratan
        '\u064E' => '\uFC60', // fatha
        '\u064F' => '\uFC61', // damma
        '\u0650' => '\uFC62', // kasra
        '\u0670' => '\uFC63', // superscript alef
        _ => '\0',
    };

    public static string Fix(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        bool any = false;
        foreach (var c in text) if (IsArabic(c)) { any = true; break; }
        if (!any) return text;
        var sb = new StringBuilder(text.Length);
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var line = text.AsSpan(start, i - start);
            bool cr = line.Length > 0 && line[^1] == '\r';
            if (cr) line = line[..^1];
            AppendVisual(sb, Shape(line));
            if (cr) sb.Append('\r');
            if (i < text.Length) sb.Append('\n');
            start = i + 1;
        }
        return sb.ToString();
    }

    /// <summary>Contextual forms and ligatures, still in logical order.</summary>
    private static string Shape(ReadOnlySpan<char> line)
    {
        var sb = new StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (IsMark(c))
            {
                // A shadda and its vowel become one mark, whichever was typed first.
                if (i + 1 < line.Length && (c == '\u0651' ? ShaddaWith(line[i + 1]) : line[i + 1] == '\u0651' ? ShaddaWith(c) : '\0') is var combined and not '\0')
                {
                    sb.Append(combined);
                    i++;
                }
                else sb.Append(c);
                continue;
            }
            if (!Letters.TryGetValue(c, out var forms)) { sb.Append(c); continue; }
            bool joinsPrevious = forms.Joining != Joining.None && PreviousJoinsForward(line, i);
            int next = NextLetter(line, i);
            if (c == '\u0644' && next >= 0 && IsLamAlefPartner(line[next]))
            {
                var (iso, fin) = LamAlef(line[next]);
                sb.Append(joinsPrevious ? fin : iso);
                // Marks between the lam and the alef stay after the ligature.
                for (int k = i + 1; k < next; k++) sb.Append(line[k]);
                i = next;
                continue;
            }
            bool joinsNext = forms.Joining == Joining.Dual && next >= 0 && Letters.TryGetValue(line[next], out var nf) && nf.Joining != Joining.None;
            sb.Append(joinsPrevious && joinsNext ? forms.Medial
                : joinsPrevious ? forms.Final
                : joinsNext ? forms.Initial
                : forms.Isolated);
        }
        return sb.ToString();
    }

    private static bool PreviousJoinsForward(ReadOnlySpan<char> line, int i)
    {
        for (int k = i - 1; k >= 0; k--)
        {
            if (IsMark(line[k])) continue;
            if (!Letters.TryGetValue(line[k], out var f) || f.Joining != Joining.Dual) return false;
            // A lam that already took an alef into a ligature does not join forward.
            return !(line[k] == '\u0644' && NextLetter(line, k) is var n && n >= 0 && IsLamAlefPartner(line[n]));
        }
        return false;
    }

    private static int NextLetter(ReadOnlySpan<char> line, int i)
    {
        for (int k = i + 1; k < line.Length; k++)
            if (!IsMark(line[k])) return k;
        return -1;
    }

    private enum Dir : byte { Rtl, Ltr, Neutral }

    private static Dir DirectionOf(char c)
    {
        if (IsArabic(c)) return Dir.Rtl;
        if (char.IsLetterOrDigit(c)) return Dir.Ltr;
        return Dir.Neutral;
    }

    /// <summary>Writes a shaped line in visual order for a right-to-left paragraph.</summary>
    private static void AppendVisual(StringBuilder sb, string line)
    {
        int n = line.Length;
        if (n == 0) return;
        var dirs = new Dir[n];
        for (int i = 0; i < n; i++) dirs[i] = DirectionOf(line[i]);
        // Neutrals between two left-to-right characters belong to that run; all others read right to left.
        for (int i = 0; i < n; i++)
        {
            if (dirs[i] != Dir.Neutral) continue;
            int j = i;
            while (j < n && dirs[j] == Dir.Neutral) j++;
            bool ltr = i > 0 && dirs[i - 1] == Dir.Ltr && j < n && dirs[j] == Dir.Ltr;
            for (int k = i; k < j; k++) dirs[k] = ltr ? Dir.Ltr : Dir.Rtl;
            i = j - 1;
        }
        // Runs from the end of the line to its start; right-to-left runs reversed cluster by cluster.
        int end = n;
        while (end > 0)
        {
            int runStart = end - 1;
            while (runStart > 0 && dirs[runStart - 1] == dirs[end - 1]) runStart--;
            if (dirs[end - 1] == Dir.Ltr) sb.Append(line, runStart, end - runStart);
            else
            {
                int k = end;
                while (k > runStart)
                {
                    // A letter and the marks after it stay together, letter first.
                    int clusterEnd = k;
                    int clusterStart = k - 1;
                    while (clusterStart > runStart && IsShapedMark(line[clusterStart])) clusterStart--;
                    for (int m = clusterStart; m < clusterEnd; m++) sb.Append(Mirror(line[m]));
                    k = clusterStart;
                }
            }
            end = runStart;
        }
    }

    private static bool IsShapedMark(char c) => IsMark(c) || c is >= '\uFC5E' and <= '\uFC63';

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };
}
