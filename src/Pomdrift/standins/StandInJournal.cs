using engine;
using voskador.core;

namespace pomdrift.standins;

/// <summary>What the stand-in screens were asked to do, in order, for tests and for the log.</summary>
public static class StandInJournal
{
    public const string TAG = "STANDIN";

    public static readonly List<string> Lines = new();

    static StandInJournal() => EngineHost.RegisterReset(Lines.Clear);

    public static void Add(string line)
    {
        Lines.Add(line);
        Vosklogger.Info(TAG, line);
    }
}
