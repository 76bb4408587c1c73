/*
 * Builds one item per skin for each theme, then scrolls, focuses, shows and hides the items of the
 * selected theme. Every frame Step reads the tap, works out scrollPosition from drag, inertia,
 * snap or damping, and lets Move pass it to the row and the items; ComputeFocus then picks the
 * nearest item and writes its skin to the model. Since an idle frame copies dampedScrollPosition
 * back into scrollPosition, code that moves the row another way must force the damped value too.
 * Model events for theme, focus and inspection enter through the same methods.
 */
using System.Numerics;
using engine;
using pomdrift.skins;
using voskador.core;
using voskador.modules.controls;

namespace pomdrift.gallery;

/// <summary>
/// The carousel: a row of creatures, one per skin of the selected theme. A drag moves the row (a little beyond
/// either end); released, it coasts and slows down, then snaps to an item, the next one when the fling went far
/// enough past the focused one. The item nearest the centre is the focused skin. A tap inspects the focused
/// creature (the others shrink away and the row holds still) or ends the inspection.
/// </summary>
/// <remarks>
/// The k-th skin of a theme stands k spacings towards the world's left, which the menu camera sees on the right of
/// the screen: a drag to the left brings the next skins in.
/// </remarks>
public class GalleryItemsController : ModelBehaviour<Gallery>
{
    public SceneObject? itemTemplate;
    public float itemsOffset = 1.4f;
    public GalleryCharacterPool? charactersPool;
    public float swipeSpeed = 1f;
    public float smoothTime = 0.5f;
    public float dragFriction = 0.9f;
    /// <summary>
    /// In scroll units per frame, like inertialScroll: at or below it the coasting ends and the row
    /// snaps.
    /// </summary>
    public float dragFloorVelocity = 0.002f;
    /// <summary>
    /// A fraction of the spacing, not a distance: 0.2 of 1.4 means the row must be more than 0.28
    /// past the focused item to go on to the next.
    /// </summary>
    public float minDistanceToDrag = 0.2f;
    public float galleryOverflow = 1f;
    public AverageFloat averageDrag = new(60);
    public DragControl? drag;
    public TapControl? tap;
    [NonSerialized] public bool scrollingEnabled;
    [NonSerialized] public float scrollPosition;
    public DampedFloat dampedScrollPosition = new(0.5f);
    [NonSerialized] public float inertialScroll;
    [NonSerialized] public bool isInInertia;
    /// <summary>
    /// Only ComputeFocus sets this and its index, so both refer to the same item.
    /// </summary>
    [NonSerialized] private GalleryItem? selectedItem;
    [NonSerialized] private int selectedItemIndex;
    [NonSerialized] private Dictionary<Theme, List<GalleryItem>> items = new();
    /// <summary>
    /// Stands in when no theme is selected or the theme has no items, so that loops run zero times
    /// instead of meeting a null.
    /// </summary>
    private readonly List<GalleryItem> noItems = new();

    private Action? onToggleInspect;
    private Action<Theme>? onThemeChanged;
    private Action<PomletSkin>? onForceFocus;

    public GalleryItem? SelectedItem => selectedItem;
    public int SelectedItemIndex => selectedItemIndex;
    public IReadOnlyDictionary<Theme, List<GalleryItem>> Items => items;

    /// <summary>The scroll range's length: one spacing per skin, so its end lies one spacing beyond the last item.</summary>
    public float GalleryWidth => itemsOffset * ThemeItems.Count;

    public List<GalleryItem> ThemeItems =>
        model?.SelectedTheme is { } theme && items.TryGetValue(theme, out var list) ? list : noItems;

    protected override void OnModelSet()
    {
        // The order matters: items draw their creatures from the pool, and both the scroll range
        // and the focus search need the items in place.
        charactersPool?.Init();
        GenerateItems();
        ResetScrolling();
        ForceFocus(model!.FocusedSkin);
    }

    protected override void OnWireModel()
    {
        onToggleInspect ??= OnToggleInspect;
        onThemeChanged ??= OnThemeChanged;
        onForceFocus ??= ForceFocus;
        model!.OnToggleInspect += onToggleInspect;
        model.OnThemeChanged += onThemeChanged;
        model.OnForceFocus += onForceFocus;
    }

    protected override void OnUnwireModel()
    {
        model!.OnToggleInspect -= onToggleInspect;
        model.OnThemeChanged -= onThemeChanged;
        model.OnForceFocus -= onForceFocus;
    }

