using engine;
using pomdrift.game.character;
using voskador.core;

namespace pomdrift.game.screen;

/// <summary>
/// The game scene's view: the creature with its camera, input, frosted-screen overlay and shadow, built by
/// <see cref="GameScene"/>. Bound to the game screen, it hands the screen's camera and creature models to them.
/// </summary>
public class GameScreenController : ModelBehaviour<GameScreen>
{
    /// <summary>The creature's root view.</summary>
    public PomletGameBehaviour? pomlet;
    public SceneObject? Cam;
    public SceneObject? Input;
    public SceneObject? Vignetting;
    public SceneObject? Shadow;

    /// <summary>The creature and everything around it, as built in the scene.</summary>
    [NonSerialized] public PomletGameRig? rig;

    protected override void OnModelSet()
    {
        // The rig binds the camera view to the camera, then the creature's view, its input, frost and shadow to
        // the creature.
        if (Model is { Pomlet: { } creature, GameCam: { } camera }) rig?.Bind(creature, camera);
    }
}
