/*
 * Shows the capsule machine's screen and returns the button pressed as a GatchaResult.
 * PreloadSetup must run before the load, because PostLoad picks the subtitle from its two flags;
 * the execution then logs them and waits for a choice.
 */
using engine;
using pomdrift.standins;
using voskador.core;

namespace pomdrift.gatcha;

public enum GatchaResult { Play = 0, OpenGallery = 1, OpenMainMenu = 2, Error = 3 }

/// <summary>
/// Stand-in for the capsule machine, until it lives in gatcha/: its name, what kind of draw it was set up for,
/// and one button per result.
/// </summary>
public class Gatcha : SceneBehaviourScreen<StandInView, GatchaResult>
{
    public const string SCENE = "Gatcha";

    [NonSerialized] private bool isFTUE;
    [NonSerialized] private bool isFree;

    public static void BuildScene(Scene scene) => StandInScenes.Build("Capsule machine", new Color(1f, 0.78f, 0.35f), new Color(0.9f, 0.4f, 0.45f), PomletArt.Face.Grin,
        ("Play", (int)GatchaResult.Play), ("Gallery", (int)GatchaResult.OpenGallery), ("Menu", (int)GatchaResult.OpenMainMenu), ("Fail the draw", (int)GatchaResult.Error));

    public void PreloadSetup(bool isFTUE, bool isFree)
    {
        this.isFTUE = isFTUE;
        this.isFree = isFree;
    }

    protected override Task PostLoad()
    {
        var view = StandInView.Bind(screenBehaviour, this, scene);
        // The first-time flag wins: with both flags set, the text is "Your first capsule!".
        if (view.subtitle is { } s) s.Value = isFTUE ? "Your first capsule!" : isFree ? "Free draw" : "Draw for gold";
        return Task.CompletedTask;
    }

    protected override async Task<GatchaResult> ExecuteTaskWithResult()
    {
        StandInJournal.Add("gatcha ftue=" + isFTUE + " free=" + isFree);
        // The cast holds because BuildScene gives each button the number of its result.
        return (GatchaResult)await screenBehaviour!.WaitForChoice();
    }

    protected override Task PostUnload()
    {
        // Clears the flags so that a later visit without PreloadSetup shows a draw for gold.
        isFTUE = false;
        isFree = false;
        return Task.CompletedTask;
    }
}
