/*
 * Checks how UiFonts finds font files and what it does when there are none. Its search settings
 * are static, so the constructor points them at an empty temporary folder and Dispose puts them
 * back; xUnit runs both around each test.
 */
using engine;
using engine.ui;

namespace engine.tests.Ui;

public sealed class UiFontsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pomdrift-fonts", Guid.NewGuid().ToString("N"));
    private readonly List<string> _saved;

    public UiFontsTests()
    {
        Directory.CreateDirectory(_folder);
        // Copied with ToList, because the next line empties the very list being saved.
        _saved = UiFonts.SearchFolders.ToList();
        UiFonts.SearchFolders.Clear();
        UiFonts.SearchFolders.Add(_folder);
        UiFonts.UseFontConfig = false;
        UiFonts.ResetForTests();
    }

    public void Dispose()
    {
        UiFonts.SearchFolders.Clear();
        UiFonts.SearchFolders.AddRange(_saved);
        UiFonts.UseFontConfig = true;
        UiFonts.ResetForTests();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void FontsAreFoundInTheFontFoldersAndCarryTheCollectedCharacters()
    {
        using var t = new TestHost();
        var sub = Directory.CreateDirectory(Path.Combine(_folder, "truetype", "dejavu"));
        var file = Path.Combine(sub.FullName, "DejaVuSans.ttf");
        // One byte is enough, as the test reads only the path and the code points and draws
        // nothing.
        File.WriteAllBytes(file, new byte[] { 0 });
        UiFonts.AddCharacters(new[] { "Привет", "Ça va 😀" });
        var font = UiFonts.Default;
        Assert.Equal(file, font.Path);
        Assert.Contains('П', font.Codepoints);
        Assert.Contains('Ç', font.Codepoints);
        // The emoji is two chars in a C# string, so this fails if characters are collected char by
        // char.
        Assert.Contains(0x1F600, font.Codepoints);
        Assert.Contains('A', font.Codepoints);
        Assert.Same(font, UiFonts.Get(FontScript.Latin));
        // No CJK font here: CJK texts fall back to the Latin file.
        Assert.Equal(FontScript.Cjk, UiFonts.ScriptOf("设置"));
        // Finding the script alone must not warn; the warning comes once a font for it is asked
        // for.
        Assert.DoesNotContain(t.Logs, l => l.Type == LogType.Warning);
        Assert.Equal(file, UiFonts.ForText("设置").Path);
        Assert.Single(t.Logs, l => l.Type == LogType.Warning && l.Message.Contains("Cjk"));
    }

    [Fact]
    public void WithoutAnyFontTheBuiltInOneIsUsedWithOneWarning()
    {
        using var t = new TestHost();
        var font = UiFonts.Default;
        Assert.Null(font.Path);
        Assert.Same(font, UiFonts.Default);
        Assert.Single(t.Logs, l => l.Type == LogType.Warning && l.Message.Contains("built-in font"));
    }
}
