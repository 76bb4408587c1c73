/*
 * Draws the overlay that PopupFlow drives: it fades a blocking layer and an info panel, and asks
 * modal questions on copies of a template. PopupFlow sets the model, then awaits Show, and at its
 * end calls HideInfo and Hide; info steps and questions come in between. Fades are tied to their
 * canvas group, so a newer request can kill the older tween, and Quietly turns that into a normal
 * end of the wait. A question passes through ShowModalWith to ModalPopup, whose DoShowModal waits
 * for a button or the back key and returns the answer.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.popupflow;

/// <summary>The overlay's view: a full-screen blocking layer, an info panel with an icon and a message, and the modal popups.</summary>
public class PopupFlowController : ModelBehaviour<PopupFlow>
{
    /// <summary>
    /// Show, Hide and the info methods skip references that are missing; modalTemplate and
    /// modalParent are required as soon as a question is asked.
    /// </summary>
    public CanvasGroup? blockingCanvasGroup;
    public CanvasGroup? infoCanvasGroup;
    public Image? infoImage;
    public Text? infoText;
    public RotateImage? rotateImage;
    public Sprite? loadingSprite;
    public Sprite? errorSprite;
    public Sprite? successSprite;
    public ModalPopup? modalTemplate;
    public RectTransform? modalParent;
    public float animDuration = 0.2f;

    protected override void OnModelSet()
    {
        // ExecuteTask sets the model just before Show, so the fade-in starts from a hidden, fully
        // transparent overlay.
        Object.SetActive(false);
        Reset(blockingCanvasGroup);
        Reset(infoCanvasGroup);
    }

    private static void Reset(CanvasGroup? group)
    {
        if (group is null) return;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    public async Task Show()
    {
        Object.SetActive(true);
        if (blockingCanvasGroup is null) return;
        // Stops a fade-out still running, which would otherwise write the same alpha as the fade
        // below.
        Tweens.Kill(blockingCanvasGroup);
        // While the overlay shows anything, nothing below it may take a click.
        blockingCanvasGroup.BlocksRaycasts = true;
        await Fade(blockingCanvasGroup, 1f);
    }

    public async Task Hide()
    {
        if (blockingCanvasGroup is not null)
        {
            Tweens.Kill(blockingCanvasGroup);
            await Fade(blockingCanvasGroup, 0f);
            // Clicks stay blocked until the layer has faded, so that none reaches the game through
            // a half-visible overlay.
            blockingCanvasGroup.BlocksRaycasts = false;
        }
        // The object may have been destroyed during the fade.
        if (IsAlive) Object.SetActive(false);
    }

    public async Task ShowInfo(PopupFlow.PopupFlowImage image, string message)
    {
        // The old info fades out first, so that icon and text are swapped unseen; an image value
        // without an icon then throws with the panel already faded.
        await HideInfo();
        var sprite = image switch
        {
            PopupFlow.PopupFlowImage.loading => loadingSprite,
            PopupFlow.PopupFlowImage.error => errorSprite,
            PopupFlow.PopupFlowImage.success => successSprite,
            _ => throw new NotImplementedException("no icon for the info image " + image),
        };
        if (infoImage is not null)
        {
            infoImage.Sprite = sprite;
            // The spinner turns this same transform, so a result icon would otherwise keep the
            // angle at which loading stopped.
            infoImage.Transform.LocalRotation = Quaternion.Identity;
        }
        if (rotateImage is not null) rotateImage.Enabled = image == PopupFlow.PopupFlowImage.loading;
        if (infoText is not null) infoText.Value = message;
        if (infoCanvasGroup is not null) await Fade(infoCanvasGroup, 1f);
    }

    public async Task HideInfo()
    {
        if (infoCanvasGroup is null) return;
        Tweens.Kill(infoCanvasGroup);
        await Fade(infoCanvasGroup, 0f);
    }

    public Task<bool> ShowModal(string message, bool ok, bool cancel) => ShowModalWith(m => m.ShowModal(message, ok, cancel));
    public Task<bool> ShowModal(string message, string? ok, string? cancel) => ShowModalWith(m => m.ShowModal(message, ok, cancel));
    public Task<bool> ShowModal(SceneObject content, bool ok, bool cancel) => ShowModalWith(m => m.ShowModal(content, ok, cancel));
    public Task<bool> ShowModal(SceneObject content, string? ok, string? cancel) => ShowModalWith(m => m.ShowModal(content, ok, cancel));

    private async Task<bool> ShowModalWith(Func<ModalPopup, Task<bool>> show)
    {
        await HideInfo();
        // Thrown inside the task: the caller meets it on await, not as an answer of false.
        if (modalTemplate is null || modalParent is null) throw new InvalidOperationException("the popup overlay has no modal template");
        // An answered popup stays here, shrunk to zero scale, until the next question clears it.
        modalParent.Object.DestroyAllChildrenImmediate();
        var popup = SceneObject.Instantiate(modalTemplate, modalParent.Transform, worldPositionStays: false);
        return await show(popup);
    }

    /// <summary>
    /// The target set here is the key by which Tweens.Kill finds the fade.
    /// </summary>
    private Task Fade(CanvasGroup group, float to) =>
        Quietly(group.TweenAlpha(to, animDuration).SetUpdate(true).SetTarget(group));

    /// <summary>Waits for a tween; one stopped by a newer request ends the wait without failing it.</summary>
    internal static async Task Quietly(Tween tween)
    {
        // After a killed tween the caller goes on with its next line; other exceptions pass
        // through.
        try { await tween.AsTask(); }
        catch (OperationCanceledException) { }
    }
}

/// <summary>A modal question: a message or a custom content, OK and Cancel, and the back key as Cancel.</summary>
public class ModalPopup : VoskBehaviour
{
    public RectTransform? contentParent;
    public Text? modalText;
    public SceneObject? modalOkGO;
    public Button? modalOk;
    public Text? okContent;
    public SceneObject? modalCancelGO;
    public Button? modalCancel;
    public Text? cancelContent;
    public LocalizedString defaultOk = new("OK");
    public LocalizedString defaultCancel = new("CANCEL");
    public float animDuration = 0.2f;

    public Task<bool> ShowModal(string message, bool ok, bool cancel)
    {
        if (modalText is not null) modalText.Value = message;
        SetButtons(ok, cancel, defaultOk.Value, defaultCancel.Value);
        return DoShowModal();
    }

    /// <summary>
    /// A null or empty label hides its button: "Retry" with null shows OK alone, reading Retry.
    /// </summary>
    public Task<bool> ShowModal(string message, string? ok, string? cancel)
    {
        if (modalText is not null) modalText.Value = message;
        SetButtons(!string.IsNullOrEmpty(ok), !string.IsNullOrEmpty(cancel), ok, cancel);
        return DoShowModal();
    }

    public Task<bool> ShowModal(SceneObject content, bool ok, bool cancel)
    {
        PlaceContent(content);
        SetButtons(ok, cancel, defaultOk.Value, defaultCancel.Value);
        return DoShowModal();
    }

    public Task<bool> ShowModal(SceneObject content, string? ok, string? cancel)
    {
        PlaceContent(content);
        SetButtons(!string.IsNullOrEmpty(ok), !string.IsNullOrEmpty(cancel), ok, cancel);
        return DoShowModal();
    }

    /// <summary>
    /// Replaces earlier children with a copy of the content; without a contentParent the question
    /// is asked without it.
    /// </summary>
    private void PlaceContent(SceneObject content)
    {
        if (contentParent is null) return;
        contentParent.Object.DestroyAllChildrenImmediate();
        SceneObject.Instantiate(content, contentParent.Transform, worldPositionStays: false);
    }

    /// <summary>
    /// Must run before DoShowModal, which reads from the Cancel object's active state whether the
    /// back key may answer.
    /// </summary>
    private void SetButtons(bool ok, bool cancel, string? okLabel, string? cancelLabel)
    {
        modalOkGO?.SetActive(ok);
        modalCancelGO?.SetActive(cancel);
        if (okContent is not null) okContent.Value = okLabel ?? "";
        if (cancelContent is not null) cancelContent.Value = cancelLabel ?? "";
    }

    /// <summary>Pops in, waits for OK, Cancel or the back key, pops out; true exactly when OK was pressed.</summary>
    public async Task<bool> DoShowModal()
    {
        Tweens.Kill(Transform);
        await PopupFlowController.Quietly(Transform.TweenScale(1f, animDuration).SetUpdate(true).SetTarget(Transform));
        using var cancellation = new CancellationTokenSource();
        var back = BackButton.PushAndWait();
        // The order decides the answer: 0 is OK, 1 Cancel, 2 the back key. Never fills the place
        // of a missing button so that the indices hold.
        var waits = new[]
        {
            modalOk is not null ? modalOk.WaitForClick(cancellation.Token) : Never(cancellation.Token),
            modalCancel is not null ? modalCancel.WaitForClick(cancellation.Token) : Never(cancellation.Token),
            back.Pressed,
        };
        // Decided once, so that the block count returns to where it was whatever happens to the button meanwhile.
        bool blocked = modalCancelGO is null || !modalCancelGO.ActiveInHierarchy;
        // With no Cancel on screen the back key has nothing to stand for, so it is blocked until
        // the question ends.
        if (blocked) BackButton.Block();
        int index;
        try
        {
            var first = await Task.WhenAny(waits);
            // A wait that was cancelled or failed gives -1, which reads as false just like 1 and
            // 2.
            index = first.IsCompletedSuccessfully ? Array.IndexOf(waits, first) : -1;
        }
        finally
        {
            if (blocked) BackButton.Unblock();
            BackButton.Remove(back);
            // Ends the waits that lost, Never tasks included.
            cancellation.Cancel();
            // Reading Exception marks an already failed wait as observed, so it is not reported
            // later as unobserved.
            foreach (var w in waits) _ = w.Exception;
        }
        if (IsAlive) await PopupFlowController.Quietly(Transform.TweenScale(0f, animDuration).SetUpdate(true).SetTarget(Transform));
        return index == 0;
    }

    /// <summary>
    /// Completes only through cancellation, so it cannot win WhenAny while the question is open.
    /// </summary>
    private static Task Never(CancellationToken token)
    {
        var tcs = new TaskCompletionSource();
        token.Register(() => tcs.TrySetCanceled());
        return tcs.Task;
    }
}

/// <summary>Turns its object at a steady speed in unscaled time while enabled and shown: the loading spinner.</summary>
public class RotateImage : Component
{
    /// <summary>
    /// The default makes three quarters of a turn per second, or 4.5 degrees a frame at 60 frames
    /// per second.
    /// </summary>
    public float degreesPerSecond = -270f;

    protected override void OnUpdate()
    {
        // Faded out it shows nothing: turning it then would only have its canvas laid out again, every frame.
        if (CanvasGroup.FadedOut(Object)) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * MathF.PI / 180f * Time.UnscaledDeltaTime);
    }
}

internal static class PopupObjectExtensions
{
    public static void DestroyAllChildrenImmediate(this SceneObject obj)
    {
        var t = obj.Transform;
        // Runs backwards because each removal shifts the later children down: going forwards,
        // removing child 0 would move child 1 to 0 and the loop would skip it.
        for (int i = t.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(t.GetChild(i).Object);
    }
}
