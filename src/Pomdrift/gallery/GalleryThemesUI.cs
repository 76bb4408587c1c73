using System.Numerics;
using engine;
using engine.ui;
using pomdrift.skins;
using pomdrift.skins.profile;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.gallery;

/// <summary>The theme bar at the top of the gallery: one tab per theme, in a row that scrolls and snaps to a tab.</summary>
public class GalleryThemesUI : ModelBehaviour<Gallery>
{
    public GalleryThemeScrolling? scrolling;
    public GalleryThemeUI? themeUITemplate;
    public RectTransform? themesParent;
    public Animator? showAnimator;
    [NonSerialized] public List<GalleryThemeUI> themeUIList = new();
    /// <summary>Width of a tab and the gap between two, in canvas units.</summary>
    public float tabWidth = 300f;
    public float tabSpacing = 24f;
    /// <summary>The selected theme's tab stands a little larger than the others.</summary>
    public float selectedScale = 1.06f;
    public float otherScale = 0.9f;

    private Action<Theme>? onThemeChanged;
    private Action<PomletSkin>? onForceFocus;

    protected override void OnModelSet()
    {
        themeUIList = new List<GalleryThemeUI>();
        if (themesParent is not null && themeUITemplate is not null)
        {
            var children = new List<SceneObject>();
            foreach (var child in themesParent.Transform.Children) children.Add(child.Object);
            foreach (var child in children)
                if (!ReferenceEquals(child, Object) && !ReferenceEquals(child, themeUITemplate.Object)) SceneObject.Destroy(child);
            foreach (var theme in model!.Themes)
            {
                var tab = ModelBound.Instantiate(themeUITemplate, theme, themesParent.Transform, false);
                tab.Object.SetActive(true);
                themeUIList.Add(tab);
            }
            Layout();
        }
        scrolling?.SetModel(model);
        MarkSelected();
    }

    protected override void OnWireModel()
    {
        onThemeChanged ??= _ => MarkSelected();
        onForceFocus ??= _ => MarkSelected();
        model!.OnThemeChanged += onThemeChanged;
        model.OnForceFocus += onForceFocus;
    }

    protected override void OnUnwireModel()
    {
        model!.OnThemeChanged -= onThemeChanged;
        model.OnForceFocus -= onForceFocus;
    }

    private void MarkSelected()
    {
        foreach (var tab in themeUIList)
            tab.RectTransform.Scale = new Vector3(ReferenceEquals(tab.Model, model?.SelectedTheme) ? selectedScale : otherScale);
    }

    // The tabs side by side, with room at both ends so that the first and the last tab can stand in the middle.
    private void Layout()
    {
        if (themesParent is null) return;
        float viewport = scrolling?.themesPanelParent?.Rect.Width ?? 1080f;
        float pad = MathF.Max(0f, (viewport - tabWidth) / 2f);
        int n = themeUIList.Count;
        float width = 2f * pad + n * tabWidth + MathF.Max(0, n - 1) * tabSpacing;
        themesParent.AnchorMin = new Vector2(0f, 0f);
        themesParent.AnchorMax = new Vector2(0f, 1f);
        themesParent.Pivot = new Vector2(0f, 0.5f);
        themesParent.SizeDelta = new Vector2(width, 0f);
        themesParent.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var rt = themeUIList[i].RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
            rt.AnchoredPosition = new Vector2(pad + i * (tabWidth + tabSpacing) + tabWidth / 2f, 0f);
        }
    }

    public void Show()
    {
        foreach (var tab in themeUIList) tab.UpdateThemeDisplay();
        MarkSelected();
        scrolling?.ResetScrollPosition();
        showAnimator?.SetBool(GalleryController.IS_IN, true);
    }

    public void Hide() => showAnimator?.SetBool(GalleryController.IS_IN, false);
}

/// <summary>A tab of the theme bar: the theme's picture, name and owned count, the new mark and the whole-theme mark.</summary>
public class GalleryThemeUI : ModelBehaviour<Theme>
{
    public Image? newImage;
    public Image? completeImage;
    public Image? themeImage;
    public Button? themeButton;
    public Text? themeNameText;
    public Text? themeCountText;
    /// <summary>The tab's face and lip, which take the theme's colour.</summary>
    public Image? face;
    public Image? lip;

    private Action? onLanguageChanged;

    public RectTransform RectTransform => Object.GetComponent<RectTransform>()!;

    protected override void OnCreate() => themeButton?.OnClick.AddListener(Select);

    private void Select() => model?.Select();

    protected override void OnModelSet()
    {
        var theme = model!;
        var shade = new Color(theme.Color.R * 0.5f, theme.Color.G * 0.5f, theme.Color.B * 0.5f);
        if (face is not null) face.Color = theme.Color;
        if (lip is not null) lip.Color = shade;
        if (themeCountText is not null) themeCountText.ShadowColor = themeCountText.OutlineColor = shade;
        if (themeNameText is not null) themeNameText.ShadowColor = themeNameText.OutlineColor = shade;
        if (completeImage is not null) completeImage.ShadowColor = shade;
        SetThemeName();
        UpdateThemeDisplay();
        if (themeImage is not null) themeImage.Sprite = new Sprite(GalleryArt.ThemePicture(theme));
    }

    protected override void OnWireModel()
    {
        onLanguageChanged ??= SetThemeName;
        Localization.Translation.OnLanguageChanged += onLanguageChanged;
    }

    protected override void OnUnwireModel()
    {
        if (onLanguageChanged is not null) Localization.Translation.OnLanguageChanged -= onLanguageChanged;
    }

