using engine;
using pomdrift.standins;
using voskador.core;

namespace pomdrift.rainbowday.popup;

/// <summary>
/// Stand-in for the rainbow-day popup, until it lives in rainbowday/: its name and one button that closes it; the
/// back key closes it too.
/// </summary>
public class RainbowDayPopup : SceneBehaviourScreen<StandInView>
{
    public const string SCENE = "RainbowDayPopup";

    public static void BuildScene(Scene scene) => StandInScenes.Build("Rainbow day", new Color(1f, 0.7f, 0.85f), new Color(0.55f, 0.6f, 1f), PomletArt.Face.Grin,
        ("OK", 0));

    protected override Task PostLoad()
    {
        StandInView.Bind(screenBehaviour, this, scene);
        return Task.CompletedTask;
    }

    protected override async Task ExecuteTask()
    {
        StandInJournal.Add("rainbow popup");
        var view = screenBehaviour!;
        var back = BackButton.Push(() => view.Choose(0));
        try { await view.WaitForChoice(); }
        finally { BackButton.Remove(back); }
    }
}
