/*
 * Pins the edge cases of helper methods for lists, sets, sequences, tasks and scenes: empty input,
 * out-of-range indexes, ties, null delegates and timeouts. Five and Empty are shared and only
 * read, while tests that edit build their own lists, so test order does not matter for them.
 * Random helpers are checked through explicit seeds or by saving and restoring EngineRandom.State.
 * The timeout and scene tests need a TestHost, whose frames they advance by hand.
 */
using engine;
using voskador.core;

namespace voskador.tests.toolkit;

public class CollectionTests
{
    private static readonly List<string> Five = new() { "a", "b", "c", "d", "e" };
    private static readonly List<string> Empty = new();

    [Fact]
    public void An_empty_list_gives_defaults_and_the_documented_out_indexes()
    {
        Assert.Null(Empty.First());
        Assert.Null(Empty.Last());
        Assert.Null(Empty.Next(3));
        Assert.Null(Empty.Previous(3));
        Assert.Null(Empty.GetNextCircular(0));
        Assert.Null(Empty.GetPreviousCircular(0));
        Assert.Null(Empty.GetRandom());
        Assert.Null(Empty.GetRandom(5));
        Assert.Null(Empty.GetFromNormalizedIndex(0.5f));
        // The null receiver is legal because this is an extension method; it gives the default
        // just as an empty list does.
        Assert.Null(((List<string>?)null).GetFromNormalizedIndex(0.5f));
        // On an empty list the out index differs by helper: Next(3) reports 3, Previous(3) reports
        // 2, and the circular and random forms report -1.
        Assert.Null(Empty.Next(3, out int next));
        Assert.Equal(3, next);
        Assert.Null(Empty.Previous(3, out int previous));
        Assert.Equal(2, previous);
        Empty.GetNextCircular(0, out int c1);
        Empty.GetPreviousCircular(0, out int c2);
        Empty.GetRandom(out int r1);
        Empty.GetRandom(9, out int r2);
        Assert.Equal(new[] { -1, -1, -1, -1 }, new[] { c1, c2, r1, r2 });
        Assert.False(Empty.TryGetValue(0, out var v) || v is not null);
    }

    /// <summary>
    /// Each step is a delegate, so it runs inside the test and not while the data is built. Plain
    /// steps clamp: Next(4) stays on "e". Circular steps wrap: GetPreviousCircular(-6) goes to -7,
    /// which wraps to 3, "d". An absent element counts as index -1, so Next("zz") lands on 0 and
    /// PreviousCircular("zz") on -2, which wraps to 3.
    /// </summary>
    public static TheoryData<string, Func<string>> Stepping => new()
    {
        { "e", () => Five.Next(4) },
        { "a", () => Five.Previous(0) },
        { "a", () => Five.Previous(1) },
        { "a", () => Five.Next("zz") },
        { "d", () => Five.Next("c") },
        { "a", () => Five.GetNextCircular(4) },
        { "e", () => Five.GetPreviousCircular(0) },
        { "d", () => Five.GetPreviousCircular(-6) },
        { "d", () => Five.PreviousCircular("zz") },
        { "a", () => Five.NextCircular("e") },
        { "a", () => Five.GetNextCircular("zz") },
        { "a", () => new List<string> { "a" }.PreviousCircular("zz") },
    };

    [Theory, MemberData(nameof(Stepping))]
    public void Clamped_and_circular_stepping(string expected, Func<string> step) => Assert.Equal(expected, step());

