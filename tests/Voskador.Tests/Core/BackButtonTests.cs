using engine;
using voskador.core;

namespace voskador.tests.core;

public class BackButtonTests
{
    private static void Press(CoreTestHost t)
    {
        t.Key(Key.Escape, true);
        t.Host.Step();
        t.Key(Key.Escape, false);
        t.Host.Step();
    }

    [Fact]
    public void HeldKeyRunsTheTopActionOnceAndOnlyTheTop()
    {
        using var t = new CoreTestHost();
        var calls = new List<string>();
        BackButton.Push(() => calls.Add("below"));
        BackButton.Push(() => calls.Add("top"));
        t.Key(Key.Escape, true);
        t.Host.RunFrames(5);
        t.Key(Key.Escape, false);
        t.Host.Step();
        Assert.Equal(new[] { "top" }, calls);
        Press(t);
        Assert.Equal(new[] { "top", "top" }, calls);
        BackButton.Pop();
        Press(t);
        Assert.Equal(new[] { "top", "top", "below" }, calls);
    }

    [Fact]
    public void TwoBlocksNeedTwoUnblocks()
    {
        using var t = new CoreTestHost();
        int calls = 0;
        BackButton.Push(() => calls++);
        BackButton.Block();
        BackButton.Block();
        Press(t);
        BackButton.Unblock();
        Press(t);
        Assert.Equal(0, calls);
        BackButton.Unblock();
        Press(t);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void UnpairedUnblockStaysAtZeroWithAWarning()
    {
        using var t = new CoreTestHost();
        int calls = 0;
        BackButton.Push(() => calls++);
        BackButton.Unblock();
        Assert.Equal(0u, BackButton.Instance.BlockCount);
        Assert.Single(t.Warnings, w => w.Message.StartsWith("[WARN][BackButton] "));
        Press(t);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void PushAndWaitEndsOnAPressOrAsCancelledByPop()
    {
        using var t = new CoreTestHost();
        var pressed = BackButton.PushAndWait();
        Press(t);
        Assert.True(pressed.IsCompletedSuccessfully);
        Assert.Equal(1, BackButton.Instance.Count);
        BackButton.Pop();
        var popped = BackButton.PushAndWait();
        BackButton.Pop();
        Assert.True(popped.IsCanceled);
        Assert.Equal(0, BackButton.Instance.Count);
    }

    [Fact]
    public void ClearLeavesAPendingWaitPending()
    {
        using var t = new CoreTestHost();
        var wait = BackButton.PushAndWait();
        BackButton.Clear();
        Press(t);
        Assert.False(wait.IsCompleted);
        Assert.Equal(0, BackButton.Instance.Count);
    }

    [Fact]
    public void ThrowingActionIsLoggedAsAWarningAndStaysPushed()
    {
        using var t = new CoreTestHost();
        BackButton.Push(() => throw new InvalidOperationException("nope"));
        Press(t);
        var w = Assert.Single(t.Warnings);
        Assert.StartsWith("[WARN][BackButton] Exception while handling back button: System.InvalidOperationException: nope", w.Message);
        Assert.Equal(1, BackButton.Instance.Count);
    }
}