    private void GenerateItems()
    {
        items = new Dictionary<Theme, List<GalleryItem>>();
        if (itemTemplate is null)
        {
            Vosklogger.Error(Gallery.LOG, "The carousel has no item template; it shows no creature");
            return;
        }
        foreach (var theme in model!.Themes)
        {
            if (!items.TryGetValue(theme, out var list)) items[theme] = list = new List<GalleryItem>(theme.skins.Count);
            float offset = 0f;
            foreach (var skin in theme.skins)
            {
                // Skipped without advancing the offset, so a null leaves no gap: skins A, null, B
                // stand at 0 and 1.4.
                if (skin is null) continue;
                var item = new GalleryItem(skin, charactersPool, offset);
                var clone = SceneObject.Instantiate(itemTemplate, Transform, false);
                clone.Name = "Item " + skin.Name;
                clone.SetModel(item, true);
                // Mirrors the scroll axis: the item at offset 2.8 sits at local x -2.8, and when
                // Move puts an unrotated, unscaled row at x 2.8 the item comes to 0.
                clone.Transform.LocalPosition = new Vector3(-offset, 0f, 0f);
                offset += itemsOffset;
                list.Add(item);
            }
        }
    }

    public void Show()
    {
        if (selectedItem is { } focused)
        {
            // Must be set before the items are shown, because the IsShown setter raises OnShow at
            // once and the view reads the flag there.
            focused.IsPreShown = true;
            focused.RefreshCharacter();
        }
        if (model?.SelectedTheme is { } theme) ShowThemeItems(theme);
        EnableScrolling();
    }

    public void Hide()
    {
        if (model?.SelectedTheme is { } theme) HideThemeItems(theme);
        DisableScrolling();
    }

    public void EnableScrolling() => scrollingEnabled = true;

    public void DisableScrolling()
    {
        StopInertia();
        averageDrag.Reset();
        // Clears any pending snap target, which would otherwise pull the row away once scrolling
        // is enabled again.
        dampedScrollPosition.ForceValue(scrollPosition);
        scrollingEnabled = false;
    }

    public void Pause() => DisableScrolling();

    public void PositionTo(GalleryItem item)
    {
        scrollPosition = item.Position;
        // Must follow the assignment above, since it forces the damped value to the new position.
        ResetScrolling();
        Move();
        ComputeFocus();
    }

