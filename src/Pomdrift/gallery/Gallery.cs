using engine;
using pomdrift.menu.environment;
using pomdrift.profile;
using pomdrift.rewards.skin;
using pomdrift.skins;
using pomdrift.skins.profile;
using voskador.core;
using voskador.modules.localization;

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
/// The skin gallery: every skin theme by theme, in a carousel of live creatures over the menu scene, with the
/// theme bar, the focused skin's name and power, the collection counters and the play and buy buttons. It holds
/// what its views share (the themes, the selected theme, the focused skin, the inspection) and runs one visit
/// from opening to closing. The main menu loads it with the menu and executes it from its button; the capsule
/// machine asks it to open on a skin it drew.
/// </summary>
public class Gallery : SceneBehaviourScreen<GalleryController, GalleryCloseAction>
{
    public const string SCENE = "Gallery";
    public const string LOG = "GALLERY";

    /// <summary>Seconds of game time between the panels and the carousel at the start of a visit.</summary>
    public float galleryShowDelay = 0.15f;
    /// <summary>The skin the debug harness opens the gallery on.</summary>
    public string selectedSkinForTest = "";

    [NonSerialized] private Theme? selectedTheme;
    [NonSerialized] private readonly HashSet<PomletSkin> focusedSkins = new();
    [NonSerialized] private PomletSkin? focusedSkin;
    [NonSerialized] private TaskCompletionSource<GalleryCloseAction>? galleryCompletion;
    [NonSerialized] private BackButton.BackAction? visitBack, inspectBack;

    public event Action<Theme>? OnThemeChanged;
    public event Action<PomletSkin>? OnFocusChange;
    public event Action<PomletSkin>? OnForceFocus;
    public event Action? OnToggleInspect;

    [NonSerialized] private bool isInspecting;
    public bool IsInspecting => isInspecting;

    [NonSerialized] private List<Theme> themes = new();
    public List<Theme> Themes => themes;

    public GalleryController? View => screenBehaviour;

    /// <summary>The skins that gained the focus during the visit; they are marked seen when it ends.</summary>
    public IReadOnlyCollection<PomletSkin> FocusedSkins => focusedSkins;

    public Theme? SelectedTheme
    {
        get => selectedTheme;
        set
        {
            if (ReferenceEquals(value, selectedTheme)) return;
            var last = selectedTheme;
            selectedTheme = value;
            if (isInspecting) ToggleInspect();
            if (last is not null) OnThemeChanged?.Invoke(last);
        }
    }

    public PomletSkin? FocusedSkin
    {
        get => focusedSkin;
        set
        {
            if (ReferenceEquals(value, focusedSkin) || value is null) return;
            focusedSkin = value;
            focusedSkins.Add(value);
            OnFocusChange?.Invoke(value);
        }
    }

    private static Profile LoadedProfile =>
        ProfileService.Profile ?? throw new InvalidOperationException("the gallery runs without a loaded profile");

    /// <summary>Opens the gallery on a skin: its theme is selected without a theme change, and the views jump to it.</summary>
    public void SetFocusedSkin(PomletSkin? selectedSkin)
    {
        if (selectedSkin is null) return;
        if (selectedSkin.Theme is not { } theme)
        {
            Vosklogger.Warn(LOG, "The skin " + selectedSkin.Id + " is in no theme of the catalogue; the gallery keeps its focus");
            return;
        }
        selectedTheme = theme;
        focusedSkin = selectedSkin;
        focusedSkins.Add(selectedSkin);
        OnForceFocus?.Invoke(selectedSkin);
    }

    protected override async Task PostLoad()
    {
        await Services.InitAsync<ProfileService>();
        await Services.InitAsync<Localization>();
        await Screens.Get<SkinRewardPopup>().LoadAsync();
        isInspecting = false;
        themes = Services.Get<SkinsService>().Themes;
        var current = LoadedProfile.CurrentSkin ?? (themes.Count > 0 && themes[0].skins.Count > 0 ? themes[0].skins[0] : null);
        selectedTheme ??= current?.Theme ?? (themes.Count > 0 ? themes[0] : null);
        focusedSkin ??= current;
        screenBehaviour!.SetModel(this);
    }

