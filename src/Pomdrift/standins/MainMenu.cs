using engine;
using pomdrift.standins;
using voskador.core;

namespace pomdrift.mainmenu;

/// <summary>
/// Stand-in for the main menu, until the menu lives in mainmenu/: its name and one button per result, the
/// back key quitting like the Quit button.
/// </summary>
public class MainMenu : SceneBehaviourScreen<StandInView, MainMenu.Result>
{
    public enum Result { Play = 0, Gatcha = 1, FreeGatcha = 2, Quit = 3 }

    public const string SCENE = "MainMenu";

    public bool openOnGallery;

    public static void BuildScene(Scene scene) => StandInScenes.Build("Pomdrift", new Color(0.98f, 0.55f, 0.62f), new Color(0.55f, 0.35f, 0.85f), PomletArt.Face.Happy,
        ("Play", (int)Result.Play), ("Capsule", (int)Result.Gatcha), ("Free capsule", (int)Result.FreeGatcha), ("Quit", (int)Result.Quit));

    protected override Task PostLoad()
    {
        var view = StandInView.Bind(screenBehaviour, this, scene);
        if (view.subtitle is { } s) s.Value = openOnGallery ? "Opened on the skin gallery" : "Main menu";
        return Task.CompletedTask;
    }

    protected override async Task<Result> ExecuteTaskWithResult()
    {
        StandInJournal.Add("menu gallery=" + openOnGallery);
        using var back = BackButton.Push(() => screenBehaviour?.Choose((int)Result.Quit));
        return (Result)await screenBehaviour!.WaitForChoice();
    }
}
