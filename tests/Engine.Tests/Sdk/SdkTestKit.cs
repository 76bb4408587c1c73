using System.Numerics;
using System.Text.Json;
using engine.sdk;

namespace engine.tests.Sdk;

/// <summary>Helpers shared by the stand-in tests: a settable device clock, clicks, and journal reading.</summary>
internal static class SdkTestKit
{
    /// <summary>Pins the device clock to a settable UTC time; returns the setter.</summary>
    public static Action<TimeSpan> PinClock(out Func<DateTime> now, DateTime? start = null)
    {
        var current = start ?? new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        DeviceInfo.UtcClock = () => current;
        DeviceInfo.TimeZone = TimeZoneInfo.Utc;
        now = () => current;
        return delta => current += delta;
    }

    /// <summary>Presses and releases the left button over a point: two frames.</summary>
    public static void Click(TestHost t, Vector2 at)
    {
        t.Backend.SetPointer(at);
        t.Backend.SetButton(0, true);
        t.Host.Step();
        t.Backend.SetButton(0, false);
        t.Host.Step();
    }

    public static void Click(TestHost t, SdkPanel panel, string label)
    {
        var button = panel.FindButton(label) ?? throw new InvalidOperationException($"no visible button \"{label}\" on {panel.Title}");
        Click(t, button.Center);
    }

    public static List<JsonElement> ReadJournal(string fileName)
    {
        var path = PersistentData.File(fileName);
        var lines = new List<JsonElement>();
        if (!File.Exists(path)) return lines;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            lines.Add(doc.RootElement.Clone());
        }
        return lines;
    }
}
