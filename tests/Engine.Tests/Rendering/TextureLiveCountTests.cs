/*
 * Checks that the live texture count follows garbage collection, by comparing it with a baseline
 * after keeping 5 textures and dropping 20.
 */
using System.Runtime.CompilerServices;

namespace engine.tests.Rendering;

public class TextureLiveCountTests
{
    /// <summary>
    /// Not inlined, so that no reference to the textures lingers in the test's own stack frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<Texture> Make(int n)
    {
        var made = new List<Texture>();
        for (int i = 0; i < n; i++) made.Add(new Texture(2, 2, new byte[16], "counted " + i));
        return made;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MakeAndDrop(int n) => GC.KeepAlive(Make(n));

    private static void Collect()
    {
        // The first pass queues finalizers, the wait lets them run, and the second pass frees what
        // they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void The_live_count_rises_with_each_texture_made_and_falls_back_once_the_dropped_ones_are_reclaimed()
    {
        Collect();
        int before = Texture.LiveCount;
        var kept = Make(5);
        Assert.Equal(before + 5, Texture.LiveCount);
        MakeAndDrop(20);
        Collect();
        // The dropped ones are gone; the kept ones still count.
        Assert.Equal(before + 5, Texture.LiveCount);
        // Without this the JIT may treat the list as dead before the last count.
        GC.KeepAlive(kept);
    }
}
