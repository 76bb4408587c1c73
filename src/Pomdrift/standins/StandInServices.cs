// STAND-INS for services that later issues build. Each class here is deleted by the issue that delivers
// the real service of the same name; the application flow only relies on each start having ended.
//   Economy, Shaders: the falling-game issue
//   SettingsService: the menus and meta-game issue
using engine;
using voskador.core;

namespace pomdrift.standins;

/// <summary>A service whose start ends one frame later, like a real asynchronous start.</summary>
public abstract class StandInService : Service
{
    public const string TAG = "STANDIN";

    protected override async Task DoInit()
    {
        await Wait.NextFrame();
        await Run();
    }

    protected virtual Task Run() => Task.CompletedTask;
}

public sealed class Economy : StandInService { }
public sealed class SettingsService : StandInService { }

/// <summary>Warms the platform's shaders up, as the real service does when its settings ask for it.</summary>
public sealed class Shaders : StandInService
{
    protected override Task Run()
    {
        engine.Shaders.WarmUp();
        return Task.CompletedTask;
    }
}
