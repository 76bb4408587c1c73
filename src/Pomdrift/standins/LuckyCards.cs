using engine;
using pomdrift.standins;
using voskador.core;

namespace pomdrift.luckycards;

/// <summary>
/// Stand-in for the lucky cards, until they live in luckycards/: no cards on screen and no gold, a game ends a
/// frame later; only what their callers (the game-end screen, the capsule machine) load, run and unload.
/// </summary>
public class LuckyCards : ScreenModel<int>
{
    [NonSerialized] private bool loaded;

    public override bool IsLoaded => loaded;

    protected override Task LoadTask()
    {
        loaded = true;
        return Task.CompletedTask;
    }

    protected override Task UnloadTask()
    {
        loaded = false;
        return Task.CompletedTask;
    }

    protected override async Task<int> ExecuteTaskWithResult()
    {
        StandInJournal.Add("luckycards");
        await Wait.NextFrame();
        return 0;
    }
}
