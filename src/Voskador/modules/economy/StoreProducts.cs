using voskador.core;
using voskador.modules.internet;

namespace voskador.modules.economy;

/// <summary>An authored store; the game fills it in.</summary>
public class Store : ScriptableModel { }

/// <summary>An offer the player can obtain.</summary>
public abstract class StoreProduct : ScriptableModel
{
    public abstract string Id { get; }

    public abstract bool IsAvailable { get; }

    /// <summary>True when the product was obtained.</summary>
    public abstract Task<bool> Buy();

    /// <summary>The trusted local time every product window is read against.</summary>
    protected static DateTime Now => InternetService.LocalNow;

    internal static DateTime AddOrMax(DateTime date, TimeSpan span)
    {
        try { return date + span; }
        catch (ArgumentOutOfRangeException) { return DateTime.MaxValue; }
    }
}

/// <summary>A product offered during one window of time.</summary>
public abstract class TemporaryProduct : StoreProduct
{
    public abstract DateTime StartAvailabilityDate { get; }

    public abstract TimeSpan Duration { get; }

    public DateTime EndAvailabilityDate => AddOrMax(StartAvailabilityDate, Duration);

    public bool IsInAvailabilityPeriod
    {
        get
        {
            var now = Now;
            return StartAvailabilityDate <= now && now <= EndAvailabilityDate;
        }
    }

    public bool IsExpired => EndAvailabilityDate < Now;

    public TimeSpan AvailabilityTimeLeft => EndAvailabilityDate - Now;
}

/// <summary>A product whose availability repeats in cycles of fixed length from a start date.</summary>
public abstract class PeriodicProduct : StoreProduct
{
    /// <summary>The start of cycle 0.</summary>
    public abstract DateTime StartAvailabilityDate { get; }

    /// <summary>The length of one cycle.</summary>
    public abstract TimeSpan Duration { get; }

    public int CurrentCycle
    {
        get
        {
            long duration = Duration.Ticks;
            if (duration == 0) return 0;
            try { return checked((int)((Now - StartAvailabilityDate).Ticks / duration)); }
            catch (OverflowException) { return int.MaxValue; }
        }
    }

    public DateTime CurrentCycleStart
    {
        get
        {
            try { return AddOrMax(StartAvailabilityDate, Duration * CurrentCycle); }
            catch (OverflowException) { return DateTime.MaxValue; }
        }
    }

    public DateTime CurrentCycleEnd => AddOrMax(CurrentCycleStart, Duration);

    public TimeSpan CurrentCycleTimeLeft => CurrentCycleEnd - Now;
}
