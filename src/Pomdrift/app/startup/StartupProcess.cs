using engine;
using pomdrift.profile;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift;

/// <summary>Starts the profile and localisation services; nothing in the game calls it.</summary>
public class StartupProcess : Component
{
    public async Task StartProcess()
    {
        InitializeProfile();
        await InitializeTranslations();
    }

    public void InitializeProfile() => Services.Get<ProfileService>();

    public async Task InitializeTranslations() => await Services.GetAsync<Localization>();
}
