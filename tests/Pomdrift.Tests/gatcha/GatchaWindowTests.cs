/*
 * Walks the capsule machine through its looks in one real-window run and saves a picture of each.
 * The local Visit function reopens the machine for a given day, gold and advertisement state, and
 * the later steps pour, open the capsule and show the popups on the last of those visits. Three
 * pictures are kept in memory, and their pixels are compared only at the end, against the price
 * button's rectangle as it stands then.
 */
using System.Numerics;
using engine;
using engine.tests;
using pomdrift.testing;
using pomdrift.economy;
using pomdrift.gatcha;
using pomdrift.rainbowday.popup;
using voskador.core;

namespace pomdrift.tests.gatcha;

/// <summary>
/// The capsule machine in a real window at 540 × 960, in each of its looks, pouring, with its glass full, under the
/// reward popup and under the rainbow-day popup. Set POMDRIFT_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public class GatchaWindowTests
{
    [Fact]
    public void The_machine_looks_right_in_each_of_its_states()
    {
        // Without a display the test returns here and counts as passed, having checked nothing.
        if (TestHost.NoDisplay()) return;
        using var k = new GatchaKit(gold: 1000, window: true);
        var folder = Path.Combine(k.T.DataFolder, "pictures");
        string Shot(string name) => k.T.SaveScreenshot(Path.Combine(folder, "gatcha-" + name + ".png"));
        // A shiny draw of 0.999 and a fixed index make the capsule give the same skin in each run;
        // the index is clamped to the last candidate if there are fewer than six.
        GatchaKit.Script(0.999f, 5);

        void Visit(DateTime day, int gold, bool free = false, bool adReady = true)
        {
            // The previous visit is never left by its result, so it is unloaded here before the
            // clock, gold and advertisement change and Open loads the machine under the new
            // conditions.
            if (k.Machine.IsLoaded) k.T.Run(k.Machine.UnloadAsync());
            k.SetClock(day);
            k.Profile.Gold = gold;
            k.Profile.TriggerGoldRefresh();
            GatchaKit.AdReady(Economy.LuckyCardsGatchaAd, adReady);
            k.Open(isFree: free);
            k.T.Host.RunSeconds(0.8f);
        }

        Visit(GatchaKit.OrdinaryDay, 1000);
        var ordinary = TestHost.Picture(Shot("default"));
        Visit(GatchaKit.RainbowDay, 1000);
        k.T.Host.RunSeconds(1.5f);
        var rainbow = TestHost.Picture(Shot("rainbow"));
        Visit(GatchaKit.OrdinaryDay, 40, free: true);
        Shot("free");
        Visit(GatchaKit.OrdinaryDay, 40);
        // A draw costs 100 gold, so 40 in the profile leaves 60 to find.
        Assert.Contains("60 gold remaining", k.T.VisibleTexts());
        Shot("lucky-cards");
        Visit(GatchaKit.OrdinaryDay, 40, adReady: false);
        Shot("blocked");

        Visit(GatchaKit.OrdinaryDay, 1000);
        k.T.Press("Draw");
        // The pointer stays down from Press to ReleasePointer, so the picture is taken in mid-pour
        // and the same hold then fills the glass.
        k.T.RunUntil(() => k.Machine.FillAmount > 0.45f, "the glass half full");
        var pouring = TestHost.Picture(Shot("pouring"));
        k.T.RunUntil(() => k.Machine.FillAmount >= 1f, "the glass full");
        k.T.ReleasePointer();
        k.T.Host.RunSeconds(1.6f);
        Shot("glass-full");
        Assert.Contains("Tap to open!", k.T.VisibleTexts());
        k.TapScreen();
        k.T.RunUntil(() => k.Popup.State == ScreenState.Executing, "the reward popup");
        k.T.Host.RunSeconds(2.5f);
        Shot("reward");
        // Closing the reward resets the machine and brings its menu back, which the next click
        // needs.
        k.T.Click("Back");
        k.T.Host.RunSeconds(1f);

        k.T.Click("Rainbow Day Button");
        k.T.RunUntil(() => Screens.Get<RainbowDayPopup>().State == ScreenState.Executing, "the rainbow-day popup");
        k.T.Host.RunSeconds(0.5f);
        Shot("rainbow-popup");

        Assert.Equal((540, 960), (ordinary.w, ordinary.h));
        // The paid button is orange on an ordinary day and in the rainbow's colours on a rainbow day.
        var button = k.T.PriceButton()!.RectTransform.ScreenRect;
        // The sample lies 42% of the width left of the centre, so 8% in from the button's left
        // edge.
        var (r, g, b) = TestHost.Pixel(ordinary, button.Center + new Vector2(-button.Width * 0.42f, 0f));
        Assert.True(r > 200 && g > 90 && g < 190 && b < 120, $"expected the orange price button, found {r},{g},{b}");
        var left = TestHost.Pixel(rainbow, button.Center + new Vector2(-button.Width * 0.42f, 0f));
        var right = TestHost.Pixel(rainbow, button.Center + new Vector2(button.Width * 0.42f, 0f));
        Assert.True(Math.Abs(left.r - right.r) + Math.Abs(left.g - right.g) + Math.Abs(left.b - right.b) > 120, $"expected rainbow colours across the button, found {left} and {right}");
        // The drink stands in the glass: the pixels above the glass's foot are the drink's pink.
        int pink = 0;
        // At 540 × 960 this band is rows 595 to 690 and columns 237 to 301, 6240 pixels in all, of
        // which about 3% must be pink.
        for (int y = pouring.h * 62 / 100; y < pouring.h * 72 / 100; y++)
            for (int x = pouring.w * 44 / 100; x < pouring.w * 56 / 100; x++)
            {
                // Four bytes a pixel, row after row, with red, green and blue first.
                int i = (y * pouring.w + x) * 4;
                if (pouring.rgba[i] > 150 && pouring.rgba[i + 1] < 120 && pouring.rgba[i + 2] > 90) pink++;
            }
        Assert.True(pink > 200, $"only {pink} drink pixels in the glass");
        Assert.Empty(k.T.Errors);
    }
}
