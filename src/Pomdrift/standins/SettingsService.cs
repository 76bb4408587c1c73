using pomdrift.standins;

namespace pomdrift.settings;

/// <summary>Stand-in for the game's settings service, until it lives in settings/: it starts and does nothing else.</summary>
public sealed class SettingsService : StandInService { }
