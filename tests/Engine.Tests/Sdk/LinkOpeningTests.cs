using System.ComponentModel;
using engine;
using engine.sdk;

namespace engine.tests.Sdk;

/// <summary>A web link where nothing can open it: the address shows in the window, and one line says why.</summary>
public class LinkOpeningTests
{
    [Fact]
    public void A_link_without_a_program_to_open_it_shows_its_address_and_logs_one_line()
    {
        using var t = new TestHost();
        Application.UrlOpener = _ => throw new Win32Exception(2, "An error occurred trying to start process 'xdg-open': No such file or directory");
        Application.OpenUrl("https://example.org/privacy");
        t.Host.Step();
        Assert.Contains("Open this address in your browser: https://example.org/privacy", SdkOverlay.Notices);
        var line = Assert.Single(t.Warnings);
        Assert.Contains("https://example.org/privacy", line.Message);
        Assert.DoesNotContain("   at ", line.Message);
        Assert.Empty(t.Errors);
        // The notice goes after its time.
        t.Host.RunSeconds(9);
        Assert.Empty(SdkOverlay.Notices);
    }
}
