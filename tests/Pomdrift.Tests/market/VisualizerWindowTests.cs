using engine;
using engine.tests;
using pomdrift.market;

namespace pomdrift.tests.market;

/// <summary>
/// The store-picture tool in a real window (under a display or xvfb-run): a picture of the size typed in, transparent
/// round the creature. POMDRIFT_MARKET_PICTURES names a folder to keep the window's picture and the tool's in.
/// </summary>
public class VisualizerWindowTests
{
    [Fact]
    public void The_button_writes_a_picture_of_the_size_typed_in_with_a_transparent_background()
    {
        if (TestHost.NoDisplay()) return;
        using var k = new VisualizerKit(window: true);
        var tool = k.Tool;
        tool.skinsDrop!.Value = 1;
        tool.widthInput!.Value = "480";
        tool.heightInput!.Value = "360";
        k.D.Step(20);
        k.D.Click("Take the picture");
        k.D.RunUntil(() => k.Pictures().Length == 1, "the picture is written", 60);
        k.D.Step(10);
        var window = k.D.SaveScreenshot(Path.Combine(k.Root, "visualizer-window.png"));
        var written = k.Pictures()[0];
        Assert.Equal(ScreenshotFile.Name(DeviceInfo.LocalNow).Length, Path.GetFileName(written).Length);
        Assert.Contains(Path.GetFileName(written), tool.status!.Value);

        var (w, h, rgba) = TestHost.Picture(written);
        Assert.Equal((480, 360), (w, h));
        // A corner: nothing drawn, alpha 0, the skin's colour.
        var skin = tool.character!.Skin!.Color;
        Assert.Equal(0, rgba[3]);
        Assert.Equal(new[] { (int)MathF.Round(skin.R * 255f), (int)MathF.Round(skin.G * 255f), (int)MathF.Round(skin.B * 255f) }, new[] { (int)rgba[0], (int)rgba[1], (int)rgba[2] }, new Near(2));
        // The creature in the middle: opaque.
        int centre = (h / 2 * w + w / 2) * 4;
        Assert.Equal(255, rgba[centre + 3]);
        int opaque = 0;
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] == 255) opaque++;
        Assert.InRange(opaque, w * h / 10, w * h * 9 / 10);
        Assert.Empty(k.D.Errors);

        if (Environment.GetEnvironmentVariable("POMDRIFT_MARKET_PICTURES") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(window, Path.Combine(keep, "visualizer-window.png"), true);
            File.Copy(written, Path.Combine(keep, "visualizer-picture.png"), true);
        }
    }

    private sealed class Near(int tolerance) : IEqualityComparer<int>
    {
        public bool Equals(int a, int b) => Math.Abs(a - b) <= tolerance;
        public int GetHashCode(int value) => 0;
    }
}
