using System.Numerics;
using engine;
using engine.ui;
using pomdrift.menu.commons;
using pomdrift.profile;
using pomdrift.skins;
using pomdrift.testing;
using voskador.core;
using voskador.modules.controls;
using voskador.modules.localization;

namespace pomdrift.tests.menucharacter;

/// <summary>
/// The game test driver, not booted, with what the menu creatures stand on: the texts, the profile and the skin
/// catalogue, a scene to put them in, a canvas, and a drag zone over the whole window writing one drag gesture.
/// </summary>
public sealed class MenuCreatureKit : IDisposable
{
    public readonly GameDriver D;
    public readonly Canvas Canvas;
    public readonly DragControl Drag;

    public MenuCreatureKit(bool window = false)
    {
        D = new GameDriver(window: window, scene: "Menu",
            services: [Services.InitAsync<Localization>, Services.InitAsync<ProfileService>]);
        Canvas = Ui.Canvas("Menu Canvas", CanvasOrder.MainMenu);
        Drag = DataAsset.Create<DragControl>("menu drag");
        var zone = Ui.Stretch(Canvas.Object, "Drag Zone");
        zone.Object.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        zone.Object.AddComponent<DragZone>().control = Drag;
        D.Step(2);
    }

    public Profile Profile => ProfileService.Profile!;

    public SkinsService Catalogue => Services.Get<SkinsService>();

    public PomletSkin Skin(Func<PomletSkin, bool> which) => Catalogue.Skins.First(which);

    public void Own(PomletSkin skin, bool owned, bool shiny, bool isNew = false)
    {
        var record = Profile[skin]!;
        record.IsOwned = owned;
        record.IsShiny = shiny;
        record.IsNew = isNew;
    }

    /// <summary>A menu creature wearing a skin, with the behaviours asked for, on the drag gesture.</summary>
    public (PomletMenuCharacter character, PomletMenuBehaviour view) Creature(PomletSkin? skin, PomletMenuTemplate.Behaviours behaviours = PomletMenuTemplate.Behaviours.All)
    {
        var character = new PomletMenuCharacter();
        var view = PomletMenuTemplate.Create(character, null, Drag, behaviours);
        if (skin is not null) character.ChangeSkin(skin, false);
        return (character, view);
    }

    public void Seconds(float seconds) => D.Host.RunSeconds(seconds);

    public Vector2 Middle => new(UiScreen.Width / 2f, UiScreen.Height / 2f);

    public IEnumerable<string> Errors => D.Errors.Select(e => e.Message);

    public void Dispose() => D.Dispose();
}
