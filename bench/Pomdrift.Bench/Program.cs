/*
 * Chooses between the hand-timed Quick measurements and BenchmarkDotNet by the first argument,
 * which must be exactly "quick" for the former.
 */
using BenchmarkDotNet.Running;

namespace pomdrift.bench;

public static class Program
{
    /// <summary>"quick NAME" runs a plain timed measurement; anything else goes to the benchmark switcher.</summary>
    public static void Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "quick")
        {
            // With no name, "all" is assumed; an unknown name matches none of the lines below and
            // measures nothing.
            var which = args.Length > 1 ? args[1] : "all";
            if (which is "all" or "loop") LoopBench.Quick();
            if (which is "all" or "physics") PhysicsBench.Quick();
            if (which is "all" or "pooled") PooledListBench.Quick();
            if (which is "all" or "boot") BootBench.Quick();
            if (which is "all" or "look") LookBench.Quick();
            if (which is "all" or "levels") LevelBench.Quick();
            if (which is "all" or "creature") CreatureBench.Quick();
            if (which is "all" or "run") RunBench.Quick();
            // Runs only when named, not under "all": it opens a real window and so needs a
            // display.
            if (which is "runframe") RunFrameBench.Quick();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
