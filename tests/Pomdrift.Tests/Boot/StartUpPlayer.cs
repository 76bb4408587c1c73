using System.Numerics;
using engine;
using engine.sdk;
using engine.ui;
using voskador.core;

namespace pomdrift.tests.boot;

/// <summary>
/// A scripted player for window runs of the real start-up: clicks OK on the consent question and Allow on the
/// notification permission prompt with the mouse, as they appear, and presses F2 when asked.
/// </summary>
public sealed class StartUpPlayer
{
    private Vector2 pointer;
    private bool press;
    private int phase;

    /// <summary>Held down while true.</summary>
    public bool F2 { get; set; }

    public int Clicks { get; private set; }

    /// <summary>Hooks the player into a window host: its input script and a per-frame look at the screen.</summary>
    public IDisposable Attach(EngineHost host, RaylibBackend backend)
    {
        backend.ScriptInput = input =>
        {
            input.MousePosition = pointer;
            input.SetButton(0, press);
            input.SetKey(Key.F2, F2);
        };
        return host.AddHook(FramePhase.EndOfFrame, Look, 0, "scripted start-up player");
    }

    private static Vector2? Target()
    {
        if (Screens.Get<pomdrift.popupflow.PopupFlow>().View is { modalParent: { } parent } && parent.Transform.ChildCount > 0
            && parent.Transform.GetChild(0).Object.GetComponent<pomdrift.popupflow.ModalPopup>() is { modalOk: { } ok } && ok.Object.ActiveInHierarchy)
            return ok.RectTransform.ScreenRect.Center;
        if (PlatformSdks.Notifications is NotificationsStandIn { ActivePrompt: { IsOpen: true } prompt } && prompt.FindButton("Allow") is { } allow)
            return allow.Center;
        return null;
    }

    private void Look()
    {
        switch (phase)
        {
            case 0:
                if (Target() is not { } at) return;
                pointer = at;
                phase = 1;
                break;
            case 1:
                press = true;
                phase = 2;
                break;
            default:
                press = false;
                phase = 0;
                Clicks++;
                break;
        }
    }
}
