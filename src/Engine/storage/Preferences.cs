using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace engine;

/// <summary>
/// The key-value preferences store: int, float and string keys, kept in "preferences.json" in the data folder.
/// Changes stay in memory until <see cref="Save"/> (also run when the host stops); the file is replaced atomically.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private enum Kind { Int, Float, String }
    private static readonly Dictionary<string, (Kind Kind, string Value)> Values = new(StringComparer.Ordinal);
    private static bool _loaded;
    private static bool _dirty;
    private static string? _loadedFrom;

    static Preferences() => EngineHost.RegisterReset(() => { Values.Clear(); _loaded = false; _dirty = false; _loadedFrom = null; });

    private static void EnsureLoaded()
    {
        var path = PersistentData.File(FileName);
        if (_loaded && _loadedFrom == path) return;
        Values.Clear();
        _loaded = true;
        _loadedFrom = path;
        _dirty = false;
        if (!File.Exists(path)) return;
        try
        {
            EngineJson.CheckSize(path);
            var root = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
                ?? throw new JsonException("the file does not hold an object");
            // Every entry is an object with a type and a value, as the store writes it: other JSON is another
            // file, and taking it as an empty store would ask the player every question again.
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 2 || entry["value"] is not JsonValue value || entry["type"] is not JsonValue typeNode)
                    throw new JsonException($"the entry \"{key}\" is not a preference");
                var type = typeNode.GetValue<string>();
                switch (type)
                {
                    case "int": Values[key] = (Kind.Int, value.GetValue<int>().ToString(CultureInfo.InvariantCulture)); break;
                    case "float":
                        float f = value.GetValue<float>();
                        if (!float.IsFinite(f)) throw new JsonException($"the float of \"{key}\" is out of range");
                        Values[key] = (Kind.Float, f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    case "string": Values[key] = (Kind.String, value.GetValue<string>()); break;
                    default: throw new JsonException($"the entry \"{key}\" has no kind of preference");
                }
            }
        }
        // Whatever is wrong with the file (a duplicate key, a number out of range, a read error), it is kept for
        // inspection instead of being overwritten on the next save, and the store starts empty.
        catch (Exception e)
        {
            var aside = path + ".unreadable";
            Log.Error($"Preferences: {path} could not be read ({EngineJson.Describe(e)}); kept as {aside}, starting with no preferences");
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            Values.Clear();
        }
    }

    public static bool HasKey(string key) { EnsureLoaded(); return Values.ContainsKey(key); }

    public static void DeleteKey(string key) { EnsureLoaded(); if (Values.Remove(key)) _dirty = true; }

    public static void DeleteAll() { EnsureLoaded(); if (Values.Count > 0) _dirty = true; Values.Clear(); }

    public static void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    /// <summary>Stores a float; an infinity or NaN cannot be written to the file and is refused here, with an error line.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"Preferences: \"{key}\" cannot hold {value.ToString(CultureInfo.InvariantCulture)}; the key keeps its value");
            return;
        }
        Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));
    }
    public static void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    /// <summary>The stored int, or the default when the key is missing or holds another kind.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? int.Parse(v.Value, CultureInfo.InvariantCulture) : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? float.Parse(v.Value, CultureInfo.InvariantCulture) : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Value : defaultValue;
    }

    private static void Set(string key, Kind kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (Values.TryGetValue(key, out var old) && old.Kind == kind && old.Value == value) return;
        Values[key] = (kind, value);
        _dirty = true;
    }

    /// <summary>Writes every key to the file now.</summary>
    public static void Save()
    {
        EnsureLoaded();
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in Values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            JsonNode node = kind switch
            {
                Kind.Int => JsonValue.Create(int.Parse(value, CultureInfo.InvariantCulture)),
                Kind.Float => JsonValue.Create(float.Parse(value, CultureInfo.InvariantCulture)),
                _ => JsonValue.Create(value),
            };
            root[key] = new JsonObject { ["type"] = kind.ToString().ToLowerInvariant(), ["value"] = node };
        }
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        try
        {
            PersistentData.WriteAtomically(PersistentData.File(FileName), bytes);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not be saved: {e.Message}");
            PersistentData.NoteWriteFailure();
        }
    }

    internal static void SaveIfDirty()
    {
        if (_loaded && _dirty) Save();
    }
}
