using engine.ui;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>
/// The way out of the machine, on screen and on the device back key: shown only on a paid visit, and inert from
/// the full glass on (no leaving with a capsule drawn).
/// </summary>
public class GatchaBackButton : ModelBehaviour<Gatcha>
{
    public Button? backButton;
    public bool canQuit;

    [NonSerialized] private BackButton.BackAction? backAction;

    /// <summary>The action this button holds on the device back key's stack for the visit; none before it is bound.</summary>
    public BackButton.BackAction? BackAction => backAction;

    protected override void OnCreate() => backButton?.OnClick.AddListener(Back);

    protected override void OnModelSet()
    {
        Refresh();
        // Once per visit: the machine removes it before it unloads, and a reset must not stack another.
        backAction ??= BackButton.Push(Back);
    }

    protected override void OnWireModel()
    {
        model!.OnGlassFull += GlassFull;
        model.OnReset += Refresh;
    }

    protected override void OnUnwireModel()
    {
        model!.OnGlassFull -= GlassFull;
        model.OnReset -= Refresh;
    }

    private void GlassFull()
    {
        canQuit = false;
        if (backButton is not null) backButton.Interactable = false;
    }

    private void Refresh()
    {
        if (model is null) return;
        bool open = !model.isFree && !model.isFTUE;
        Object.SetActive(open);
        canQuit = open;
        if (backButton is not null) backButton.Interactable = open;
    }

    public void Back()
    {
        if (model is null || !Object.ActiveInHierarchy || !canQuit) return;
        model.Close();
    }
}
