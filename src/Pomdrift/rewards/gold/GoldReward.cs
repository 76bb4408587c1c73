using engine;
using voskador.core;

namespace pomdrift.rewards.gold;

/// <summary>
/// The popup every gold reward shows: a banner with the amount, a burst of coins, OK and, when offered, a button to
/// double the reward with an advertisement; its capsule variant announces a free capsule draw. It only shows: the
/// caller has given the gold already and runs any doubling itself. The result is true when the player asked to
/// double. The back key is blocked until the buttons slide in.
/// </summary>
/// <remarks>Usage: <c>PreloadSetup(...)</c>, <c>LoadAsync</c>, <c>ExecuteWithResult</c>, <c>UnloadAsync</c> (which waits for the exit animation).</remarks>
public class GoldReward : SceneBehaviourScreen<GoldRewardPopup, bool>
{
    [NonSerialized] public int value;
    [NonSerialized] public bool isGatcha;
    [NonSerialized] public bool canDouble;
    [NonSerialized] public bool enableOk = true;
    [NonSerialized] public float hideDelay;

    public int testValue = 120;
    public bool testIsGatcha;
    public bool testCanDouble = true;
    public bool testEnableOk = true;

    [NonSerialized] private TaskCompletionSource<bool>? executionCompletion;
    [NonSerialized] private bool backBlocked;

    public GoldRewardPopup? View => screenBehaviour;

    /// <summary>True while this popup holds the back key blocked.</summary>
    public bool BlocksBackKey => backBlocked;

    public void PreloadSetup(int value, bool isGatcha, bool canDouble, bool enableOk, float hideDelay)
    {
        this.value = value;
        this.isGatcha = isGatcha;
        this.canDouble = canDouble;
        this.enableOk = enableOk;
        this.hideDelay = hideDelay;
    }

    protected override Task PostLoad()
    {
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task<bool> ExecuteTaskWithResult()
    {
        var back = BackButton.Push(() => CompleteExecution(false));
        backBlocked = true;
        BackButton.Block();
        var completion = executionCompletion = new TaskCompletionSource<bool>();
        try
        {
            screenBehaviour?.Show();
            return await completion.Task;
        }
        finally
        {
            BackButton.Remove(back);
            // Whatever ended the popup, the back key is not left blocked.
            UnblockBackKey();
        }
    }

    /// <summary>Ends the popup's block of the back key; a second call does nothing.</summary>
    public void UnblockBackKey()
    {
        if (!backBlocked) return;
        backBlocked = false;
        BackButton.Unblock();
    }

    /// <summary>Completes the result; the first call wins.</summary>
    public void CompleteExecution(bool doubleReward) => executionCompletion?.TrySetResult(doubleReward);

    // Taken down while it runs (an unload while executing cancels first): it ends as a plain close, so that its
    // back action and its block go with it.
    protected override Task CancelTask()
    {
        CompleteExecution(false);
        return Task.CompletedTask;
    }

    // The scene goes only once the exit animation has played (none after the back key).
    protected override async Task PreUnload()
    {
        if (screenBehaviour?.CloseTask is { } closing) await closing;
    }

    /// <summary>Debug harness, never called by the game: the test values, then, when doubled, the doubled amount.</summary>
    public async Task Test()
    {
        PreloadSetup(testValue, testIsGatcha, testCanDouble, testEnableOk, 0f);
        await LoadAsync();
        bool doubled = await ExecuteWithResult();
        if (!doubled) return;
        await UnloadAsync();
        PreloadSetup(testValue * 2, testIsGatcha, false, testEnableOk, 1f);
        await LoadAsync();
        await ExecuteWithResult();
        await UnloadAsync();
    }
}
