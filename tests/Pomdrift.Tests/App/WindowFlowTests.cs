using engine;
using pomdrift.profile;
using pomdrift.standins;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.tests.App;

/// <summary>The real program in a real window (under a display or xvfb-run): splash, cover, then the menu drawn.</summary>
public class WindowFlowTests
{
    [Fact]
    public void The_window_opens_on_the_real_flow_and_shows_the_menu()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            Console.WriteLine("window flow test not run: no display");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-window-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "menu.png");
        try
        {
            Run(folder, shot);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void Run(string folder, string shot)
    {
        var backend = new RaylibBackend(270, 480, "Pomdrift flow test");
        using (var host = new EngineHost(backend, new EngineOptions { DataFolder = folder, QuietLog = true }))
        {
            // The start-up asks for consent and for the notification permission: a scripted player answers.
            using var player = new boot.StartUpPlayer().Attach(host, backend);
            PomdriftContent.Register();
            var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
            Assert.True(host.RunUntilComplete(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { ftueStage = (int)FTUEStep.Over })));
            SceneManager.Load(LauncherScene.NAME);
            var menu = Screens.Get<MainMenu>();
            Assert.True(host.RunUntil(() => menu.State == ScreenState.Executing, 60 * 60), "the menu did not come");
            // Let the cover's fade-out end.
            host.RunSeconds(0.6f);
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 3));
            Application.Quit();
            AppRunner.Run(host, 10);
            Assert.True(AppLauncher.App!.HasQuit);
        }
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((270, 480), (w, h));
        // The Play button (green) sits a little below the middle of the screen; its label is at the centre.
        int i = ((h / 2 + 40) * w + w / 2 - 60) * 4;
        Assert.True(rgba[i + 1] > rgba[i] + 40 && rgba[i + 1] > rgba[i + 2] + 40, $"expected the green Play button, found {rgba[i]},{rgba[i + 1]},{rgba[i + 2]}");
    }
}
