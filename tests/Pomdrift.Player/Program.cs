using System.Globalization;

namespace pomdrift.player;

/// <summary>
/// Plays the real game from outside it. <c>kill [kills] [seed]</c> kills it in the middle of its profile saves and
/// checks what the next start loads (see <see cref="KillRun"/>); <c>soak [games] [seed]</c> plays many games in a row
/// and checks the profile and the process after each (see <see cref="SoakRun"/>).
/// </summary>
public static class Program
{
    /// <summary>Starts this program as the game's child process (see <see cref="KillChild"/>).</summary>
    public const string ChildSwitch = "--child";

    public const int DefaultKills = 100;
    public const int DefaultSeed = 1;
    public const int DefaultGames = 1000;

    public static int Main(string[] args)
    {
        if (args.Length == 5 && args[0] == ChildSwitch && int.TryParse(args[2], CultureInfo.InvariantCulture, out int childSeed)
            && int.TryParse(args[3], CultureInfo.InvariantCulture, out int round))
            return KillChild.Run(args[1], childSeed, round, check: args[4] == "check");
        if (args.Length is >= 1 and <= 3 && args[0] == "kill")
        {
            int kills = DefaultKills, seed = DefaultSeed;
            if (args.Length > 1 && (!int.TryParse(args[1], CultureInfo.InvariantCulture, out kills) || kills < 1)) return Usage("kills must be a whole number above 0");
            if (args.Length > 2 && !int.TryParse(args[2], CultureInfo.InvariantCulture, out seed)) return Usage("the seed must be a whole number");
            return new KillRun(kills, seed, Console.Out).Run();
        }
        if (args.Length is >= 1 and <= 3 && args[0] == "soak")
        {
            int games = DefaultGames, seed = DefaultSeed;
            if (args.Length > 1 && (!int.TryParse(args[1], CultureInfo.InvariantCulture, out games) || games < 1)) return Usage("games must be a whole number above 0");
            if (args.Length > 2 && !int.TryParse(args[2], CultureInfo.InvariantCulture, out seed)) return Usage("the seed must be a whole number");
            return new SoakRun(games, seed, Console.Out).Run();
        }
        return Usage(null);
    }

    private static int Usage(string? problem)
    {
        if (problem is not null) Console.Error.WriteLine(problem);
        Console.Error.WriteLine("usage: Pomdrift.Player kill [kills (" + DefaultKills + ")] [seed (" + DefaultSeed + ")]");
        Console.Error.WriteLine("       Pomdrift.Player soak [games (" + DefaultGames + ")] [seed (" + DefaultSeed + ")]");
        return 64;
    }
}
