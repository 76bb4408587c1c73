using pomdrift.standins;

namespace pomdrift.economy;

/// <summary>Stand-in for the economy service, until it lives in economy/: it starts and does nothing else.</summary>
public sealed class Economy : StandInService { }
