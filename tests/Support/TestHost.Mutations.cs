using System.Text;

namespace engine;

/// <summary>
/// Damage as a fuzz run makes it, for the loader tests: a good file mutated a few times over (bits flipped, bytes
/// cut, repeated or inserted, numbers and values swapped for extreme ones, the text cut short), now and then with
/// a value or a string far larger than any real file holds. The same seed gives the same files.
/// </summary>
public static class FileMutations
{
    /// <summary>Inputs per loader in a test run; POMDRIFT_FUZZ sets more for a long run.</summary>
    public static int Count(int normal) =>
        int.TryParse(Environment.GetEnvironmentVariable("POMDRIFT_FUZZ"), out int n) && n > 0 ? n : normal;

    /// <summary>The most a single load may allocate, whatever it is given.</summary>
    public const long AllocationLimit = 64L << 20;

    private static readonly string[] Values =
    {
        "null", "-1", "0", "-2147483649", "2147483648", "1e308", "-1e308", "1e39", "99999999999999999999", "\"\"", "[]", "{}",
        "\"NaN\"", "\"Infinity\"", "[null]", "{\"pairs\":null}", "{\"pairs\":[null]}", "true", "\"  12 \"", "3.5", "\"\\u0000\"",
    };

    private static readonly byte[] Structural = Encoding.ASCII.GetBytes("{}[]\",:0-e.\\");

    public static byte[] Mutate(byte[] seed, Random random)
    {
        var b = new List<byte>(seed);
        int steps = 1 + random.Next(4);
        for (int s = 0; s < steps; s++)
        {
            int at = b.Count == 0 ? 0 : random.Next(b.Count);
            switch (random.Next(9))
            {
                case 0:
                    if (b.Count > 0) b[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(16)));
                    break;
                case 2:
                    for (int i = random.Next(1, 8); i > 0; i--) b.Insert(at, (byte)random.Next(256));
                    break;
                case 3:
                    b.RemoveRange(at, b.Count - at);
                    break;
                case 4:
                    ReplaceValue(b, random);
                    break;
                case 5:
                    int length = Math.Min(b.Count - at, random.Next(1, 64));
                    b.InsertRange(at, b.GetRange(at, length));
                    break;
                case 6:
                    b.InsertRange(at, Encoding.UTF8.GetBytes(Values[random.Next(Values.Length)]));
                    break;
                case 7:
                    if (b.Count > 0) b[at] = Structural[random.Next(Structural.Length)];
                    break;
                default:
                    if (random.Next(40) == 0) Huge(b, random);
                    else ReplaceValue(b, random);
                    break;
            }
        }
        return b.ToArray();
    }

    // The value after a random colon becomes an extreme one.
    private static void ReplaceValue(List<byte> b, Random random)
    {
        int start = b.IndexOf((byte)':', b.Count == 0 ? 0 : random.Next(b.Count));
        if (start < 0) start = b.IndexOf((byte)':');
        if (start < 0) return;
        int end = start + 1;
        while (end < b.Count && b[end] is not (byte)',' and not (byte)'}' and not (byte)']') end++;
        b.RemoveRange(start + 1, end - start - 1);
        b.InsertRange(start + 1, Encoding.UTF8.GetBytes(Values[random.Next(Values.Length)]));
    }

    // Far larger than any real file: a string of megabytes, or a number that asks for hours or gigabytes.
    private static void Huge(List<byte> b, Random random)
    {
        int start = b.IndexOf((byte)':');
        if (start < 0) { b.AddRange(new byte[random.Next(1, 3) << 20]); return; }
        string value = random.Next(3) switch
        {
            0 => "\"" + new string('a', random.Next(1, 9) << 20) + "\"",
            1 => "1e9",
            _ => "[" + string.Join(",", Enumerable.Repeat("1", 400_000)) + "]",
        };
        int end = start + 1;
        while (end < b.Count && b[end] is not (byte)',' and not (byte)'}') end++;
        b.RemoveRange(start + 1, end - start - 1);
        b.InsertRange(start + 1, Encoding.UTF8.GetBytes(value));
    }
}
