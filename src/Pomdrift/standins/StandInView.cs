using engine.ui;
using voskador.core;

namespace pomdrift.standins;

/// <summary>The view of a stand-in screen: a title and one button per result; ends with the clicked button's result.</summary>
public class StandInView : ModelBehaviour<ScreenModel>
{
    public readonly List<(string label, int result, Button button)> choices = new();
    public Text? subtitle;

    [NonSerialized] private TaskCompletionSource<int>? choice;

    public Task<int> WaitForChoice()
    {
        choice = new TaskCompletionSource<int>();
        return choice.Task;
    }

    public void Choose(int result) => choice?.TrySetResult(result);

    /// <summary>The scene's view bound to its screen; a scene without one fails the load by name.</summary>
    public static StandInView Bind(StandInView? view, ScreenModel screen, SceneStruct scene)
    {
        if (view is null) throw new InvalidOperationException($"the scene \"{scene.sceneName}\" of {screen.DisplayName} has no {nameof(StandInView)}");
        view.SetModel(screen);
        return view;
    }

    protected override void OnDestroyed() => choice?.TrySetCanceled();
}
