using engine;
using pomdrift.luckyspin;
using pomdrift.tests.afterrun;
using pomdrift.tests.revive;
using voskador.core;

namespace pomdrift.tests.luckyspin;

/// <summary>
/// The lucky wheel in a real window over a stand-in of the main menu (the real menu comes later): waiting for its
/// roll with the slots chasing round, mid-spin, and blinking the won slot. Set POMDRIFT_KEEP_SHOTS to a folder to
/// keep the pictures.
/// </summary>
public class LuckySpinWindowTests
{
    [Fact]
    public void The_wheel_waits_spins_and_blinks_in_a_window()
    {
        if (TestHost.NoDisplay()) return;
        using var t = RewardScreens.Driver(window: true);
        var folder = Path.Combine(t.DataFolder, "pictures");
        t.StartServices();
        AfterRunWindowTests.MenuBackdrop();
        var wheel = Screens.Get<LuckySpin>();
        t.Run(wheel.LoadAsync());
        wheel.ForceValue(2);
        var spin = wheel.SpinAndStamp();
        t.Seconds(1.2f);
        t.SaveScreenshot(Path.Combine(folder, "lucky-wheel-idle.png"));
        Assert.Contains("Lucky wheel", t.VisibleTexts());

        t.Click("Spin!");
        t.Seconds(1.0f);
        var animation = wheel.View!.spinAnimation!;
        Assert.InRange(animation.Rotation, 360f, 5 * 360f);
        t.SaveScreenshot(Path.Combine(folder, "lucky-wheel-mid-spin.png"));

        t.RunUntil(() => animation.slotGlow!.Alpha >= 0.75f, "the won slot's glow", 600);
        t.SaveScreenshot(Path.Combine(folder, "lucky-wheel-blink.png"));
        var slot = t.Run(spin);
        Assert.Equal(40, slot!.value);
        Assert.Empty(t.Errors);
    }
}
