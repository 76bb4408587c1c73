/*
 * Wraps DateTime and TimeSpan in structs whose only data is a public tick count, with implicit
 * conversions both ways so callers can assign either type directly.
 */
namespace voskador.core;

/// <summary>One date-time stored as its ticks (100 ns since 0001-01-01); the kind does not survive storage.</summary>
[Serializable]
public struct DateTimeSerializable
{
    public long ticks;

    public DateTimeSerializable(DateTime dateTime) { ticks = dateTime.Ticks; }

    /// <summary>
    /// The result has kind Unspecified, even if a UTC time was stored. Ticks outside DateTime's
    /// range throw here, on reading, not when the field is set.
    /// </summary>
    public readonly DateTime DateTime => new(ticks);

    public static implicit operator DateTime(DateTimeSerializable value) => value.DateTime;
    public static implicit operator DateTimeSerializable(DateTime value) => new(value);

    public override readonly string ToString() => DateTime.ToString();
}

/// <summary>One duration stored as its ticks.</summary>
[Serializable]
public struct TimeSpanSerializable
{
    public long ticks;

    public TimeSpanSerializable(TimeSpan timeSpan) { ticks = timeSpan.Ticks; }

    public readonly TimeSpan TimeSpan => new(ticks);

    public static implicit operator TimeSpan(TimeSpanSerializable value) => value.TimeSpan;
    public static implicit operator TimeSpanSerializable(TimeSpan value) => new(value);

    public override readonly string ToString() => TimeSpan.ToString();
}
