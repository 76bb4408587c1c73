/*
 * Measures the bytes that hot paths allocate, and checks that typed text formatting reads the same
 * as the ordinary kind. Each measurement first runs its path once so that one-time costs fall
 * outside, then reads the allocation counter before and after. The counter sees only the calling
 * thread, so work done on another thread would not show. Setup and assertions may allocate, and so
 * stay outside the two readings.
 */
using System.Globalization;
using engine.ui;

namespace engine.tests.Core;

/// <summary>Paths that a run takes every frame or step: after warm-up they allocate nothing.</summary>
public class AllocationTests
{
    /// <summary>
    /// The hooks allocate nothing themselves, so bytes counted in a frame with these components
    /// come from the engine.
    /// </summary>
    private sealed class Ticking : Component
    {
        public int Frames;
        protected override void OnUpdate() => Frames++;
        protected override void OnPhysicsStep() { }
    }

    /// <summary>
    /// Runs the action twice and measures the second run, so the action must be repeatable, and
    /// what is proved is the cost of doing the same thing again.
    /// </summary>
    private static long BytesOf(Action action)
    {
        action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Physics_steps_with_waits_pending_allocate_nothing_in_the_loop()
    {
        // One physics step per frame.
        using var t = new TestHost(0.02f);
        long StepWithWaits()
        {
            // Made before the first reading, so creating the waits is not counted, only completing
            // them.
            var waits = new[] { Wait.NextPhysicsStep(), Wait.NextPhysicsStep(), Wait.NextPhysicsStep() };
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(waits, w => Assert.True(w.IsCompletedSuccessfully));
            return bytes;
        }
        t.Host.RunFrames(10);
        // A warm-up with waits pending, since the plain frames above do not take that path.
        StepWithWaits();
        Assert.Equal(0, StepWithWaits());
    }

    [Fact]
    public void A_frame_that_destroys_objects_allocates_nothing()
    {
        using var t = new TestHost();
        List<SceneObject> Make()
        {
            var made = new List<SceneObject>();
            for (int i = 0; i < 20; i++)
            {
                var o = new SceneObject("o" + i.ToString(CultureInfo.InvariantCulture));
                o.AddComponent<Ticking>();
                new SceneObject("child", o).AddComponent<Ticking>();
                made.Add(o);
            }
            return made;
        }
        // A first round of the same size lets whatever grows on first use reach the size that the
        // measured round needs.
        var warm = Make();
        t.Host.Step();
        foreach (var o in warm) SceneObject.Destroy(o);
        t.Host.Step();
        var objects = Make();
        t.Host.RunFrames(3);
        // Called before the reading, so what is measured is the frame that carries the destruction
        // out.
        for (int i = 0; i < objects.Count; i++) SceneObject.Destroy(objects[i]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(objects, o => Assert.False(o.IsAlive));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Formatting_a_text_with_numbers_allocates_nothing_while_it_reads_the_same()
    {
        using var t = new TestHost();
        var text = new SceneObject("label").AddComponent<RectTransform>().Object.AddComponent<Text>();
        int score = 1234;
        float speed = 12.5f;
        text.SetFormat("{0} m at {1:f1} m/s", score, speed);
        Assert.Equal("1234 m at 12.5 m/s", text.Value);
        var before = text.Value;
        Assert.Equal(0, BytesOf(() => text.SetFormat("{0} m at {1:f1} m/s", score, speed)));
        // The same string object, not just an equal one: an unchanged text keeps its old string.
        Assert.Same(before, text.Value);
        Assert.Equal(0, BytesOf(() => text.SetFormat("{0} G", score)));
        Assert.Equal("1234 G", text.Value);
        // A changed number must still get through, or keeping the old string would leave a stale
        // label.
        text.SetFormat("{0} G", 1235);
        Assert.Equal("1235 G", text.Value);
    }

    // format, three arguments
    public static TheoryData<string, object, object, object> Formats => new()
    {
        { "{0,7:f2}|{1,-4}|{{{2}}}", 3.14159f, "ab", 5 },
        { "{2}{1}{0}", 1, 2L, 3.5 },
        { "{0:D3} of {1:P0}", 7, 0.25, "" },
        { "{0}: {1}", "score", -12, 'x' },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Typed_formats_read_as_the_invariant_composite_format_does(string format, object a, object b, object c)
    {
        using var t = new TestHost();
        var text = new SceneObject("label").AddComponent<RectTransform>().Object.AddComponent<Text>();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // French writes a decimal comma, so formatting by the current culture would show up as
            // 3,14 in place of 3.14.
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            SetTyped(text, format, a, b, c);
        }
        finally { CultureInfo.CurrentCulture = culture; }
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, format, a, b, c), text.Value);
        Assert.Throws<FormatException>(() => text.SetFormat("{1}", 1));
        Assert.Throws<FormatException>(() => text.SetFormat("{0", 1));
    }

    // The typed overloads, picked by the arguments' own types.
    private static void SetTyped(Text text, string format, object a, object b, object c)
    {
        // The values arrive typed as object, so passing them straight to SetFormat would not pick
        // an overload by their real types. A row in Formats with a new mix of types needs a
        // matching case here.
        switch (a, b, c)
        {
            case (float x, string y, int z): text.SetFormat(format, x, y, z); break;
            case (int x, long y, double z): text.SetFormat(format, x, y, z); break;
            case (int x, double y, string z): text.SetFormat(format, x, y, z); break;
            case (string x, int y, char z): text.SetFormat(format, x, y, z); break;
            default: throw new InvalidOperationException("no typed case for these arguments");
        }
    }
}
