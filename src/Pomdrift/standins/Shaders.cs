using pomdrift.standins;

namespace pomdrift.shaders;

/// <summary>Stand-in for the shader service, until it lives in shaders/: its start warms the platform's shaders up.</summary>
public sealed class Shaders : StandInService
{
    protected override Task Run()
    {
        engine.Shaders.WarmUp();
        return Task.CompletedTask;
    }
}
