using System.Globalization;

namespace engine;

/// <summary>
/// Facts about the device: a unique identifier (made once and kept in the data folder), the language,
/// the time zone and the clock. Tests replace the language, zone and clock.
/// </summary>
public static class DeviceInfo
{
    public const string IdentifierFileName = "device_id";
    private static string? _identifier;

    static DeviceInfo() => EngineHost.RegisterReset(Reset);

    /// <summary>
    /// The device's unique identifier: 32 hex digits, generated on first use and stored. When the stored one
    /// cannot be read, or a new one cannot be stored, the session gets one of its own that no later session
    /// knows: <see cref="IsIdentifierStored"/> is then false, and whatever is bound to the identifier (the
    /// encrypted saves) must not be written this session.
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            if (_identifier is not null) return _identifier;
            var path = PersistentData.File(IdentifierFileName);
            try
            {
                if (File.Exists(path))
                {
                    var text = File.ReadAllText(path).Trim();
                    if (text.Length >= 16 && text.All(char.IsAsciiHexDigit)) return Keep(text, stored: true);
                    Log.Error($"DeviceInfo: the stored device identifier is malformed; kept as {path}.unreadable and replaced");
                    File.Move(path, path + ".unreadable", overwrite: true);
                }
                var id = Guid.NewGuid().ToString("N");
                PersistentData.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(id));
                return Keep(id, stored: true);
            }
            catch (Exception e)
            {
                Log.Error($"DeviceInfo: the device identifier could not be read or stored ({e.GetType().Name}: {e.Message}); what is bound to it is not saved this session");
                return Keep(Guid.NewGuid().ToString("N"), stored: false);
            }
        }
        // Null makes the next read go back to the file.
        set
        {
            _identifier = value;
            IsIdentifierStored = true;
        }
    }

    /// <summary>False when this session's identifier is not the stored one (see <see cref="UniqueIdentifier"/>).</summary>
    public static bool IsIdentifierStored { get; private set; } = true;

    private static string Keep(string id, bool stored)
    {
        IsIdentifierStored = stored;
        return _identifier = id;
    }

    /// <summary>The device language as a culture (the user interface culture unless a test sets one).</summary>
    public static CultureInfo Language { get; set; } = CultureInfo.CurrentUICulture;

    /// <summary>The device's time zone.</summary>
    public static TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The device clock in UTC.</summary>
    public static Func<DateTime> UtcClock { get; set; } = static () => DateTime.UtcNow;

    public static DateTime UtcNow => UtcClock();

    /// <summary>The device clock in the device's time zone (kind Local).</summary>
    public static DateTime LocalNow => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZone), DateTimeKind.Local);

    /// <summary>Turns a UTC time into device-local time, clamped at the ends of the range.</summary>
    public static DateTime ToLocal(DateTime utc)
    {
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        var offset = TimeZone.GetUtcOffset(utc);
        long ticks = utc.Ticks + offset.Ticks;
        ticks = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Local);
    }

    /// <summary>Turns a device-local time into UTC, clamped at the ends of the range.</summary>
    public static DateTime ToUtc(DateTime local)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        var offset = TimeZone.IsInvalidTime(unspecified) ? TimeZone.BaseUtcOffset : TimeZone.GetUtcOffset(unspecified);
        long ticks = local.Ticks - offset.Ticks;
        ticks = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    private static void Reset()
    {
        _identifier = null;
        IsIdentifierStored = true;
        Language = CultureInfo.CurrentUICulture;
        TimeZone = TimeZoneInfo.Local;
        UtcClock = static () => DateTime.UtcNow;
    }
}
