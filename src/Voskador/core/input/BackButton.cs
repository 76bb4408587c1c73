using engine;

namespace voskador.core;

/// <summary>
/// The device back key as a stack of back actions: the top one answers a press (and stays until removed),
/// and a block counter silences the key. Pushing hands out the action itself as a handle, and the owner removes
/// that action, wherever it lies in the stack by then: a popup that opened over another and closed in another
/// order never takes away what someone else pushed.
/// </summary>
public class BackButton : Service
{
    /// <summary>One pushed back action; disposing it removes it from the stack.</summary>
    public sealed class BackAction : IDisposable
    {
        internal readonly Action? onBack;
        internal readonly TaskCompletionSource waitForBack = new();
        internal bool isPushed;

        internal BackAction(Action? onBack) => this.onBack = onBack;

        /// <summary>True from the push until the action is removed (or the stack cleared).</summary>
        public bool IsPushed => isPushed;

        /// <summary>Completes at the first press that reaches this action; ends cancelled when it is removed before.</summary>
        public Task Pressed => waitForBack.Task;

        public void Dispose() => Remove(this);
    }

    private const string TAG = "BackButton";

    private static BackButton? instance;
    private List<BackAction>? backActions;
    private uint blockCount;

    static BackButton() => EngineHost.RegisterReset(() => instance = null);

    public static BackButton Instance => instance ??= Services.Get<BackButton>();

    /// <summary>Outstanding blocks; the key is ignored while this is not 0.</summary>
    public uint BlockCount => blockCount;

    public int Count => backActions?.Count ?? 0;

    /// <summary>Pushes an action that answers the back key while it is on top; keep the handle to remove it.</summary>
    public static BackAction Push(Action? onBack) => Instance.PushInternal(new BackAction(onBack));

    /// <summary>Pushes an action whose <see cref="BackAction.Pressed"/> completes at the first press that reaches it.</summary>
    public static BackAction PushAndWait() => Instance.PushInternal(new BackAction(null));

    /// <summary>
    /// Removes this action from the stack, wherever it lies, and cancels its wait; nothing when it is not on the
    /// stack (already removed, cleared, or none).
    /// </summary>
    public static void Remove(BackAction? action)
    {
        if (action is null || !action.isPushed) return;
        Instance.RemoveInternal(action);
    }

    public static void Clear() => Instance.ClearInternal();
    public static void Block() => Instance.BlockInternal();
    public static void Unblock() => Instance.UnBlockInternal();

    protected override Task DoInit()
    {
        backActions ??= new List<BackAction>();
        if (agent is not null) agent.onUpdate += HandleBackButton;
        instance = this;
        return Task.CompletedTask;
    }

    private List<BackAction> Actions => backActions ??= new List<BackAction>();

    private BackAction PushInternal(BackAction action)
    {
        action.isPushed = true;
        Actions.Add(action);
        return action;
    }

    private void RemoveInternal(BackAction action)
    {
        action.isPushed = false;
        var actions = Actions;
        // From the top down: the owner's action is nearly always the top one.
        for (int i = actions.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(actions[i], action)) continue;
            actions.RemoveAt(i);
            break;
        }
        action.waitForBack.TrySetCanceled();
    }

    internal void ClearInternal()
    {
        if (backActions is null) return;
        // A cleared wait stays pending: whoever awaits it goes on waiting for another way out.
        foreach (var action in backActions) action.isPushed = false;
        backActions.Clear();
    }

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

    internal void HandleBackButton()
    {
        if (!Input.BackKeyDown || blockCount != 0) return;
        if (backActions is null || backActions.Count == 0) return;
        try
        {
            var top = backActions[^1];
            top.onBack?.Invoke();
            top.waitForBack.TrySetResult();
        }
        catch (Exception e)
        {
            Vosklogger.Warn(TAG, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Exception while handling back button: {0}", e));
        }
    }
}