    public void ForceFocus(PomletSkin? skin)
    {
        // The search goes by the model's focused skin, compared by reference within the selected
        // theme; without a match the row stays where it is.
        var focused = model?.FocusedSkin;
        var list = ThemeItems;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].skin, focused))
            {
                PositionTo(list[i]);
                return;
            }
    }

    public void ResetScrolling()
    {
        averageDrag.Reset();
        scrollPosition = Math.Clamp(scrollPosition, 0f, GalleryWidth);
        dampedScrollPosition.ForceValue(scrollPosition);
        StopInertia();
    }

    private void StopInertia()
    {
        isInInertia = false;
        inertialScroll = 0f;
    }

    protected override void OnUpdate()
    {
        if (model is null) return;
        Step(Time.DeltaTime);
    }

    /// <summary>One frame of <paramref name="dt"/> seconds of game time: tap, scroll, move.</summary>
    public void Step(float dt)
    {
        TapUpdate();
        ScrollingUpdate(dt);
        Move();
    }

    private void TapUpdate()
    {
        if (tap is null || !tap.Tap || model is null) return;
        averageDrag.Reset();
        StopInertia();
        model.ToggleInspect();
    }

    private void ScrollingUpdate(float dt)
    {
        // While disabled, scrollPosition keeps its value, and Move still applies it each frame.
        if (!scrollingEnabled) return;
        float width = GalleryWidth;
        if (drag is not null && (drag.Down || drag.BeginDrag))
        {
            averageDrag.Reset();
            StopInertia();
            dampedScrollPosition.ForceValue(scrollPosition);
        }
        else if (drag is not null && drag.Drag)
        {
            // The minus makes a drag to the left raise the scroll: a delta of -0.3 at speed 1
            // gives a step of +0.3.
            float step = swipeSpeed * -drag.NormalizedDragDelta.X;
            averageDrag.Value = step;
            scrollPosition = Math.Clamp(scrollPosition + step, -galleryOverflow, width + galleryOverflow);
            dampedScrollPosition.ForceValue(scrollPosition);
        }
        else if (drag is not null && drag.EndDrag)
        {
            // This frame only stores the fling. The next one coasts, or snaps straight away if the
            // fling is no faster than dragFloorVelocity.
            isInInertia = true;
            inertialScroll = averageDrag.Value;
        }
        else if (MathF.Abs(inertialScroll) > dragFloorVelocity)
        {
            isInInertia = true;
            // With friction 0.9, a frame of 0.02 s keeps 0.982 of the speed. The clamp stops a
            // very long frame from reversing the direction.
            inertialScroll *= Math.Clamp(1f - dragFriction * dt, 0f, 1f);
            scrollPosition += inertialScroll;
            // Leaving the range ends the coasting, so the next frame snaps back to the focused
            // item.
            if (scrollPosition < 0f || scrollPosition > width) inertialScroll = 0f;
            scrollPosition = Math.Clamp(scrollPosition, -galleryOverflow, width + galleryOverflow);
        }
        else if (isInInertia)
        {
            // Clearing the flag makes this branch run once per fling; later frames fall through to
            // the damping below, which carries the row to the target.
            isInInertia = false;
            float target = ComputeSnap(inertialScroll);
            dampedScrollPosition.ForceValue(scrollPosition);
            dampedScrollPosition.DampTo(target, smoothTime);
        }
        else
        {
            dampedScrollPosition.ApplyDamping(dt);
            scrollPosition = dampedScrollPosition.Value;
        }
    }

    /// <summary>Where the row snaps after a fling of <paramref name="drag"/> per frame.</summary>
    public float ComputeSnap(float drag)
    {
        if (selectedItem is not { } focused) return scrollPosition;
        if (drag == 0f) return focused.Position;
        float r = focused.RelativePosition;
        // Stays on the focused item while the fling is still heading towards it or has barely
        // passed it. With the item at 1.4 and a positive drag, scroll 1.6 is 0.2 past and snaps
        // back to 1.4, while 1.75 is 0.35 past and goes on to 2.8.
        if (r * drag < 0f || !(MathF.Abs(r) > itemsOffset * minDistanceToDrag)) return focused.Position;
        var list = ThemeItems;
        // The clamp keeps a fling beyond the first or last item on that item.
        int index = Math.Clamp(selectedItemIndex + (drag >= 0f ? 1 : -1), 0, list.Count - 1);
        return list[index].Position;
    }

    public void Move()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(scrollPosition, p.Y, p.Z);
        var list = ThemeItems;
        // Each item's distance must be brought up to date before ComputeFocus compares them.
        for (int i = 0; i < list.Count; i++) list[i].UpdateScrollPosition(scrollPosition);
        ComputeFocus();
    }

    public void ComputeFocus()
    {
        var list = ThemeItems;
        GalleryItem? nearest = null;
        int index = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            float d = list[i].DistanceToCenter;
            // The strict comparison gives a tie to the lower index: at scroll 0.7, between items
            // at 0 and 1.4, the first wins.
            if (d < best)
            {
                best = d;
                nearest = list[i];
                index = i;
            }
        }
        // An empty theme keeps the old selection, and an unchanged nearest item raises no focus
        // events again.
        if (nearest is null || ReferenceEquals(nearest, selectedItem)) return;
        selectedItem?.LooseFocus();
        // Both fields change before the model and the item are told, so whatever reacts to them
        // reads the new selection.
        selectedItem = nearest;
        selectedItemIndex = index;
        if (model is not null) model.FocusedSkin = nearest.skin;
        nearest.Focus();
    }

    public void ShowThemeItems(Theme theme)
    {
        if (!items.TryGetValue(theme, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            // Enabling comes first, so an item that is not culled holds its creature before it is
            // shown.
            if (!item.IsEnabled) item.IsEnabled = true;
            item.EndInspect();
            item.IsShown = true;
        }
    }

    public void HideThemeItems(Theme theme)
    {
        if (!items.TryGetValue(theme, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            item.IsPreShown = false;
            item.IsShown = false;
            // Disabling releases the creature to the pool; hiding alone would leave the item
            // holding it.
            if (item.IsEnabled) item.IsEnabled = false;
        }
    }

    private void OnToggleInspect()
    {
        if (model is null) return;
        var list = ThemeItems;
        if (model.IsInspecting)
        {
            // Centres the focused item first, as the tap may come in the middle of a coast or
            // between two items.
            if (selectedItem is { } focused) PositionTo(focused);
            for (int i = 0; i < list.Count; i++)
            {
                var item = list[i];
                if (!ReferenceEquals(item.skin, model.FocusedSkin))
                {
                    item.IsPreShown = false;
                    // These items stay enabled, so they keep their creatures while shrunk and need
                    // no new ones when the inspection ends.
                    item.IsShown = false;
                }
                else item.BeginInspect();
            }
            DisableScrolling();
        }
        else
        {
            // Also ends the focused creature's inspection, since ShowThemeItems calls EndInspect
            // on each item.
            if (model.SelectedTheme is { } theme) ShowThemeItems(theme);
            EnableScrolling();
        }
    }

    private void OnThemeChanged(Theme lastTheme)
    {
        // The new theme starts at its first skin; the next Move updates its items' distances and
        // the focus.
        scrollPosition = 0f;
        ResetScrolling();
        // Hiding comes before showing, so the last theme's creatures are back in the pool when the
        // new items request theirs.
        HideThemeItems(lastTheme);
        if (model?.SelectedTheme is { } theme) ShowThemeItems(theme);
    }
}
