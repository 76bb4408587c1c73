using engine;
using pomdrift.character;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.menu.environment;

/// <summary>
/// The 3D scene behind the main menu and the skin gallery: the player's creature, in the current skin and free under
/// physics (it hops when tapped and now and then on its own), and a camera. In <see cref="Mode.Main"/> the camera
/// stands at its menu place and the creature moves freely; in <see cref="Mode.Gallery"/> the camera moves to its
/// gallery place while the creature, frozen, glides to its gallery place and then hides, leaving the stage to the
/// gallery's own creatures. The scene has nothing to execute: the main menu loads it, dresses the creature and
/// switches the modes.
/// </summary>
public class MenuEnv : SceneBehaviourScreen<MenuEnvController>
{
    public enum Mode { Main = 0, Gallery = 1 }

    /// <summary>The skin the creature wears; kept across loads.</summary>
    [NonSerialized] public PomletSkin? skin;
    [NonSerialized] public Mode mode;
    /// <summary>The creature's model, made at each load and dropped before each unload.</summary>
    [NonSerialized] public PomletCharacter? character;

    public MenuEnvController? View => screenBehaviour;

    /// <summary>Dresses the creature in a skin, at once while the scene is loaded, else when it loads.</summary>
    public void ChangeSkin(PomletSkin? skin)
    {
        this.skin = skin;
        character?.ChangeSkin(skin, false);
    }

    protected override Task PostLoad()
    {
        character = new PomletCharacter { Face = PomletCharacter.PomletFace.Smile };
        character.ChangeSkin(skin, false);
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override Task ExecuteTask() => Task.CompletedTask;

    protected override Task PreUnload()
    {
        character = null;
        return Task.CompletedTask;
    }

    /// <summary>Switches the mode, with the camera's and the creature's moves animated or at once; a scene not loaded keeps the mode for its next load.</summary>
    public async Task ChangeMode(Mode envMode, bool animate)
    {
        mode = envMode;
        if (screenBehaviour is { IsAlive: true } view) await view.ChangeMode(animate);
    }

    /// <summary>Debug harness, never called by the game: the two modes in turn, a second apart.</summary>
    public async Task Test()
    {
        await Services.InitAsync<profile.ProfileService>();
        await LoadAsync();
        foreach (var next in new[] { Mode.Gallery, Mode.Main, Mode.Gallery, Mode.Main })
        {
            await ChangeMode(next, true);
            await Wait.Seconds(1f);
        }
    }
}
