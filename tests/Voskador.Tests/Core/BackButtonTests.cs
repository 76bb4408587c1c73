/*
 * Checks the stack of back actions that the Escape key drives. A press runs the newest action and
 * leaves it on the stack; it goes only when its handle is removed or disposed, or the stack is
 * cleared. Blocks are counted separately and suppress presses while the count is above zero.
 * PushAndWait gives a handle whose task reports the press or the removal. Every test has its own
 * host, and the asserted counts rely on the stack starting empty there.
 */
using engine;
using voskador.core;

namespace voskador.tests.core;

public class BackButtonTests
{
    /// <summary>
    /// A full press takes two frames, one with the key down and one with it up; without the second,
    /// the next Press would look like the same key still held.
    /// </summary>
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
        var top = BackButton.Push(() => calls.Add("top"));
        t.Key(Key.Escape, true);
        // Five frames with the key down must give one call, because the action runs on the change
        // to down and not on the held state.
        t.Host.RunFrames(5);
        t.Key(Key.Escape, false);
        t.Host.Step();
        Assert.Equal(new[] { "top" }, calls);
        Press(t);
        Assert.Equal(new[] { "top", "top" }, calls);
        BackButton.Remove(top);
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
        // Two blocks less one leaves a count of 1, so the press that follows is still swallowed.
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
        // The count is unsigned, so taking 1 from 0 would wrap to a huge value and keep the button
        // blocked; it has to stop at zero.
        Assert.Equal(0u, BackButton.Instance.BlockCount);
        Assert.Single(t.Warnings, w => w.Message.StartsWith("[WARN][BackButton] "));
        Press(t);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void PushAndWaitEndsOnAPressOrAsCancelledByItsRemoval()
    {
        using var t = new CoreTestHost();
        var pressed = BackButton.PushAndWait();
        Press(t);
        Assert.True(pressed.Pressed.IsCompletedSuccessfully);
        // The press completed the task but did not pop the action, so the owner still has to
        // remove it.
        Assert.Equal(1, BackButton.Instance.Count);
        BackButton.Remove(pressed);
        var removed = BackButton.PushAndWait();
        // Removal before any press cancels the task, so code awaiting it is released rather than
        // left waiting.
        removed.Dispose();
        Assert.True(removed.Pressed.IsCanceled);
        Assert.False(removed.IsPushed);
        Assert.Equal(0, BackButton.Instance.Count);
    }

    [Theory]
    [InlineData("owner removes first")]
    [InlineData("owner removes last")]
    [InlineData("owner removes twice")]
    public void An_action_is_removed_by_its_handle_wherever_it_lies_and_never_takes_another_with_it(string order)
    {
        using var t = new CoreTestHost();
        var calls = new List<string>();
        var menu = BackButton.Push(() => calls.Add("menu"));
        // A popup opens over the menu's screen, then a modal over the popup; they close in another order than they opened.
        var popup = BackButton.Push(() => calls.Add("popup"));
        var modal = BackButton.PushAndWait();
        // From bottom to top the stack is menu, popup, modal. Each case closes the upper two in
        // its own way and must leave menu alone, which the lines after the switch verify.
        switch (order)
        {
            case "owner removes first":
                BackButton.Remove(popup);
                Assert.Equal(2, BackButton.Instance.Count);
                // The popup was taken from the middle, so the modal is still on top and gets this
                // press.
                Press(t);
                Assert.True(modal.Pressed.IsCompletedSuccessfully);
                BackButton.Remove(modal);
                break;
            case "owner removes last":
                BackButton.Remove(modal);
                Assert.True(modal.Pressed.IsCanceled);
                Press(t);
                Assert.Equal(new[] { "popup" }, calls);
                calls.Clear();
                popup.Dispose();
                break;
            default:
                BackButton.Remove(popup);
                // Removing again must match nothing. If a spent handle popped the top instead,
                // modal and then menu would go and the count would fall below 2.
                BackButton.Remove(popup);
                popup.Dispose();
                Assert.Equal(2, BackButton.Instance.Count);
                modal.Dispose();
                break;
        }
        Assert.Equal(1, BackButton.Instance.Count);
        Assert.True(menu.IsPushed);
        Press(t);
        Assert.Equal(new[] { "menu" }, calls);
        BackButton.Remove(null);
        Assert.Equal(1, BackButton.Instance.Count);
    }

    [Fact]
    public void ClearLeavesAPendingWaitPending()
    {
        using var t = new CoreTestHost();
        var wait = BackButton.PushAndWait();
        // Clear drops the entries without touching their tasks, unlike Remove and Dispose, which
        // cancel a wait that was not pressed.
        BackButton.Clear();
        Press(t);
        Assert.False(wait.Pressed.IsCompleted);
        Assert.False(wait.IsPushed);
        Assert.Equal(0, BackButton.Instance.Count);
        // A handle of a cleared action removes nothing that came after it.
        BackButton.Push(null);
        wait.Dispose();
        Assert.Equal(1, BackButton.Instance.Count);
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
