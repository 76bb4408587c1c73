using pomdrift.standins;

namespace pomdrift.challenges;

/// <summary>Stand-in for the daily challenges service, until it lives in challenges/: it starts and does nothing else.</summary>
public sealed class Challenges : StandInService { }
