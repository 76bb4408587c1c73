using engine;
using pomdrift.game.character;

namespace pomdrift.game.screen;

/// <summary>The game's scene: the creature in play with its camera, shadow, input zone and frost, and the scene's view.</summary>
public static class GameScene
{
    public const string NAME = "Game";

    public static void Build(Scene scene)
    {
        var rig = PomletGameRig.Build();
        var view = new SceneObject("Game Screen").AddComponent<GameScreenController>();
        view.rig = rig;
        view.pomlet = rig.RootView;
        view.Cam = rig.CameraView.Object;
        view.Input = rig.Controls.Object;
        view.Vignetting = rig.Ice.Object;
        view.Shadow = rig.Shadow.Object;
    }
}
