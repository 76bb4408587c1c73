using engine;
using pomdrift.game.character;
using pomdrift.profile;
using pomdrift.skins;
using pomdrift.testing;
using voskador.modules.internet;
using voskador.core;
using static pomdrift.game.character.CreatureSandbox;

namespace pomdrift.tests.gamecharacter;

/// <summary>The game's content and profile, and the creature sandbox loaded: the creature, its camera and a column of stations.</summary>
internal sealed class CreatureHost : IDisposable
{
    public readonly TestHost H;
    public readonly Sandbox Sandbox;

    /// <param name="window">a real window (under xvfb-run -a) for pictures; otherwise headless</param>
    /// <param name="column">the sandbox's column of stations; without it the creature is alone in the scene</param>
    public CreatureHost(bool window = false, bool column = true, float frameTime = 1f / 60f, int width = 540, int height = 960)
    {
        H = new TestHost(frameTime: frameTime, width: width, height: height, window: window, title: "Pomlet sandbox");
        DeviceInfo.UniqueIdentifier = "fedcba9876543210fedcba9876543210";
        InternetService.Network = new GameDriver.OfflineNetwork();
        PomdriftContent.Register();
        H.Run(Services.InitAsync<ProfileService>());
        if (column) SceneManager.Load(SCENE);
        else new SceneObject("Sandbox").AddComponent<Sandbox>().Build(column: false);
        H.Step();
        Sandbox = Current ?? throw new InvalidOperationException("the sandbox was not built");
        if (Sandbox.Character is null) throw new InvalidOperationException("the sandbox failed: " + string.Join("\n", H.Errors.Select(e => e.Message + " " + e.StackTrace)));
    }

    public PomletGameCharacter C => Sandbox.Character;
    public PomletGameRig Rig => Sandbox.Rig;
    public Profile Profile => ProfileService.Profile!;
    public SkinsService Catalogue => Services.Get<SkinsService>();

    public PomletSkin Skin(SkinPower power) => Catalogue.Skins.First(s => s.Power == power);

    /// <summary>Wears a skin with a power, owned as a shiny (the power acts) or not.</summary>
    public void Wear(SkinPower power, bool acts)
    {
        var skin = Skin(power);
        var record = Profile[skin]!;
        record.IsOwned = acts;
        record.IsShiny = acts;
        C.ChangeSkin(skin, false);
    }

    /// <summary>The creature above a station, idling and falling.</summary>
    public void At(Station station, float above = 6f) => H.Run(Sandbox.Reset(station, above));

    public void Dispose() => H.Dispose();
}
