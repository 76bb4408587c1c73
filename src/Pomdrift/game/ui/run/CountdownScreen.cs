using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The three-two-one countdown over the run, awaited before play goes on after a pause and after a revive, both
/// times with the game time blocked: it plays in real time and ends when its animation leaves "321_Launch".
/// </summary>
public class CountdownScreen : TemplateBehaviourScreen<CountdownController>
{
    public CountdownController? View => Instance;

    protected override async Task ExecuteTask()
    {
        var view = Instance ?? throw new InvalidOperationException("the countdown has no instance");
        await view.Execute();
    }
}
