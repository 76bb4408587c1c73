using engine;
using engine.ui;

/// <summary>
/// Lays a panel out again once it has been shown: at the end of the frame it is enabled in, every active rectangle
/// of its subtree is rebuilt, so that texts and groups changed while it was hidden sit right from its first frame.
/// </summary>
public sealed class ForceLayoutRebuild : Component
{
    [NonSerialized] private bool pending;

    protected override void OnEnable() => pending = true;

    protected override void OnLateUpdate()
    {
        if (!pending) return;
        pending = false;
        foreach (var rect in Object.GetComponentsInChildren<RectTransform>())
            if (rect.Object.ActiveInHierarchy) rect.ForceRebuild();
    }
}
