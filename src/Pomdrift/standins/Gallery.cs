using engine;
using pomdrift.skins;
using pomdrift.standins;
using voskador.core;

namespace pomdrift.gallery;

/// <summary>How the player left the gallery.</summary>
public enum GalleryCloseAction
{
    /// <summary>The player chose to play; the chosen skin is already the profile's current skin.</summary>
    Play = 0,
    /// <summary>The player left the gallery.</summary>
    Back = 1,
}

/// <summary>
/// Stand-in for the skin gallery, until it lives in gallery/: it remembers the skin the next visit must show first
/// (the menu and the capsule machine set it), names it, and closes with Play or Back; the back key closes it with
/// Back.
/// </summary>
public class Gallery : SceneBehaviourScreen<StandInView, GalleryCloseAction>
{
    public const string SCENE = "Gallery";

    public PomletSkin? FocusedSkin { get; private set; }

    public static void BuildScene(Scene scene) => StandInScenes.Build("Gallery", new Color(0.55f, 0.75f, 1f), new Color(0.45f, 0.35f, 0.85f), PomletArt.Face.Wink,
        ("Play", (int)GalleryCloseAction.Play), ("Back", (int)GalleryCloseAction.Back));

    public void SetFocusedSkin(PomletSkin? skin) => FocusedSkin = skin;

    protected override Task PostLoad()
    {
        StandInView.Bind(screenBehaviour, this, scene);
        screenBehaviour!.Object.SetActive(false);
        return Task.CompletedTask;
    }

    protected override async Task<GalleryCloseAction> ExecuteTaskWithResult()
    {
        var view = screenBehaviour!;
        if (view.subtitle is { } s) s.Value = FocusedSkin?.Id ?? "";
        view.Object.SetActive(true);
        var back = BackButton.Push(() => view.Choose((int)GalleryCloseAction.Back));
        try { return (GalleryCloseAction)await view.WaitForChoice(); }
        finally
        {
            BackButton.Remove(back);
            if (view.IsAlive) view.Object.SetActive(false);
        }
    }
}
