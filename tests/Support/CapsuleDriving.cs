using engine;
using engine.tests;
using pomdrift.gatcha;
using pomdrift.rewards.skin;
using voskador.core;

namespace pomdrift.testing;

/// <summary>The game test driver's hands at the capsule machine: one whole draw as a player plays it.</summary>
public static class CapsuleDriving
{
    /// <summary>The machine's price button that shows now (the paid, free or rainbow-day one), or null.</summary>
    public static PushButton? PriceButton(this GameDriver t)
    {
        var menu = Screens.Get<Gatcha>().View?.Object.GetComponentInChildren<GatchaMenu>(includeInactive: true);
        if (menu is null) return null;
        foreach (var button in new[] { menu.defaultButton, menu.rainbowButton, menu.freeButton, menu.freeRainbowButton })
            if (button is { Object.ActiveInHierarchy: true }) return button;
        return null;
    }

    /// <summary>
    /// At the running capsule machine: holds the price button until the glass is full, taps the capsule open, waits
    /// for the skin reward popup and leaves it through the button of that name (the object's name or its label).
    /// Returns the skin drawn.
    /// </summary>
    public static pomdrift.skins.PomletSkin DrawCapsule(this GameDriver t, string leaveBy, float maxSeconds = 8f)
    {
        var skin = PourAndOpen(t, maxSeconds);
        var popup = Screens.Get<SkinRewardPopup>();
        t.RunUntil(() => popup.State == ScreenState.Executing, "the skin reward popup");
        t.Click(leaveBy);
        return skin;
    }

    /// <summary>Holds the price button until the glass is full, then taps the capsule open; returns the skin drawn.</summary>
    public static pomdrift.skins.PomletSkin PourAndOpen(this GameDriver t, float maxSeconds = 8f)
    {
        var machine = Screens.Get<Gatcha>();
        t.RunUntil(() => t.PriceButton() is { } b && t.FindButton(b.Object.Name) is not null, "a price button at the capsule machine");
        t.Press(t.PriceButton()!.Object.Name);
        double end = Time.UnscaledTime + maxSeconds;
        while (machine.FillAmount < 1f && Time.UnscaledTime < end) t.Step();
        t.ReleasePointer();
        if (machine.FillAmount < 1f) throw new DriverException("the glass did not fill in " + maxSeconds + " s; " + t.Describe());
        var skin = machine.pickedSkin ?? throw new DriverException("the full glass drew no skin; " + t.Describe());
        // A touch on the machine, away from the buttons, opens the capsule.
        t.ClickAt(new System.Numerics.Vector2(engine.ui.UiScreen.Width * 0.3f, engine.ui.UiScreen.Height * 0.55f));
        return skin;
    }
}
