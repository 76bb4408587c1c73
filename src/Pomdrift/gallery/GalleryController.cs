using engine;
using engine.ui;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.gallery;

/// <summary>
/// The gallery scene's view: it binds the panels and the carousel to the gallery, shows the panels at the start of
/// a visit and hides everything at its end, and steps aside while a purchase shows its reward popup.
/// </summary>
public class GalleryController : ModelBehaviour<Gallery>
{
    /// <summary>The panels' animator boolean: true slides a panel in, false slides it out.</summary>
    public static readonly int IS_IN = Animator.StringToHash("isIN");

    public GalleryThemesUI? themesUI;
    public GalleryNameUI? skinNameUI;
    public GalleryBottomUI? bottomUI;
    public GalleryUICounters? countersUI;
    public GalleryBackButton? backButton;
    public SceneObject? inputPanel;
    public GalleryItemsController? itemsController;
    public GallerySounds? sounds;
    /// <summary>The panels' group: they take touches only while shown, not while they fade out or wait hidden.</summary>
    public CanvasGroup? panelsGroup;

    protected override void OnModelSet()
    {
        inputPanel?.SetActive(false);
        Interactive(false);
        backButton?.SetModel(model);
        themesUI?.SetModel(model);
        itemsController?.SetModel(model);
        skinNameUI?.SetModel(model);
        bottomUI?.SetModel(model);
        countersUI?.SetModel(ProfileService.Profile);
        sounds?.SetModel(model);
    }

    public void ShowUIs()
    {
        inputPanel?.SetActive(true);
        Interactive(true);
        backButton?.Show();
        themesUI?.Show();
        skinNameUI?.Show();
        countersUI?.Show();
        bottomUI?.Show();
    }

    public void ShowPomlets() => itemsController?.Show();

    public void Hide()
    {
        inputPanel?.SetActive(false);
        Interactive(false);
        backButton?.Hide();
        themesUI?.Hide();
        countersUI?.Hide();
        skinNameUI?.Hide();
        bottomUI?.Hide();
        itemsController?.Hide();
    }

    private void Interactive(bool on)
    {
        if (panelsGroup is null) return;
        panelsGroup.Interactable = on;
        panelsGroup.BlocksRaycasts = on;
    }

    public void Pause() => Object.SetActive(false);

    public void Resume()
    {
        Object.SetActive(true);
        ShowUIs();
        itemsController?.Show();
    }
}
