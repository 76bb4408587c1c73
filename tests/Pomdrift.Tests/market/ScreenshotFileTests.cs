/*
 * Checks the code that names, sizes, fades and saves the store pictures. The first three tests
 * pass values in memory and compare what comes back, with no files involved. The last one writes
 * real files below the data folder of a test host, then reads the folders, the returned paths and
 * the host's logs. Its writes build on one another, so their order matters.
 */
using pomdrift.market;
using engine.tests;

namespace pomdrift.tests.market;

/// <summary>The store pictures' file names, sizes, transparency rule and writing that never replaces a picture.</summary>
public class ScreenshotFileTests
{
    [Theory]
    [InlineData(2026, 3, 5, 14, 7, 9, "pomlet_screenshot2026_3_05_14_07_09.png")]
    [InlineData(2026, 12, 31, 23, 59, 59, "pomlet_screenshot2026_12_31_23_59_59.png")]
    [InlineData(2027, 1, 1, 0, 0, 0, "pomlet_screenshot2027_1_01_00_00_00.png")]
    public void A_picture_is_named_after_its_local_time(int y, int mo, int d, int h, int mi, int s, string name) =>
        Assert.Equal(name, ScreenshotFile.Name(new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local)));

    /// <summary>
    /// Both limits are tried together with the value just outside them, so a limit that is off by
    /// one shows up.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(8192, 8192)]
    [InlineData(8193, 8192)]
    public void Sides_are_kept_within_1_to_8192_pixels(int asked, int taken) => Assert.Equal(taken, ScreenshotFile.ClampSize(asked));

    [Fact]
    public void Alpha_grows_two_and_a_half_times_up_to_opaque_and_the_colours_stay()
    {
        // 102 of 255 is alpha 0.4: the least that becomes opaque; 101 just misses.
        byte[] alphas = { 0, 40, 101, 102, 255 };
        // Four bytes a pixel, in the order red, green, blue, alpha: pixel i starts at i * 4 and
        // its alpha is at i * 4 + 3.
        var rgba = new byte[alphas.Length * 4];
        for (int i = 0; i < alphas.Length; i++) { rgba[i * 4] = 200; rgba[i * 4 + 1] = 100; rgba[i * 4 + 2] = 50; rgba[i * 4 + 3] = alphas[i]; }
        ScreenshotFile.BoostAlpha(rgba);
        // Alpha times 2.5, rounded and capped: 40 gives 100, 101 gives 252.5 and so 253, 102 gives
        // exactly 255, and 255 would give 637.5 but stays at 255.
        Assert.Equal(new byte[] { 0, 100, 253, 255, 255 }, Enumerable.Range(0, alphas.Length).Select(i => rgba[i * 4 + 3]));
        Assert.All(Enumerable.Range(0, alphas.Length), i => Assert.Equal(new byte[] { 200, 100, 50 }, rgba[(i * 4)..(i * 4 + 3)]));
    }

    [Fact]
    public void A_picture_never_replaces_another_and_an_unwritable_folder_falls_back_to_the_data_folder()
    {
        using var t = new TestHost();
        var folder = Path.Combine(t.DataFolder, "pictures");
        Directory.CreateDirectory(folder);
        const string name = "pomlet_screenshot2026_3_05_14_07_09.png";
        var first = ScreenshotFile.Write(new byte[] { 1 }, name, folder, t.DataFolder);
        // The name is taken now, so a number goes in before the extension, counting from 2.
        var second = ScreenshotFile.Write(new byte[] { 2 }, name, folder, t.DataFolder);
        var third = ScreenshotFile.Write(new byte[] { 3 }, name, folder, t.DataFolder);
        Assert.Equal(Path.Combine(folder, name), first);
        Assert.Equal(Path.Combine(folder, "pomlet_screenshot2026_3_05_14_07_09_2.png"), second);
        Assert.Equal(Path.Combine(folder, "pomlet_screenshot2026_3_05_14_07_09_3.png"), third);
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(first!));
        Assert.Equal(3, Directory.GetFiles(folder).Length);

        // A "folder" that is a file cannot take pictures, even for a user who may write anywhere.
        var blocked = Path.Combine(t.DataFolder, "not a folder");
        File.WriteAllBytes(blocked, Array.Empty<byte>());
        var fallen = ScreenshotFile.Write(new byte[] { 4 }, name, blocked, t.DataFolder);
        Assert.Equal(Path.Combine(t.DataFolder, name), fallen);
        Assert.Single(t.Logs, l => l.Type == engine.LogType.Warning && l.Message.Contains("Cannot write the picture into \"" + blocked + "\""));

        // The second folder lies below a file, so both places fail: the caller gets null and a
        // logged error, not an exception.
        var nowhere = ScreenshotFile.Write(new byte[] { 5 }, name, blocked, Path.Combine(blocked, "below"));
        Assert.Null(nowhere);
        Assert.Single(t.Errors, l => l.Message.Contains("Cannot write the picture \"" + name + "\" into the data folder"));
        // Neither the writes that worked nor those that failed may leave a temporary or dot-named
        // file behind.
        Assert.Empty(Directory.GetFiles(t.DataFolder, "*.tmp"));
        Assert.Empty(Directory.GetFiles(folder, ".*"));
    }
}
