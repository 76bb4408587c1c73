using engine;
using voskador.core;

namespace voskador.tests.core;

/// <summary>The shared headless host, serving an empty settings database unless a test gives one.</summary>
public sealed class CoreTestHost : TestHost
{
    public CoreTestHost(float frameTime = 1f / 60f, string? firstScene = "Main", bool developmentBuild = true)
        : base(frameTime, firstScene, developmentBuild: developmentBuild) => UseSettings();

    /// <summary>Serves a settings database with these assets (before anything reads settings in this host).</summary>
    public SettingsDatabase UseSettings(params Settings[] assets)
    {
        var db = DataAsset.Create<SettingsDatabase>();
        db.entries.AddRange(assets);
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => db);
        return db;
    }

    /// <summary>Holds a key down for the next frames (false releases it).</summary>
    public void Key(Key key, bool down) => Backend.SetKey(key, down);
}
