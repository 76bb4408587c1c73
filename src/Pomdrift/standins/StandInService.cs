using engine;
using voskador.core;

namespace pomdrift.standins;

/// <summary>The base of a stand-in service: its start ends one frame later, like a real asynchronous start.</summary>
public abstract class StandInService : Service
{
    protected override async Task DoInit()
    {
        await Wait.NextFrame();
        await Run();
    }

    protected virtual Task Run() => Task.CompletedTask;
}
