using engine;
using pomdrift.game.revive;
using pomdrift.tests.afterrun;
using voskador.core;

namespace pomdrift.tests.revive;

/// <summary>
/// The revive offer in a real window over a stand-in of a run that has just ended (the real game screen comes
/// later): at its start with the ring full, and half-way while the ring empties. Set POMDRIFT_KEEP_SHOTS to a
/// folder to keep the pictures.
/// </summary>
public class ReviveWindowTests
{
    [Fact]
    public void The_offer_and_its_ring_look_right_in_a_window()
    {
        if (TestHost.NoDisplay()) return;
        using var t = RewardScreens.Driver(window: true);
        var folder = Path.Combine(t.DataFolder, "pictures");
        t.StartServices();
        t.StartAds();
        AfterRunWindowTests.RunBackdrop(57);
        var revive = Screens.Get<ReviveScreen>();
        t.Run(revive.LoadAsync());
        revive.PreExecuteSetup(57, 212);
        var answer = revive.ExecuteWithResult();
        t.Seconds(0.6f);
        t.SaveScreenshot(Path.Combine(folder, "revive-start.png"));
        Assert.Contains("57", t.VisibleTexts());

        var ring = revive.View!.timerImage!;
        t.RunUntil(() => ring.FillAmount <= 0.45f, "the ring half-way", 1200);
        t.SaveScreenshot(Path.Combine(folder, "revive-mid-ring.png"));
        Assert.InRange(ring.FillAmount, 0.3f, 0.45f);
        t.Click(t.FindButton("Pass")!);
        Assert.False(t.Run(answer));
        Assert.Empty(t.Errors);
    }
}