    [Fact]
    public void Out_of_range_indexes_are_list_errors()
    {
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => Five.Next(5));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => Five.Previous(6));
        // Stepping from -7 gives -6, and in C# -6 % 5 is -1, which is no valid list index.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => Five.GetNextCircular(-7));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => Five.GetFromNormalizedIndex(1.5f));
        Assert.Equal("a", Five.Previous(1, out int p));
        Assert.Equal(0, p);
    }

    /// <summary>
    /// The index is t * (n - 1) rounded, and the trailing notes give that product. For n = 5 and t
    /// = 0.625 it is 2.5, which goes to the even 2 where rounding half up would give 3. The list
    /// holds 0 to n - 1, so the returned element equals its index.
    /// </summary>
    [Theory]
    [InlineData(2, 0.5f, 0)]    // 0.5 ties to the even 0
    [InlineData(5, 0.125f, 0)]  // 0.5
    [InlineData(5, 0.375f, 2)]  // 1.5
    [InlineData(5, 0.625f, 2)]  // 2.5
    [InlineData(5, 1f, 4)]
    [InlineData(5, -0.1f, 0)]   // -0.4
    public void Normalized_index_rounds_half_to_even(int n, float t, int expected)
    {
        var list = Enumerable.Range(0, n).ToList();
        Assert.Equal(expected, list.GetFromNormalizedIndex(t));
    }

    [Fact]
    public void Seeded_shuffle_is_pinned_and_repeatable()
    {
        var a = Enumerable.Range(0, 10).ToList();
        a.Shuffle(1234);
        // The exact order is fixed for this seed, so changing the shuffle's steps or the random
        // sequence behind it breaks this line.
        Assert.Equal(new[] { 9, 0, 3, 7, 8, 6, 1, 2, 5, 4 }, a);
        var b = Enumerable.Range(0, 10).ToList();
        b.Shuffle(1234);
        Assert.Equal(a, b);

        // Two elements swap exactly when the one draw in [0, 2) gives 0.
        EngineRandom.InitState(77);
        // The state is saved before peeking at the draw and restored after it, so the shuffle
        // below receives that same draw.
        var saved = EngineRandom.State;
        int draw = EngineRandom.Range(0, 2);
        EngineRandom.State = saved;
        var pair = new List<int> { 1, 2 };
        pair.Shuffle();
        Assert.Equal(draw == 0 ? new[] { 2, 1 } : new[] { 1, 2 }, pair);

        // A one-element shuffle draws nothing.
        saved = EngineRandom.State;
        new List<int> { 1 }.Shuffle();
        Assert.Equal(saved, EngineRandom.State);
    }

    [Fact]
    public void Seeded_pick_matches_the_seeded_range()
    {
        var list = Enumerable.Range(0, 6).ToList();
        // The argument is a seed, not an index. That seed 5 also picks element 5 is a coincidence
        // of the draw.
        Assert.Equal(RandomUtils.Range(5, 0, 6), list.GetRandom(5));
        Assert.Equal(5, list.GetRandom(5, out int i));
        Assert.Equal(5, i);
    }

    [Fact]
    public void Editing()
    {
        var l = new List<string> { "a", "b", "c" };
        Assert.Equal("a", l.Pick("a"));
        Assert.Equal(new[] { "b", "c" }, l);
        // Pick removes and returns the match; an absent element, an index past the end and a null
        // predicate all return null and leave the list alone. The cast on null selects the
        // predicate overload.
        Assert.Null(l.Pick("zz"));
        Assert.Null(l.Pick(5));
        Assert.Null(l.Pick((Predicate<string>?)null));
        Assert.Equal("c", l.Pick(s => s == "c"));
        Assert.Equal(new[] { "b" }, l);

        var m = new List<int> { 0, 1, 2, 3 };
        // The target index applies after the element is taken out: removing 0 leaves three
        // elements, and inserting at 3 puts it last.
        m.Move(0, 3);
        Assert.Equal(new[] { 1, 2, 3, 0 }, m);
        m.Move(4, 0);
        m.Move(1, 9); // bad target: the element is not lost
        Assert.Equal(new[] { 1, 2, 3, 0 }, m);

        var r = new List<string> { "a", "b", "a", "a" };
        // Each listed value removes one occurrence, the earliest left. Two "a" entries therefore
        // take two of the three and the last one stays.
        r.RemoveAll(new[] { "a", "a" });
        Assert.Equal(new[] { "b", "a" }, r);
        var r2 = new List<string> { "a", "b", "a", "a" };
        r2.Remove("a", "a");
        Assert.Equal(new[] { "b", "a" }, r2);
        var d = new List<int> { 3, 1, 3, 2, 1 };
        // The first occurrence of each value survives, so 3, 1, 3, 2, 1 becomes 3, 1, 2 in its
        // original order.
        d.RemoveDuplicates();
        Assert.Equal(new[] { 3, 1, 2 }, d);

        var set = new HashSet<int> { 1, 2 };
        // The result tells whether at least one element was new: adding 2 and 3 to a set holding 1
        // and 2 returns true because of the 3.
        Assert.False(set.AddRange(new[] { 1, 2 }));
        Assert.False(set.AddRange(Array.Empty<int>()));
        Assert.True(set.AddRange(new[] { 2, 3 }));
        using var e = new List<int> { 4 }.GetEnumerator();
        Assert.True(set.AddRange((IEnumerator<int>)e));
    }

    [Fact]
    public void ForEach_walks_without_an_action_and_Fold_does_not_without_a_function()
    {
        int walked = 0;
        // Counts elements as they are produced, which reveals whether a helper stepped through the
        // sequence at all.
        IEnumerable<int> Lazy() { for (int i = 0; i < 3; i++) { walked++; yield return i; } }
        Lazy().ForEach(null);
        Assert.Equal(3, walked);
        // Without a function Fold hands back the starting value and never begins the sequence, so
        // walked stays at 3.
        Assert.Equal(7, Lazy().Fold(7, (Func<int, int, int>?)null));
        Assert.Equal(3, walked);
        Assert.Equal(10, Lazy().Fold(7, (acc, x) => acc + x));
        Assert.Equal("abc", new[] { "a", "b", "c" }.Fold("", (acc, x) => acc + x));
    }

    [Fact]
    public void Timeouts()
    {
        using var host = new TestHost();
        var done = Task.FromResult(5);
        // A zero timeout fails even though the task has already finished, and the failure is
        // awaited over host frames.
        var zero = done.WithTimeout(0f);
        host.Host.RunUntil(() => zero.IsCompleted, 10);
        Assert.IsType<TimeoutException>(zero.Exception!.InnerException);

        var tcs = new TaskCompletionSource<int>();
        var won = tcs.Task.WithTimeout(1f);
        host.Host.RunFrames(5);
        tcs.SetResult(9);
        Assert.Equal(9, host.Host.RunUntilComplete(won));

        var never = new TaskCompletionSource<int>().Task.StartWithTimeout(0.5f);
        Time.TimeScale = 0f; // real time runs on while the game is blocked
        host.Host.RunUntil(() => never.IsCompleted, 100);
        Assert.IsType<TimeoutException>(never.Exception!.InnerException);

        // A fault in the wrapped task passes through with its own exception type and is not turned
        // into a timeout.
        var failing = Task.FromException<int>(new InvalidOperationException("x")).WithTimeout(1f);
        host.Host.RunUntil(() => failing.IsCompleted, 10);
        Assert.IsType<InvalidOperationException>(failing.Exception!.InnerException);
    }

    private sealed class Marker : Component { }

    [Fact]
    public void Scene_queries()
    {
        using var host = new TestHost();
        var scene = SceneManager.ActiveScene!;
        var a = new SceneObject("a");
        var child = new SceneObject("child", a);
        var inactive = new SceneObject("off");
        var m1 = child.AddComponent<Marker>();
        var m2 = inactive.AddComponent<Marker>();
        inactive.SetActive(false);
        host.Host.Step();
        Assert.Same(m1, scene.FindObjectOfType<Marker>());
        Assert.Equal(new[] { m1 }, scene.FindObjectsOfType<Marker>());
        // By default inactive objects are skipped; the flag adds them, here in creation order.
        Assert.Equal(new[] { m1, m2 }, scene.FindObjectsOfType<Marker>(includeInactive: true));
        // Deactivating the scene switches off its root object itself, so the child's component no
        // longer counts as active.
        scene.SetActive(false);
        Assert.False(a.ActiveSelf);
        Assert.Null(scene.FindObjectOfType<Marker>());
    }
}
