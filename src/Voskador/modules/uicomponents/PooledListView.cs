using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace voskador.modules.uicomponents;

/// <summary>The axis along which a list's entries follow each other.</summary>
public enum RectAxis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// A scrolling list of many models shown through few views: each entry keeps its place with an inactive
/// placeholder, and each frame the views whose placeholders left the visible window go back to a pool and
/// cover the placeholders that came into it.
/// </summary>
public abstract class PooledListView<V, M> : VoskBehaviour
    where V : ModelBehaviour<M>
    where M : class, IModel
{
    public const string PLACEHOLDER_NAME = "pooling placeholder";

    public RectTransform? itemsParent;
    public RectTransform? visibilityRect;
    public V? itemViewTemplate;
    public RectAxis layoutDirection = RectAxis.Vertical;
    public float spacing;

    [NonSerialized] protected List<M> items = new();
    [NonSerialized] protected List<RectTransform> placeholders = new();
    // The same placeholders, for telling them from other children at constant cost.
    [NonSerialized] private HashSet<RectTransform> ownPlaceholders = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] protected RectTransform? contentParent;
    [NonSerialized] protected Rect viewportRect;
    [NonSerialized] protected RectTransform? placeholderTemplate;
    [NonSerialized] protected Vector2 itemViewSize;
    [NonSerialized] protected List<V> availableViews = new();
    [NonSerialized] protected Dictionary<RectTransform, V> usedViews = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] protected List<RectTransform> toFree = new();

    protected Vector2 ItemViewOffset => layoutDirection == RectAxis.Vertical
        ? new Vector2(0f, itemViewSize.Y + spacing)
        : new Vector2(itemViewSize.X + spacing, 0f);

    /// <summary>The views in use now, in any order.</summary>
    public List<V> Views => new(usedViews.Values);

    /// <summary>How many views exist, in use or pooled (the pool never shrinks between two setups).</summary>
    public int ViewCount => usedViews.Count + availableViews.Count;

    public IReadOnlyList<RectTransform> Placeholders => placeholders;

    /// <summary>The placeholder of the first entry equal to the model, or none.</summary>
    public RectTransform? GetItemPlaceholder(M model)
    {
        int i = items.IndexOf(model);
        return i >= 0 ? placeholders[i] : null;
    }

    public void Setup(IReadOnlyList<M> models)
    {
        items.Clear();
        for (int i = 0; i < models.Count; i++) items.Add(models[i]);
        availableViews.Clear();
        usedViews.Clear();
        contentParent = itemsParent;
        if (contentParent is null || visibilityRect is null || itemViewTemplate is null) return;
        viewportRect = visibilityRect.GetWorldSpaceRect();
        var children = contentParent.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Object;
            // The previous setup's placeholders go too, or every setup would pile up another set.
            if (child.GetComponent<V>() is not null || IsOwnPlaceholder(child)) SceneObject.DestroyImmediate(child);
        }
        MakePlaceholderTemplate();
        MakePlaceholders();
        UpdateVisibility();
    }

    private bool IsOwnPlaceholder(SceneObject child) =>
        child.Name == PLACEHOLDER_NAME && child.GetComponent<RectTransform>() is { } rt && (ReferenceEquals(rt, placeholderTemplate) || ownPlaceholders.Contains(rt));

    private void MakePlaceholderTemplate()
    {
        var source = itemViewTemplate!.GetComponent<RectTransform>()!;
        var rt = new SceneObject(PLACEHOLDER_NAME).AddComponent<RectTransform>();
        rt.Pivot = source.Pivot;
        rt.AnchorMin = source.AnchorMin;
        rt.AnchorMax = source.AnchorMax;
        rt.AnchoredPosition = source.AnchoredPosition;
        itemViewSize = new Vector2(source.Width, source.Height);
        rt.Transform.SetParent(contentParent!.Transform, worldPositionStays: false);
        rt.SetSizeWithCurrentAnchors(0, itemViewSize.X);
        rt.SetSizeWithCurrentAnchors(1, itemViewSize.Y);
        rt.Object.SetActive(false);
        placeholderTemplate = rt;
    }

    private void MakePlaceholders()
    {
        placeholders.Clear();
        ownPlaceholders.Clear();
        var p = Vector2.Zero;
        var offset = ItemViewOffset;
        for (int i = 0; i < items.Count; i++)
        {
            var copy = SceneObject.Instantiate(placeholderTemplate!, contentParent!.Transform, worldPositionStays: false);
            copy.AnchoredPosition = p;
            p += offset;
            placeholders.Add(copy);
            ownPlaceholders.Add(copy);
        }
        int axis = layoutDirection == RectAxis.Vertical ? 1 : 0;
        contentParent!.SetSizeWithCurrentAnchors(axis, axis == 1 ? p.Y : p.X);
    }

    protected override void OnUpdate() => UpdateVisibility();

    /// <summary>Frees the views that left the window, then covers the placeholders that are in it.</summary>
    public void UpdateVisibility()
    {
        if (contentParent is null || itemViewTemplate is null) return;
        toFree.Clear();
        foreach (var pair in usedViews)
        {
            if (!pair.Value.IsAlive) continue;
            if (!Overlaps(pair.Key.GetWorldSpaceRect(), viewportRect)) toFree.Add(pair.Key);
        }
        for (int i = 0; i < toFree.Count; i++)
        {
            var view = usedViews[toFree[i]];
            view.Object.SetActive(false);
            availableViews.Add(view);
            usedViews.Remove(toFree[i]);
        }
        for (int i = 0; i < placeholders.Count; i++)
        {
            var placeholder = placeholders[i];
            if (!Overlaps(placeholder.GetWorldSpaceRect(), viewportRect)) continue;
            if (usedViews.TryGetValue(placeholder, out var live) && live.IsAlive) continue;
            V view;
            if (availableViews.Count > 0)
            {
                view = availableViews[0];
                availableViews.RemoveAt(0);
            }
            else
            {
                view = SceneObject.Instantiate(itemViewTemplate, contentParent.Transform, worldPositionStays: false);
                view.Object.SetActive(false);
            }
            var viewRect = view.GetComponent<RectTransform>();
            if (viewRect is not null) viewRect.AnchoredPosition = placeholder.AnchoredPosition;
            else view.Transform.LocalPosition = placeholder.Transform.LocalPosition;
            view.Object.SetActive(true);
            view.SetModel(items[i]);
            view.Transform.SiblingIndex = placeholder.Transform.SiblingIndex;
            usedViews[placeholder] = view;
        }
    }

    /// <summary>Strict overlap: rectangles that only touch do not overlap.</summary>
    protected static bool Overlaps(Rect a, Rect b) =>
        b.X < a.X + a.Width && a.X < b.X + b.Width && b.Y < a.Y + a.Height && a.Y < b.Y + b.Height;
}
