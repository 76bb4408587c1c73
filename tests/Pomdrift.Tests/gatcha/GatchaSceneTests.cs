using engine;
using pomdrift.economy;
using pomdrift.gatcha;
using pomdrift.skins;
using pomdrift.testing;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.tests.gatcha;

/// <summary>The machine's pieces on fixed 1/60 s frames: the handle, the stream, the glass, the full glass's tap and the looks of the day.</summary>
public class GatchaSceneTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The frame of a hold (from 1) in which the authored handle first opens the tap.</summary>
    private static int OpeningFrame(GatchaHandle handle)
    {
        for (int n = 1; n < 1000; n++)
            if (handle.handleAnimation!.Evaluate(Math.Min(1f, n * Frame * handle.handleSpeed)) > GatchaHandle.OPEN_ABOVE) return n;
        return -1;
    }

    [Fact]
    public void Holding_opens_the_tap_past_0_9_and_the_glass_fills_from_0_3_s_later_at_one_glass_a_second()
    {
        using var k = new GatchaKit(gold: 200);
        k.Open();
        var handle = k.Part<GatchaHandle>();
        var flow = k.Part<GatchaLiquidFlow>();
        int opening = OpeningFrame(handle);
        Assert.InRange(opening, 2, 119);

        int frame = 0, opened = -1, filling = -1, full = -1;
        k.T.Press("Draw");
        frame = 1;
        for (; frame < 600 && full < 0; frame++)
        {
            if (opened < 0 && k.Machine.liquidFlowOpen) opened = frame;
            if (filling < 0 && k.Machine.FillAmount > 0f) filling = frame;
            if (k.Machine.FillAmount >= 1f) full = frame;
            // The handle moves at its speed: two seconds for the whole way down.
            Assert.Equal(Math.Min(1f, frame * Frame * 0.5f), handle.handleTime, 3);
            k.T.Step();
        }
        k.T.ReleasePointer();

        Assert.InRange(opened, opening - 1, opening + 1);
        Assert.InRange(filling - opened, 17, 19);
        Assert.InRange(full - filling, 59, 61);
        Assert.Equal(GatchaLiquidFlow.HOLD, flow.liquidFlow, 3);
        // The handle, let go, comes back to rest in two seconds; the stream runs out.
        k.T.Host.RunSeconds(2.2f);
        Assert.Equal((0f, 0f), (handle.handleTime, flow.liquidFlow));
        Assert.Empty(k.T.Errors);
    }

    [Fact]
    public void Letting_go_halfway_keeps_the_drink_and_the_next_hold_fills_on()
    {
        using var k = new GatchaKit(gold: 200);
        k.Open();
        var flow = k.Part<GatchaLiquidFlow>();
        k.T.Press("Draw");
        k.T.RunUntil(() => k.Machine.liquidFlowOpen, "the tap open");
        // Let go a little after the tap opened: the handle passes the threshold again on its way up.
        k.T.Host.RunSeconds(0.3f);
        k.T.ReleasePointer();
        k.T.RunUntil(() => !k.Machine.liquidFlowOpen, "the tap closed");
        float atClose = k.Machine.FillAmount;
        Assert.InRange(atClose, 0.1f, 0.6f);
        Assert.InRange(flow.liquidFlow, GatchaLiquidFlow.HOLD, GatchaLiquidFlow.HOLD + 2 * Frame);
        // The stream that has left the tap still falls in: 0.2 s of it from a full stream.
        k.T.RunUntil(() => flow.liquidFlow == 0f, "the stream run out");
        float settled = k.Machine.FillAmount;
        Assert.InRange(settled - atClose, 0.2f - 2 * Frame, 0.2f + 2 * Frame);
        k.T.Host.RunSeconds(2f);
        Assert.Equal(settled, k.Machine.FillAmount);
        Assert.Equal(settled, k.Part<GatchaGlass>().glassLevel);

        k.T.Press("Draw");
        k.T.RunUntil(() => k.Machine.FillAmount > settled, "more drink");
        k.T.RunUntil(() => k.Machine.FillAmount >= 1f, "a full glass");
        k.T.ReleasePointer();
        Assert.Equal(100, k.Profile.Gold);
    }

    [Fact]
    public void A_full_glass_slides_the_menu_out_stops_the_way_back_and_one_touch_opens_the_capsule_once()
    {
        using var k = new GatchaKit(gold: 200);
        GatchaKit.Script(0.999f, 0);
        k.Open();
        var menu = k.Part<GatchaMenu>();
        var back = k.Part<GatchaBackButton>();
        Assert.True(menu.menuAnimator!.GetBool(GatchaMenu.IS_IN));
        Assert.True(back.canQuit);
        k.Pour();
        Assert.False(menu.menuAnimator.GetBool(GatchaMenu.IS_IN));
        Assert.False(back.canQuit);
        Assert.True(k.Machine.handleBlocked);
        // Neither the back key nor a price button does anything now.
        k.T.Tap(Key.Escape);
        Assert.False(k.Visit.IsCompleted);
        Assert.Equal(ScreenState.Loaded, k.Popup.State);

        int opened = 0;
        k.Machine.OnOpen += () => opened++;
        k.TapScreen();
        k.TapScreen();
        k.T.Step(5);
        Assert.Equal(1, opened);
        Assert.Equal(1, k.T.Lines.Count(l => l.Contains("OPEN POMLET")));
        Assert.Equal(ScreenState.Executing, k.Popup.State);
        Assert.Equal(0f, k.Machine.FillAmount);
        // The reward's own view takes over from the machine's camera until the machine is reset.
        var camera = k.Part<GatchaCamera>().cam!;
        Assert.False(camera.Object.ActiveSelf);
        k.T.Click("Back");
        k.T.RunUntil(() => !k.Machine.handleBlocked, "the reset");
        Assert.True(camera.Object.ActiveSelf);
        Assert.True(menu.menuAnimator.GetBool(GatchaMenu.IS_IN));
        Assert.True(back.canQuit);
        Assert.Empty(k.T.Errors);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_day_and_the_visit_choose_the_price_plate_the_button_the_particles_and_the_shimmer(bool rainbowDay, bool free)
    {
        using var k = new GatchaKit(gold: 200, rainbowDay: rainbowDay);
        Assert.Equal(rainbowDay, Economy.IsRainbowDay);
        k.Open(isFree: free);
        var price = k.Part<GatchaPrice>();
        var expected = free ? rainbowDay ? price.freeRainbowSprite : price.freeSprite : rainbowDay ? price.rainbowSprite : price.defaultSprite;
        Assert.Same(expected, price.Shown);
        Assert.Equal(k.PriceButton, k.T.PriceButton()!.Object.Name);
        var appearance = k.Part<GatchaAppearance>();
        Assert.Equal(rainbowDay, appearance.rainbowParticles!.ActiveSelf);
        Assert.NotEmpty(appearance.materials);
        Assert.All(appearance.materials, m => Assert.Equal(rainbowDay ? 1f : 0f, m.GetFloat(GatchaAppearance.RAINBOW)));
        Assert.True(k.Part<GatchaMenu>().rainbowDayButton!.ActiveSelf);
    }

    [Fact]
    public void The_authored_values_open_the_tap_and_charge_for_a_draw()
    {
        using var k = new GatchaKit();
        k.Open();
        var handle = k.Part<GatchaHandle>();
        // The curve must pass the tap's threshold, and stay past it at the bottom, or the tap never opens.
        Assert.NotNull(handle.handleAnimation);
        Assert.True(handle.handleAnimation!.Evaluate(1f) > GatchaHandle.OPEN_ABOVE);
        Assert.Equal(0.5f, handle.handleSpeed);
        Assert.True(Economy.GatchaGoldCost > 0, "a capsule must cost gold");
        Assert.True(k.Part<GatchaGlass>().emptyDuration > 0f);
        // A retry always finds another skin, even for a draw that is not shiny.
        Assert.True(GatchaKit.Skins.Distinct().Count(s => s.availableInGatcha && !s.onlyShinyInGatcha) >= 2);
        Assert.Equal("7 gold remaining", Localization.Translation.Get(k.Part<GatchaMenu>().goldRemainingKey, 7));
        Assert.Empty(k.T.Errors);
    }

    [Fact]
    public void A_handle_curve_that_never_opens_the_tap_is_reported_and_replaced_by_a_straight_line()
    {
        using var k = new GatchaKit(gold: 200);
        k.Open();
        var flat = new FloatCurve();
        flat.AddPoint(0f, 0f);
        flat.AddPoint(1f, 0.8f);
        var handle = new SceneObject("Handle").AddComponent<GatchaHandle>();
        handle.handleAnimation = flat;
        handle.SetModel(k.Machine);
        Assert.Single(k.T.Errors, e => e.Message.Contains("never passes 0.9"));
        Assert.Null(handle.handleAnimation);
        k.Machine.PushHandle();
        k.T.Host.RunSeconds(1.9f);
        Assert.True(k.Machine.liquidFlowOpen);
    }
}
