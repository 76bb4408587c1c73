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
    /// The device's unique identifier: 32 lowercase hex digits, generated on first use and stored. A stored file that
    /// does not hold exactly that (damaged, cut short, hand-edited) is copied aside and refused, never replaced:
    /// the encrypted saves are bound to the identifier, and a new one would lock them for good. The session then
    /// has an identifier of its own that no later session knows, as it has when a new one cannot be stored:
    /// <see cref="IsIdentifierStored"/> is false, <see cref="IsIdentifierRefused"/> tells the two apart, and
    /// whatever is bound to the identifier must not be written this session.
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
                    var bytes = ReadSmall(path);
                    if (bytes is not null && IsIdentifier(bytes)) return Keep(System.Text.Encoding.ASCII.GetString(bytes), stored: true);
                    IsIdentifierRefused = true;
                    var aside = CopyAside(path);
                    Log.Error($"DeviceInfo: the stored device identifier {path} is not one this game writes; "
                        + (aside is null ? "it could not be copied aside" : "a copy is kept as " + aside)
                        + ", and the saves bound to it are left as they are and not written this session");
                    return Keep(Guid.NewGuid().ToString("N"), stored: false);
                }
                var id = Guid.NewGuid().ToString("N");
                PersistentData.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(id));
                return Keep(id, stored: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
            IsIdentifierRefused = false;
        }
    }

    /// <summary>False when this session's identifier is not the stored one (see <see cref="UniqueIdentifier"/>).</summary>
    public static bool IsIdentifierStored { get; private set; } = true;

    /// <summary>True when a stored identifier was there but refused as malformed (see <see cref="UniqueIdentifier"/>).</summary>
    public static bool IsIdentifierRefused { get; private set; }

    private const int IdentifierLength = 32;

    // Exactly what the game writes: Guid "N" text, ASCII, no line end.
    private static bool IsIdentifier(byte[] bytes)
    {
        if (bytes.Length != IdentifierLength) return false;
        foreach (var b in bytes)
            if (!(b is >= (byte)'0' and <= (byte)'9' || b is >= (byte)'a' and <= (byte)'f')) return false;
        return true;
    }

    // The file is read only when it could be an identifier's; a larger one is refused without being read.
    private static byte[]? ReadSmall(string path) =>
        new FileInfo(path).Length <= IdentifierLength * 4 ? File.ReadAllBytes(path) : null;

    private static string? CopyAside(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var prefix = Path.GetFileName(path) + ".unreadable-";
        try
        {
            foreach (var existing in Directory.GetFiles(folder, prefix + "*"))
                if (PersistentData.SameContent(existing, path)) return existing;
            var aside = path + ".unreadable-" + UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
            File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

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
        IsIdentifierRefused = false;
        Language = CultureInfo.CurrentUICulture;
        TimeZone = TimeZoneInfo.Local;
        UtcClock = static () => DateTime.UtcNow;
    }
}
