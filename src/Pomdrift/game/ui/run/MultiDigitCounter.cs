using System.Numerics;
using engine;
using engine.ui;

namespace pomdrift.game.ui;

/// <summary>
/// A number shown one character per label, left to right, zero-padded to at least <see cref="minDigits"/>
/// digits; the labels past the number's length are hidden. Counting allocates nothing: each label takes one of
/// the cached one-character strings.
/// </summary>
public class MultiDigitCounter : Component
{
    /// <summary>The number previewed while the scene is built.</summary>
    public int number;
    public int minDigits = 3;
    public Text[] digits = Array.Empty<Text>();

    /// <summary>When set, the shown labels stay centred on this transform's place: the row moves by half a label per hidden one.</summary>
    public RectTransform? row;
    public float labelWidth;

    [ProcessWide("the one-character strings a digit label shows, never written")]
    private static readonly string[] Characters = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "-" };

    [NonSerialized] private readonly char[] scratch = new char[12];
    [NonSerialized] private int shown = -1;
    [NonSerialized] private Vector2 rowHome;
    [NonSerialized] private bool homeKept;

    /// <summary>How many labels show a character.</summary>
    public int ShownCount => shown < 0 ? 0 : Math.Min(shown, digits.Length);

    public void UpdateCounter(int n)
    {
        int length = Format(n, Math.Max(1, minDigits), scratch);
        for (int i = 0; i < digits.Length; i++)
        {
            var label = digits[i];
            if (label is null) continue;
            bool on = i < length;
            if (label.Enabled != on) label.Enabled = on;
            if (on) label.Value = Characters[scratch[i] == '-' ? 10 : scratch[i] - '0'];
        }
        if (length != shown)
        {
            shown = length;
            Recentre();
        }
    }

    /// <summary>The characters of n, zero-padded to at least minDigits digits after any minus sign; their count.</summary>
    public static int Format(int n, int minDigits, char[] into)
    {
        // Counted in a long, so that the lowest int keeps its digits.
        long value = n;
        bool negative = value < 0;
        if (negative) value = -value;
        int count = 0;
        Span<char> reversed = stackalloc char[20];
        do
        {
            reversed[count++] = (char)('0' + (int)(value % 10));
            value /= 10;
        } while (value > 0);
        while (count < minDigits) reversed[count++] = '0';
        int length = 0;
        if (negative && length < into.Length) into[length++] = '-';
        for (int i = count - 1; i >= 0 && length < into.Length; i--) into[length++] = reversed[i];
        return length;
    }

    private void Recentre()
    {
        if (row is null || labelWidth <= 0f) return;
        if (!homeKept)
        {
            rowHome = row.AnchoredPosition;
            homeKept = true;
        }
        int hidden = digits.Length - Math.Min(shown, digits.Length);
        row.AnchoredPosition = rowHome + new Vector2(hidden * labelWidth * 0.5f, 0f);
    }

    protected override void OnStart()
    {
        if (shown < 0) UpdateCounter(number);
    }
}
