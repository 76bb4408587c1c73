using engine;
using voskador.core;

namespace pomdrift.shaders;

/// <summary>
/// Compiles the game's shaders ahead of their first draw, so that the first frames of a game do not stall:
/// at start-up when the settings ask for it, and whenever the game screen loads.
/// </summary>
public class Shaders : Service<ShaderSettings>
{
    public const string LOG = "Shaders";

    protected override Task DoInit()
    {
        if (settings.warmUpOnStart) WarmUpShaders();
        return Task.CompletedTask;
    }

    /// <summary>Warms each collection of the settings in list order, skipping the ones already warm; returns when all are.</summary>
    public static void WarmUpShaders()
    {
        // The collections name the creature's shaders, which live in the registry only once put there.
        PomletShaders.Register();
        foreach (var collection in Settings.Get<ShaderSettings>().variants)
        {
            if (collection is null || collection.IsWarmedUp) continue;
            int compiled = collection.WarmUp();
            Vosklogger.Debug(LOG, "Warmed up " + collection.Name + ": " + compiled + " shaders");
        }
    }
}
