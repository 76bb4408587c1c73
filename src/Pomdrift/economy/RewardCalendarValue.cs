namespace pomdrift.economy;

/// <summary>
/// The prize of one reward-calendar day: an amount of gold (the value is the amount), a random skin, a
/// random shiny skin, or nothing.
/// </summary>
public enum RewardCalendarValue
{
    NoReward = 0,
    g20 = 20,
    g30 = 30,
    g40 = 40,
    Pomlet = 1,
    g50 = 50,
    g60 = 60,
    Shiny = 2,
    g80 = 80,
    g100 = 100,
    g120 = 120,
}
