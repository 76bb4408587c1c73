using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace engine.sdk;

/// <summary>How a stand-in answers: through in-window prompts the player clicks, or from outcomes a test queued.</summary>
public enum SdkMode { Interactive, Scripted }

/// <summary>One call made to a stand-in (or one answer it gave), as kept in memory for tests.</summary>
public readonly record struct SdkCall(long Frame, double RealTime, string Operation, string Detail);

/// <summary>
/// The shared base of the phone-SDK stand-ins: calls recorded in memory and in a JSON-lines journal,
/// answers queued and delivered on the main thread in a later frame than the call, and per-frame work.
/// </summary>
public abstract class SdkStandIn : IDisposable
{
    private struct Pending
    {
        public long Frame;
        public double Due;
        public Action Action;
    }

    /// <summary>Size past which a journal is moved aside to "&lt;name&gt;.1" and started anew.</summary>
    public const long MaxJournalBytes = 4 * 1024 * 1024;

    private readonly List<Pending> _pending = new(16);
    private readonly List<SdkCall> _calls = new();
    private readonly IDisposable _deliveryHook;
    private readonly string? _journalPath;
    private bool _journalBroken;

    protected SdkStandIn(string name, SdkMode? mode, string? journalFileName)
    {
        Name = name;
        var host = EngineHost.Require;
        Mode = mode ?? (host.Backend.HasWindow ? SdkMode.Interactive : SdkMode.Scripted);
        _journalPath = journalFileName is null ? null : PersistentData.File(journalFileName);
        // Early in the frame, so a continuation resumed by an answer sees the same frame as the game's updates.
        _deliveryHook = host.AddHook(FramePhase.Early, Deliver, FrameOrder.SdkDelivery, name + " delivery");
    }

    public string Name { get; }

    public SdkMode Mode { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Every recorded call and answer, oldest first.</summary>
    public IReadOnlyList<SdkCall> Calls => _calls;

    /// <summary>Answers queued and not yet delivered.</summary>
    public int PendingAnswerCount => _pending.Count;

    /// <summary>The recorded operations with a given name.</summary>
    public IEnumerable<SdkCall> CallsOf(string operation)
    {
        foreach (var c in _calls) if (c.Operation == operation) yield return c;
    }

    protected static double Now => Time.RealtimeSinceStartup;

    /// <summary>Records a call; when the stand-in keeps a journal, the call and its fields go there too.</summary>
    protected void Record(string operation, string detail = "", params (string Key, object? Value)[] fields)
    {
        _calls.Add(new SdkCall(Time.FrameCount, Now, operation, detail));
        if (_journalPath is not null) Journal(operation, fields);
    }

    /// <summary>Appends one line to the journal without recording a call.</summary>
    protected void Journal(string operation, (string Key, object? Value)[] fields)
    {
        if (_journalPath is null || _journalBroken) return;
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", DeviceInfo.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("op", operation);
            foreach (var (key, value) in fields)
            {
                w.WritePropertyName(key);
                WriteJsonValue(w, value);
            }
            w.WriteEndObject();
        }
        try
        {
            // Bounded on disk: a long-lived install keeps the current journal and the one before it.
            var info = new FileInfo(_journalPath);
            if (info.Exists && info.Length > MaxJournalBytes) File.Move(_journalPath, _journalPath + ".1", overwrite: true);
            File.AppendAllText(_journalPath, Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _journalBroken = true;
            Log.Error($"{Name}: the journal {_journalPath} cannot be written ({e.Message}); journaling stops");
        }
    }

    internal static void WriteJsonValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case DateTime t: w.WriteStringValue(t.ToString("O", CultureInfo.InvariantCulture)); break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                w.WriteStartObject();
                foreach (var (k, v) in map) { w.WritePropertyName(k); WriteJsonValue(w, v); }
                w.WriteEndObject();
                break;
            case IFormattable fmt: w.WriteStringValue(fmt.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    /// <summary>Queues an answer: it runs on the main thread in a later frame, once <paramref name="delaySeconds"/> of real time have passed.</summary>
    protected void Post(Action answer, double delaySeconds = 0)
    {
        if (IsDisposed) return;
        _pending.Add(new Pending { Frame = Time.FrameCount, Due = Now + Math.Max(0, delaySeconds), Action = answer });
    }

    /// <summary>Drops every queued answer (a show whose overlay was torn down, a disposed stand-in).</summary>
    protected void DropPendingAnswers() => _pending.Clear();

    private void Deliver()
    {
        if (IsDisposed) return;
        long frame = Time.FrameCount;
        double now = Now;
        for (int i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (p.Frame < frame && p.Due <= now + 1e-9)
            {
                _pending.RemoveAt(i);
                try { p.Action(); }
                catch (Exception e) { Log.Exception(e); }
                if (IsDisposed) return;
            }
            else i++;
        }
        OnFrame();
    }

    /// <summary>Per-frame work of the stand-in, run after the answers of the frame were delivered.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Invokes every handler of an event; a failing handler is logged and the others still run.</summary>
    protected static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    protected static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try { h(arg); } catch (Exception e) { Log.Exception(e); }
        }
    }

    protected static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers is null) return;
        foreach (Action<T1, T2> h in handlers.GetInvocationList())
        {
            try { h(a, b); } catch (Exception e) { Log.Exception(e); }
        }
    }

    public virtual void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _pending.Clear();
        _deliveryHook.Dispose();
    }

    // ---------------------------------------------------------------- state files

    /// <summary>Reads a state file of the stand-in; a missing file gives a fresh state, an unreadable one is set aside.</summary>
    protected T LoadState<T>(string fileName) where T : class, new()
    {
        var path = PersistentData.File(fileName);
        if (!File.Exists(path)) return new T();
        try
        {
            return EngineJson.FromJson<T>(File.ReadAllText(path, Encoding.UTF8)) ?? new T();
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            var aside = path + ".unreadable";
            Log.Error($"{Name}: the state file {path} could not be read ({e.Message}); kept as {aside}, starting afresh");
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            return new T();
        }
    }

    protected void SaveState(string fileName, object state)
    {
        try
        {
            PersistentData.WriteAtomically(PersistentData.File(fileName), Encoding.UTF8.GetBytes(EngineJson.ToJson(state, pretty: true)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Name}: the state file {fileName} could not be saved: {e.Message}");
        }
    }
}
