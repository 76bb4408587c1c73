using engine;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.profile;

/// <summary>
/// The profile's designer data: the skin every new profile owns and wears, and the passwords of the profile
/// save and of the old version's save (content, so they stay out of the code; the files can only be read
/// with the values they were written with).
/// </summary>
public class ProfileSettings : Settings
{
    public PomletSkin? defaultSkin;
    public FTUEStep editorInitialTutoStep;
    /// <summary>Fourteen characters.</summary>
    public string savePassword = "";
    /// <summary>Twenty-two characters.</summary>
    public string legacySavePassword = "";

    public PomletSkin? DefaultSkin => defaultSkin;

    public FTUEStep InitialFTUEStep => Application.IsEditor ? editorInitialTutoStep : FTUEStep.NotStarted;

    public string SavePassword => savePassword;

    public string LegacySavePassword => legacySavePassword;
}
