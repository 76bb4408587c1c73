using engine;
using voskador.core;

namespace voskador.modules.save;

/// <summary>
/// Settings of the save module. The default password is content, not code: every encrypted saver that is not
/// given a password of its own uses it, and files written under another value cannot be read back.
/// </summary>
public class SaveSettings : Settings
{
    /// <summary>Ten ASCII letters.</summary>
    public string defaultPassword = "";

    public string DefaultPassword => defaultPassword;
}
