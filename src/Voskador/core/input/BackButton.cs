using engine;

namespace voskador.core;

/// <summary>
/// The device back key as a stack of back actions: the top one answers a press (and stays until popped),
/// and a block counter silences the key.
/// </summary>
public class BackButton : Service
{
    public sealed class BackAction
    {
        public Action? onBack;
        public TaskCompletionSource? waitForBack;
    }

    private const string TAG = "BackButton";

    private static BackButton? instance;
    private Stack<BackAction>? backActions;
    private uint blockCount;

    static BackButton() => EngineHost.RegisterReset(() => instance = null);

    public static BackButton Instance => instance ??= Services.Get<BackButton>();

    /// <summary>Outstanding blocks; the key is ignored while this is not 0.</summary>
    public uint BlockCount => blockCount;

    public int Count => backActions?.Count ?? 0;

    public static void Push(Action? onBack) => Instance.PushInternal(onBack);
    public static void Pop() => Instance.PopInternal();
    public static void Clear() => Instance.ClearInternal();
    public static void Block() => Instance.BlockInternal();
    public static void Unblock() => Instance.UnBlockInternal();
    public static Task PushAndWait() => Instance.PushAndWaitInternal();

    protected override Task DoInit()
    {
        backActions = new Stack<BackAction>();
        if (agent is not null) agent.onUpdate += HandleBackButton;
        instance = this;
        return Task.CompletedTask;
    }

    private Stack<BackAction> Actions => backActions ??= new Stack<BackAction>();

    internal void PushInternal(Action? onBack) => Actions.Push(new BackAction { onBack = onBack });

    internal void PopInternal()
    {
        if (backActions is null || backActions.Count == 0) return;
        backActions.Peek().waitForBack?.TrySetCanceled();
        backActions.Pop();
    }

    internal void ClearInternal() => backActions?.Clear();

    internal void BlockInternal() => blockCount++;

    internal void UnBlockInternal()
    {
        // An unpaired unblock would wrap the unsigned counter and silence the key for good.
        if (blockCount == 0)
        {
            Vosklogger.Warn(TAG, "Unblock without a matching Block ignored");
            return;
        }
        blockCount--;
    }

    internal async Task PushAndWaitInternal()
    {
        var action = new BackAction { waitForBack = new TaskCompletionSource() };
        Actions.Push(action);
        await action.waitForBack.Task;
    }

    internal void HandleBackButton()
    {
        if (!Input.BackKeyDown || blockCount != 0) return;
        if (backActions is null || backActions.Count == 0) return;
        try
        {
            var top = backActions.Peek();
            top.onBack?.Invoke();
            top.waitForBack?.TrySetResult();
        }
        catch (Exception e)
        {
            Vosklogger.Warn(TAG, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Exception while handling back button: {0}", e));
        }
    }
}
