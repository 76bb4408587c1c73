using System.Numerics;
using pomdrift.gallery;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.skins;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.gallery;

/// <summary>A returning player in the main menu, with a few skins, who opens the gallery from the menu's button.</summary>
internal sealed class GalleryKit : IDisposable
{
    public readonly GameDriver T;
    public readonly MainMenu Menu;
    public Gallery Gallery = null!;

    public GalleryKit(int gold = 80, bool open = true, Action? beforeOpen = null)
    {
        T = new GameDriver(FTUEStep.Over, notificationsAsked: true);
        T.Boot();
        Menu = T.WaitFor<MainMenu>();
        foreach (var id in new[] { "skin.classic", "skin.mint" }) Profile.UnlockSkin(Skin(id), false);
        Profile.Gold = gold;
        Profile.TriggerGoldRefresh();
        beforeOpen?.Invoke();
        if (open) Open();
    }

    public static Profile Profile => ProfileService.Profile!;
    public static PomletSkin Skin(string id) => Services.Get<SkinsService>()[id] ?? throw new ArgumentException("no skin " + id);
    public static Theme Theme(string key) => Services.Get<SkinsService>().Themes.First(t => t.ThemeName == key);

    public void Open()
    {
        T.RunUntil(() => T.FindButton("Pomlets") is not null, "the menu's buttons");
        T.Click("Pomlets");
        Gallery = T.WaitFor<Gallery>();
        T.RunUntil(() => Items.scrollingEnabled, "the carousel");
        T.Host.RunSeconds(0.5f);
    }

    public GalleryController View => Gallery.View!;
    public GalleryItemsController Items => View.itemsController!;
    public GalleryThemeScrolling Bar => View.themesUI!.scrolling!;
    public GallerySecondaryBuyButton Buy => View.bottomUI!.secondaryBuyButton!;
    public GalleryItem Item(int index) => Items.ThemeItems[index];

    /// <summary>The middle of the window, where the focused creature stands.</summary>
    public static readonly Vector2 Middle = new(270f, 500f);

    /// <summary>Presses at a point and moves the pointer by a step each frame, without letting go.</summary>
    public void HoldAndMove(Vector2 from, Vector2 step, int frames)
    {
        T.MovePointer(from);
        T.Step();
        T.SetPointerDown(true);
        T.Step();
        var at = from;
        for (int i = 0; i < frames; i++)
        {
            at += step;
            T.MovePointer(at);
            T.Step();
        }
    }

    public void Release()
    {
        T.SetPointerDown(false);
        T.Step();
    }

    /// <summary>Steps until the row has not moved for ten frames.</summary>
    public void Settle()
    {
        float last = float.NaN;
        int still = 0;
        T.RunUntil(() =>
        {
            still = Items.scrollPosition == last && !Items.isInInertia ? still + 1 : 0;
            last = Items.scrollPosition;
            return still >= 10;
        }, "the row at rest");
    }

    /// <summary>Puts the row at a scroll position, as if it had been dragged there and held.</summary>
    public void PutRowAt(float scroll)
    {
        Items.scrollPosition = scroll;
        Items.dampedScrollPosition.ForceValue(scroll);
        Items.Move();
    }

    public int Saves => T.Lines.Count(l => l.EndsWith("Saving Profile...", StringComparison.Ordinal));

    public void Dispose() => T.Dispose();
}
