using engine;
using pomdrift.music;
using pomdrift.standins;
using voskador.core;

namespace pomdrift.game.screen;

/// <summary>
/// Stand-in for the game screen, until the falling game lives in game/screen/: its name and one button per
/// way out; left untouched, it goes back to the menu after <see cref="idleDuration"/>.
/// </summary>
public class GameScreen : SceneBehaviourScreen<StandInView, GameScreen.LeaveGameDirection>
{
    public enum LeaveGameDirection { Menu = 0, Gatcha = 1, FreeGatcha = 2 }

    public const string SCENE = "Game";

    /// <summary>Seconds of game time after which an untouched game goes back to the menu.</summary>
    public float idleDuration = 4f;

    public static void BuildScene(Scene scene) => StandInScenes.Build("Game", new Color(0.25f, 0.55f, 0.95f), new Color(0.1f, 0.12f, 0.35f), PomletArt.Face.Surprised,
        ("Menu", (int)LeaveGameDirection.Menu), ("Capsule", (int)LeaveGameDirection.Gatcha), ("Free capsule", (int)LeaveGameDirection.FreeGatcha));

    protected override Task PostLoad()
    {
        StandInView.Bind(screenBehaviour, this, scene);
        return Task.CompletedTask;
    }

    protected override async Task<LeaveGameDirection> ExecuteTaskWithResult()
    {
        StandInJournal.Add("game");
        Screens.Get<MusicScreen>().SetGameState();
        var view = screenBehaviour!;
        var pressed = view.WaitForChoice();
        using var idle = new CancellationTokenSource();
        var timeout = Wait.Seconds(idleDuration, idle.Token);
        var first = await Task.WhenAny(pressed, timeout);
        idle.Cancel();
        return first == pressed ? (LeaveGameDirection)await pressed : LeaveGameDirection.Menu;
    }
}
