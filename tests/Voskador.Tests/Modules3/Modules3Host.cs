using engine;
using voskador.core;

namespace voskador.tests.modules3;

/// <summary>A headless host with a temporary data folder, fixed 1/60 s frames, a settings database and a readable log.</summary>
public sealed class Modules3Host : TestHost
{
    public Modules3Host(bool developmentBuild = true, int width = 540, int height = 960, params Settings[] settings)
        : base(developmentBuild: developmentBuild, width: width, height: height)
    {
        var db = DataAsset.Create<SettingsDatabase>();
        db.entries.AddRange(settings);
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => db);
    }

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public void Tap(Key key)
    {
        Backend.SetKey(key, true);
        Host.Step();
        Backend.SetKey(key, false);
        Host.Step();
    }
}
