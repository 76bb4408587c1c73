using engine;
using pomdrift.testing;
using voskador.modules.internet;

namespace pomdrift.tests.profile;

/// <summary>A headless host over the game's own content, as the program registers it, with a temporary data folder and a readable log.</summary>
public sealed class GameTestHost : TestHost
{
    public GameTestHost(string? dataFolder = null) : base(dataFolder: dataFolder)
    {
        DeviceInfo.UniqueIdentifier = "fedcba9876543210fedcba9876543210";
        // The game's content switches the connectivity watch and the trusted clock on; tests never leave the machine.
        InternetService.Network = new GameDriver.OfflineNetwork();
        PomdriftContent.Register();
    }

    public string PathOf(string file) => Path.Combine(DataFolder, file);
}
