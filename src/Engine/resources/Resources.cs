using System.Text;
using System.Text.Json;

namespace engine;

/// <summary>
/// Data assets by name: from code-built registries first, then from "name.json" under the content folder.
/// Loaded assets are cached. A missing or malformed file gives one error line and no asset. An asset is one
/// object whatever type it is asked for: a field that names it as its base type and another that names its
/// own type share it, so that state set at run time (an ad placement's status, say) is seen by both.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object?>> Registries = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, Type), object?> Cache = new();
    // The first object loaded under each name, handed to every later request it can serve.
    private static readonly Dictionary<string, object> Shared = new(StringComparer.Ordinal);
    // The names being read right now, one inside another.
    private static readonly HashSet<string> Loading = new(StringComparer.Ordinal);

    public static string ContentFolder { get; private set; } = DefaultContentFolder();

    private static string DefaultContentFolder() => Path.Combine(AppContext.BaseDirectory, "content");

    internal static void Configure(string? folder) => ContentFolder = folder ?? DefaultContentFolder();

    /// <summary>Registers a code-built asset under a name; the factory runs on the first load.</summary>
    public static void Register(string name, Func<object?> factory)
    {
        Registries[name] = factory;
        Shared.Remove(name);
        foreach (var key in Cache.Keys.Where(k => k.Item1 == name).ToList()) Cache.Remove(key);
    }

    public static bool IsRegistered(string name) => Registries.ContainsKey(name);

    public static T? Load<T>(string name) where T : class => Load(name, typeof(T)) as T;

    public static object? Load(string name, Type type)
    {
        if (Shared.TryGetValue(name, out var shared) && type.IsInstanceOfType(shared)) return shared;
        if (Cache.TryGetValue((name, type), out var cached)) return cached;
        // An asset that names itself, directly or round a loop of references, would be read for ever.
        if (!Loading.Add(name))
        {
            Log.Error($"Resources: '{name}' refers back to itself through the assets it names; the reference is left empty");
            return null;
        }
        object? result = null;
        try
        {
            if (Registries.TryGetValue(name, out var factory))
            {
                try { result = factory(); }
                catch (Exception e) { Log.Exception(e); }
                if (result is not null && !type.IsInstanceOfType(result))
                {
                    Log.Error($"Resources: '{name}' is a {result.GetType().Name}, not a {type.Name}");
                    result = null;
                }
            }
            else result = LoadFile(name, type);
        }
        finally { Loading.Remove(name); }
        Cache[(name, type)] = result;
        if (result is not null) Shared.TryAdd(name, result);
        return result;
    }

    /// <summary>The path of a content file; names that would leave the content folder are refused.</summary>
    public static string? ContentPath(string relative)
    {
        var root = Path.GetFullPath(ContentFolder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The text of a content file, or null (with an error line) when it is missing or unreadable.</summary>
    public static string? LoadText(string relative)
    {
        var path = ContentPath(relative);
        if (path is null) { Log.Error($"Resources: '{relative}' is outside the content folder"); return null; }
        if (!File.Exists(path)) { Log.Error($"Resources: the content file '{relative}' is missing ({path})"); return null; }
        try
        {
            EngineJson.CheckSize(path);
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Resources: the content file '{relative}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes the serialised fields named in the content file "name.json" onto an existing object, such as the view
    /// component of a code-built scene taking its designer values; the other fields keep theirs. A missing or
    /// malformed file gives one error line and leaves the object as it was.
    /// </summary>
    public static bool LoadInto(string name, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var text = LoadText(name + ".json");
        if (text is null) return false;
        try
        {
            // Read into a fresh object first, so that a value of the wrong kind half-way down changes nothing.
            var values = EngineJson.FromJson(text, target.GetType());
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (values is null || doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Resources: the content file '{name}.json' holds no values for {target.GetType().Name}");
                return false;
            }
            foreach (var f in SerializedFields.Of(target.GetType()))
                if (doc.RootElement.TryGetProperty(f.Name, out _)) f.SetValue(target, f.GetValue(values));
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException or InvalidOperationException or MissingMethodException)
        {
            Log.Error($"Resources: the content file '{name}.json' is malformed: {e.Message}");
            return false;
        }
    }

    /// <summary>Names (without ".json") of the content files in a folder of the content tree.</summary>
    public static IReadOnlyList<string> List(string folder)
    {
        var path = ContentPath(folder);
        if (path is null || !Directory.Exists(path)) return Array.Empty<string>();
        return Directory.GetFiles(path, "*.json").Select(f => Path.Combine(folder, Path.GetFileNameWithoutExtension(f)).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
    }

    public static T? LoadFile<T>(string name) where T : class => LoadFile(name, typeof(T)) as T;

    /// <summary>
    /// The asset of the content file "name.json" itself, past any code-built registration of the same name (so that
    /// one can build on the file); read anew each time, not cached. A missing or malformed file gives one error line and nothing.
    /// </summary>
    public static object? LoadFile(string name, Type type)
    {
        var text = LoadText(name + ".json");
        if (text is null) return null;
        try
        {
            var value = EngineJson.FromJson(text, type);
            if (value is null)
            {
                Log.Error($"Resources: the content file '{name}.json' holds no record (it is empty or null)");
                return null;
            }
            if (value is DataAsset asset && string.IsNullOrEmpty(asset.Name) || value is DataAsset { Name: var n } a2 && n == a2.GetType().Name)
                ((DataAsset)value).Name = Path.GetFileName(name);
            return value;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"Resources: the content file '{name}.json' is malformed: {e.Message}");
            return null;
        }
    }

    internal static void Reset()
    {
        Registries.Clear();
        Cache.Clear();
        Shared.Clear();
        Loading.Clear();
    }
}
