/*
 * Pins how lazy sequence helpers walk a source: sliding windows, pairs and triplets, indexed and
 * reversed walks, slices, and partial walks. The points that matter most are what happens at the
 * ends (stop, wrap or pad), when the source is actually stepped, and whether its enumerator is
 * released. Most tests read the shared Abcd array, and Tracked counts the use made of it as a
 * source.
 */
using voskador.core;

namespace voskador.tests.toolkit;

public class EnumerationTests
{
    private static readonly string[] Abcd = { "A", "B", "C", "D" };

    /// <summary>
    /// Prints the elements, then their indexes, with "_" for a null: the padded window at C reads
    /// "C D _ [2 3 4]".
    /// </summary>
    private static string Show(IReadOnlyList<(int index, string element)> w) =>
        string.Join(" ", w.Select(e => e.element ?? "_")) + " [" + string.Join(" ", w.Select(e => e.index)) + "]";

    /// <summary>
    /// ClosedLoop starts a window at every element and wraps indexes to 0. The incomplete mode also
    /// starts at every element but pads with null, and its indexes run on past the end, to 5 here.
    /// </summary>
    [Theory]
    [InlineData(BatchingMode.Normal, "A B C [0 1 2]; B C D [1 2 3]")]
    [InlineData(BatchingMode.ClosedLoop, "A B C [0 1 2]; B C D [1 2 3]; C D A [2 3 0]; D A B [3 0 1]")]
    [InlineData(BatchingMode.IncludeIncompleteEndBatchs, "A B C [0 1 2]; B C D [1 2 3]; C D _ [2 3 4]; D _ _ [3 4 5]")]
    public void Worked_window_examples(BatchingMode mode, string expected)
    {
        var windows = new List<string>();
        // Each window is turned into text inside the loop because the next step overwrites the
        // same list; collecting the windows first would leave only the last one's contents.
        foreach (var w in Abcd.BatchsWithIndex(3, mode)) windows.Add(Show(w));
        Assert.Equal(expected, string.Join("; ", windows));
    }

    /// <summary>
    /// For n = 4, Normal gives n - size + 1 windows and the other two modes give 4, but a closed
    /// loop longer than the source gives none. An undefined mode acts as Normal: 4 - 3 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(BatchingMode.Normal, 1, 4)]
    [InlineData(BatchingMode.ClosedLoop, 1, 4)]
    [InlineData(BatchingMode.IncludeIncompleteEndBatchs, 1, 4)]
    [InlineData(BatchingMode.Normal, 4, 1)]
    [InlineData(BatchingMode.ClosedLoop, 4, 4)]
    [InlineData(BatchingMode.IncludeIncompleteEndBatchs, 4, 4)]
    [InlineData(BatchingMode.ClosedLoop, 5, 0)]
    [InlineData((BatchingMode)7, 3, 2)]
    public void Window_counts(BatchingMode mode, int size, int windows) =>
        Assert.Equal(windows, Abcd.BatchsWithIndex(size, mode).Count());

    [Fact]
    public void One_window_list_is_reused_and_keeps_the_last_window()
    {
        using var e = Abcd.Batchs(2).GetEnumerator();
        Assert.True(e.MoveNext());
        var first = e.Current;
        Assert.True(e.MoveNext());
        Assert.Same(first, e.Current);
        while (e.MoveNext()) { }
        Assert.Equal(new[] { "C", "D" }, first);
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }

    [Fact]
    public void Pairs_and_triplets()
    {
        var abc = new[] { "A", "B", "C" };
        Assert.Equal(new[] { ("A", "B"), ("B", "C"), ("C", "A") }, abc.Pairs(true));
        Assert.Equal(new[] { ("A", "B", "C"), ("B", "C", "A"), ("C", "A", "B") }, abc.Triplets(true));
        Assert.Equal(new[] { ("A", "B", "C"), ("B", "C", "D") }, Abcd.Triplets());
        Assert.Equal(("D", "A", "B"), Abcd.Triplets(true).Last());
        var lastIndexed = Abcd.TripletsWithIndex(true).Last();
        Assert.Equal(((3, "D"), (0, "A"), (1, "B")), lastIndexed);
        Assert.Equal(0, Abcd.PairsWithIndex(true).Last().next.index);
        // A closed walk needs at least as many elements as the group holds; a lone element is not
        // paired with itself.
        Assert.Empty(new[] { "A" }.Pairs(true));
        Assert.Empty(new[] { "A", "B" }.Triplets(true));
    }

    [Fact]
    public void Indexed_and_reversed_walks()
    {
        var list = new List<int> { 1, 2 };
        int visits = 0;
        // The count is read afresh at each step, so the two elements added during the walk are
        // visited too, and changing the list does not throw.
        foreach (var (i, v) in list.WithIndex())
        {
            visits++;
            if (list.Count < 4) list.Add(v * 10);
        }
        Assert.Equal(4, visits);

        var inv = new List<int> { 1, 2 };
        int invVisits = 0;
        // The reversed walk starts from the count at the beginning, so elements appended meanwhile
        // are not visited.
        foreach (var _ in inv.WithIndexInversed()) { invVisits++; inv.Add(0); }
        Assert.Equal(2, invVisits);

        Assert.Equal(new[] { (0, "A") }, new[] { "A" }.WithIndexInversed());
        Assert.Equal(new[] { "D", "C", "B", "A" }, Abcd.Inversed());
    }

    [Fact]
    public void Extract_with_and_without_wrap()
    {
        var abc = new[] { "A", "B", "C" };
        // The arguments are a start and a count. Positions -1 to 2 are taken, and the one outside
        // the array yields null or, with wrapping, "C".
        Assert.Equal(new[] { null, "A", "B", "C" }, abc.Extract(-1, 4));
        Assert.Equal(new[] { "C", "A", "B", "C" }, abc.Extract(-1, 4, true));
        Assert.Equal(new[] { "C", "A", "B" }, abc.Extract(2, 3, true));
        Assert.Empty(abc.Extract(0, 0));
        Assert.Equal(new string?[] { null, null }, Array.Empty<string>().Extract(0, 2));
    }

    /// <summary>
    /// Begun rises when a walk takes its first step, and Released when it ends or is disposed
    /// early, so equal totals mean no enumerator was left open.
    /// </summary>
    private sealed class Tracked : IEnumerable<int>
    {
        public int Begun, Released, Stepped;
        public IEnumerator<int> GetEnumerator()
        {
            Begun++;
            try { for (int i = 0; i < 5; i++) { Stepped++; yield return i; } }
            finally { Released++; }
        }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void Pass_through_walks()
    {
        var src = new Tracked();
        Assert.Empty(src.Enumerate(0));
        Assert.Equal(0, src.Begun);
        Assert.Equal(new[] { 0, 1 }, src.Enumerate(2));
        Assert.Equal(2, src.Stepped); // stops without stepping the source again
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, src.Enumerate(9));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, src.EnumerateFrom(-3));
        Assert.Empty(src.EnumerateFrom(5));
        // Breaking out of foreach disposes the outer enumerator, which must pass that on to the
        // source for the totals below to match.
        foreach (var x in src.Enumerate()) if (x == 1) break;
        Assert.Equal(src.Begun, src.Released);
    }

    [Fact]
    public void Lazy_sequences_raise_at_the_first_step()
    {
        // Building the sequence does not throw even with bad arguments; the check runs only when
        // ToList takes the first step.
        var seq = 3.Iterate(5);
        Assert.Throws<ArgumentOutOfRangeException>(() => seq.ToList());
        Assert.Throws<ArgumentOutOfRangeException>(() => 5.Iterate(0, 0).ToList());
    }
}
