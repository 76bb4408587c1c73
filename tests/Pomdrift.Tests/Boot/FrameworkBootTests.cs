using System.Globalization;
using engine;
using pomdrift.profile;
using pomdrift.tests.profile;
using voskador.core;
using voskador.modules.ingamedebug;
using voskador.modules.localization;

namespace pomdrift.tests.boot;

/// <summary>
/// The framework's services of the first four subsystems started over the game's own content with a fresh
/// data folder, in the order the application starts them, then the main loop running on.
/// </summary>
public class FrameworkBootTests
{
    /// <summary>The start-up list as far as its services exist, in the application's order.</summary>
    internal static readonly (string Name, Func<Task> Start)[] StartUp =
    {
        ("localisation", () => Services.InitAsync<Localization>()),
        ("profile", () => Services.InitAsync<ProfileService>()),
    };

    [Fact]
    public void The_services_start_in_order_on_a_fresh_device_and_the_loop_runs_on_without_an_error()
    {
        using var h = new GameTestHost();
        DeviceInfo.Language = CultureInfo.GetCultureInfo("en-US");
        DebugTemplates.Register();
        var started = new List<string>();
        foreach (var (name, start) in StartUp)
        {
            var task = start();
            h.Run(task);
            started.Add(name);
        }
        Assert.Equal(StartUp.Select(s => s.Name), started);

        var lines = h.Lines;
        int language = lines.IndexOf("[INFO] [LOCA] CHANGE LANGUAGE TO English");
        int profile = lines.IndexOf("[INFO] [Profile Service] Loading profile...");
        Assert.True(language >= 0 && profile > language, "the language is chosen before the profile loads");
        Assert.Contains("[INFO] [Profile Service] Saving Profile... success", lines);
        Assert.Equal(80, ProfileService.Profile!.Gold);

        // The profile registered its debug buttons in the overlay, which opens on F2.
        Assert.Equal(new[] { "10G", "100G", "1000G", "New Lucky Wheel", "Force Gatcha On Wheel", "New Reward Calendar" },
            DebugUI.Buttons().Select(b => b.Label));
        Assert.Equal("[VOSKADOR][DEBUG UI]", DebugUI.Window!.Transform.Parent!.Object.Name);
        h.Backend.SetKey(Key.F2, true);
        h.Host.Step();
        h.Backend.SetKey(Key.F2, false);
        h.Host.RunFrames(120);
        Assert.True(DebugUI.IsOpen);
        DebugUI.Buttons().Single(b => b.Label == "100G").Click();
        Assert.Equal(180, ProfileService.Profile.Gold);

        Assert.Empty(h.Errors);
        Assert.DoesNotContain(h.Lines, l => l.StartsWith("[FATAL]") || l.Contains("UNHANDLED EXCEPTION"));
    }
}