    protected override async Task<GalleryCloseAction> ExecuteTaskWithResult()
    {
        var view = screenBehaviour ?? throw new InvalidOperationException("the gallery lost its view");
        visitBack = BackButton.Push(() => Close(GalleryCloseAction.Back));
        focusedSkins.Clear();
        // The skin the visit opens on (a skin just drawn) counts as seen too.
        if (focusedSkin is not null) focusedSkins.Add(focusedSkin);
        var completion = galleryCompletion = new TaskCompletionSource<GalleryCloseAction>();
        GalleryCloseAction result;
        try
        {
            view.ShowUIs();
            await Wait.Seconds(galleryShowDelay, view.DestroyToken);
            view.itemsController?.Show();
            result = await completion.Task;
        }
        finally
        {
            if (isInspecting) EndInspectQuietly();
            BackButton.Remove(visitBack);
            visitBack = null;
        }
        foreach (var skin in focusedSkins) skin.SetOld();
        ProfileService.Save();
        if (view.IsAlive) view.Hide();
        return result;
    }

    // A visit that ends while inspecting leaves no inspect action on the back key's stack.
    private void EndInspectQuietly()
    {
        isInspecting = false;
        BackButton.Remove(inspectBack);
        inspectBack = null;
        OnToggleInspect?.Invoke();
    }

    protected override Task PauseTask()
    {
        screenBehaviour?.Pause();
        return Task.CompletedTask;
    }

    protected override Task ResumeTask()
    {
        screenBehaviour?.Resume();
        return Task.CompletedTask;
    }

    /// <summary>Enters or leaves the close look at the focused skin; while inspecting, the back key leaves it.</summary>
    public void ToggleInspect()
    {
        isInspecting = !isInspecting;
        if (isInspecting) inspectBack = BackButton.Push(ToggleInspect);
        else
        {
            BackButton.Remove(inspectBack);
            inspectBack = null;
        }
        OnToggleInspect?.Invoke();
    }

    /// <summary>Makes the skin the current one, saves, and ends the visit with Play.</summary>
    public void StartGameWithSkin(PomletSkin? skin)
    {
        if (skin is null || !skin.IsOwned())
        {
            Vosklogger.Warn(LOG, "Play was asked with a skin the player does not own; the current skin stays");
            return;
        }
        LoadedProfile.ChangeSkin(skin);
        ProfileService.Save();
        Close(GalleryCloseAction.Play);
    }

    public void LeaveGallery() => Close(GalleryCloseAction.Back);

    /// <summary>Buys the skin for gold; runs on its own, nobody awaits it.</summary>
    public void BuySkinWithGold(PomletSkin skin) => BuySkin(skin).Forget();

    /// <summary>Ends the visit with the action; the first close of a visit wins.</summary>
    public void Close(GalleryCloseAction closeAction) => galleryCompletion?.TrySetResult(closeAction);

    private async Task BuySkin(PomletSkin skin)
    {
        var profile = LoadedProfile;
        if (skin.IsOwned() || skin.GoldValue <= 0) return;
        if (!profile.SpendGold(skin.GoldValue, true)) return;
        profile.UnlockSkin(skin, true);
        ProfileService.Save();
        Vosklogger.Info(LOG, "Bought " + skin.Id + " for " + skin.GoldValue + " gold");
        // The popup takes the screen: an inspection under it would be left on, unseen, with its back action.
        if (isInspecting) ToggleInspect();
        var popup = Screens.Get<SkinRewardPopup>();
        popup.buttons = SkinRewardButtons.play | SkinRewardButtons.back;
        popup.skin = skin;
        await popup.LoadAsync();
        await PauseAsync();
        var action = SkinRewardCloseAction.Back;
        try { action = await popup.ExecuteWithResult(); }
        finally
        {
            // Every way out but Play comes back to the gallery: a paused gallery would leave the player nothing to press.
            if (action != SkinRewardCloseAction.Play) await ResumeAsync();
        }
        if (action == SkinRewardCloseAction.Play)
        {
            profile.ChangeSkin(skin);
            ProfileService.Save();
            Close(GalleryCloseAction.Play);
        }
    }

    /// <summary>Debug harness, never called by the game: the menu scene in its gallery mode, then one visit.</summary>
    public async Task Test()
    {
        await Services.InitAsync<ProfileService>();
        var env = Screens.Get<MenuEnv>();
        await env.LoadAsync();
        env.ChangeMode(MenuEnv.Mode.Gallery, false).Forget();
        SetFocusedSkin(Services.Get<SkinsService>()[selectedSkinForTest]);
        await LoadAsync();
        var result = await ExecuteWithResult();
        Vosklogger.Info(LOG, "EXITED WITH " + result);
    }
}