    public void SetThemeName()
    {
        if (themeNameText is not null && model is not null) themeNameText.Value = Localization.Translation[model.ThemeName];
    }

    public void UpdateThemeDisplay()
    {
        if (model is null) return;
        if (newImage is not null) newImage.Enabled = model.HasNewSkins();
        if (completeImage is not null) completeImage.Enabled = model.IsComplete();
        if (themeCountText is not null) themeCountText.Value = GalleryTexts.Count(model.OwnedSkinsCount(), model.skins.Count);
    }
}

/// <summary>
/// The theme bar's scrolling: released, the bar coasts until it is slow, then glides to the tab in the direction it
/// moved and selects that theme; a tab tapped glides the bar to it. Opening the gallery on a skin jumps the bar.
/// </summary>
public class GalleryThemeScrolling : ModelBehaviour<Gallery>, IInitializePotentialDragHandler, IEndDragHandler
{
    public ScrollRect? scrollRect;
    public RectTransform? themesPanelParent;
    public float floorVelocity = 1f;
    public float snapSmoothTime = 0.3f;

    // The running snap: its theme (none: the nearest tab in the direction of motion) and its phase.
    [NonSerialized] private bool snapping, gliding;
    [NonSerialized] private Theme? snapTheme;
    [NonSerialized] private float snapVelocity, snapTarget, lastMotion;
    [NonSerialized] private int snapIndex;

    private Action<Theme>? onSelected, onThemeChanged;
    private Action<PomletSkin>? onForceFocus;
    [NonSerialized] private List<Theme>? listened;

    public bool IsSnapping => snapping;

    protected override void OnWireModel()
    {
        onSelected ??= ChangeTheme;
        onThemeChanged ??= ScrollToCurrentTheme;
        onForceFocus ??= OnForceFocus;
        listened = new List<Theme>(model!.Themes);
        foreach (var theme in listened) theme.OnSelected += onSelected;
        model.OnThemeChanged += onThemeChanged;
        model.OnForceFocus += onForceFocus;
    }

    protected override void OnUnwireModel()
    {
        if (listened is not null)
            foreach (var theme in listened) theme.OnSelected -= onSelected;
        listened = null;
        model!.OnThemeChanged -= onThemeChanged;
        model.OnForceFocus -= onForceFocus;
    }

    public void ChangeTheme(Theme theme)
    {
        if (model is not null) model.SelectedTheme = theme;
    }

    private int Count => model?.Themes.Count ?? 0;

    /// <summary>The position that centres a tab; a bar of one theme stays at 0.</summary>
    public float PositionOf(int index) => Count <= 1 ? 0f : Math.Clamp(index / (float)(Count - 1), 0f, 1f);

    public void ResetScrollPosition()
    {
        if (scrollRect is null || model is null) return;
        StopSnap();
        scrollRect.StopMovement();
        scrollRect.HorizontalNormalizedPosition = PositionOf(model.Themes.IndexOf(model.SelectedTheme!));
    }

    public void ScrollToCurrentTheme(Theme lastTheme)
    {
        StopSnap();
        StartSnap(model?.SelectedTheme);
    }

    public void OnForceFocus(PomletSkin skin) => ResetScrollPosition();

    public void OnInitializePotentialDrag(PointerEventData e) => StopSnap();

    public void OnEndDrag(PointerEventData e) => StartSnap(null);

    private void StartSnap(Theme? theme)
    {
        if (Count <= 1) return;
        snapping = true;
        gliding = false;
        snapTheme = theme;
        lastMotion = scrollRect?.Velocity.X ?? 0f;
    }

    private void StopSnap()
    {
        snapping = false;
        gliding = false;
        snapTheme = null;
    }

    protected override void OnLateUpdate()
    {
        if (snapping) SnapStep(Time.DeltaTime);
    }

    /// <summary>One frame of the snap, after the scroll view's own step.</summary>
    public void SnapStep(float dt)
    {
        if (scrollRect is null || model is null) return;
        var themes = model.Themes;
        int n = themes.Count;
        if (!gliding)
        {
            if (scrollRect.Velocity.X != 0f) lastMotion = scrollRect.Velocity.X;
            if (scrollRect.Velocity.Length() > floorVelocity) return;
            float width = themesPanelParent?.Rect.Width ?? 0f;
            snapVelocity = width > 0f ? scrollRect.Velocity.X / width : 0f;
            if (snapTheme is not null) snapIndex = themes.IndexOf(snapTheme);
            else
            {
                // The scroll view stops a coast below one unit a second at once, so the direction is the last motion seen.
                float p = scrollRect.HorizontalNormalizedPosition * (n - 1);
                float direction = snapVelocity != 0f ? snapVelocity : lastMotion;
                snapIndex = Math.Clamp((int)(direction > 0f ? MathF.Floor(p) : MathF.Ceiling(p)), 0, n - 1);
            }
            snapTheme = themes[snapIndex];
            snapTarget = PositionOf(snapIndex);
            gliding = true;
        }
        scrollRect.HorizontalNormalizedPosition = SmoothDamp.Step(scrollRect.HorizontalNormalizedPosition, snapTarget, ref snapVelocity, snapSmoothTime, dt);
        scrollRect.Velocity = new Vector2(snapVelocity, 0f);
        if (MathF.Abs(snapVelocity) < 0.001f)
        {
            var theme = snapTheme;
            StopSnap();
            scrollRect.Velocity = Vector2.Zero;
            if (theme is not null) model.SelectedTheme = theme;
        }
    }
}
