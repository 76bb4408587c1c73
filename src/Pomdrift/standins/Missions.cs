using pomdrift.standins;

namespace pomdrift.missions;

/// <summary>Stand-in for the missions service, until it lives in missions/: it starts and does nothing else.</summary>
public sealed class Missions : StandInService { }
