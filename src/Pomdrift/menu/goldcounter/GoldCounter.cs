using engine;
using voskador.core;

namespace pomdrift.menu.goldcounter;

/// <summary>
/// The menus' overlay of the player's gold: it shows the displayed gold and counts to each new value. The main menu
/// and the capsule machine load it, start its execution and unload it with themselves; pausing hides it and
/// resuming shows it again.
/// </summary>
public class GoldCounter : TemplateBehaviourScreen<GoldCounterController>
{
    [NonSerialized] private TaskCompletionSource? tcs;

    public GoldCounterController? View => Instance;

    protected override Task PostLoad()
    {
        Instance!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task ExecuteTask()
    {
        var current = tcs = new TaskCompletionSource();
        Instance?.Show();
        await current.Task;
    }

    protected override Task CancelTask()
    {
        Instance?.Hide();
        tcs?.TrySetResult();
        return Task.CompletedTask;
    }

    protected override Task PauseTask()
    {
        Instance?.Hide();
        return Task.CompletedTask;
    }

    protected override Task ResumeTask()
    {
        Instance?.Show();
        return Task.CompletedTask;
    }

    /// <summary>Debug harness, never called by the game: the counter alone, counting up, then down twice.</summary>
    public async Task Test()
    {
        await Services.InitAsync<pomdrift.profile.ProfileService>();
        var counter = Screens.Get<GoldCounter>();
        await counter.LoadAsync();
        counter.Execute();
        var profile = pomdrift.profile.ProfileService.Profile!;
        await Wait.Seconds(2f);
        profile.EarnGold(30, true);
        await Wait.Seconds(2f);
        profile.SpendGold(10, true);
        await Wait.Seconds(2f);
        profile.SpendGold(20, true);
        await counter.CancelAsync();
        await Wait.Seconds(2f);
    }
}
