using engine;

namespace voskador.core;

public interface IEnableable
{
    bool IsEnabled { get; set; }
}

/// <summary>Base of every settings asset; <see cref="Get{SD}"/> finds the first enabled one of a type.</summary>
public abstract class Settings : DataAsset, IEnableable
{
    public bool enabled = true;

    public virtual bool IsEnabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>The first enabled asset of the type in the settings database, else an enabled default (remembered when there is a database).</summary>
    public static SD Get<SD>() where SD : Settings, new()
    {
        var database = SettingsLoader.database;
        if (database is not null)
        {
            foreach (var entry in database.Settings)
                if (entry is SD found && found.enabled) return found;
        }
        var fresh = Create<SD>();
        fresh.enabled = true;
        database?.Settings.Add(fresh);
        return fresh;
    }
}

/// <summary>A data asset holding an authored list of assets.</summary>
public abstract class ScriptableDatabase<T> : DataAsset where T : DataAsset
{
    public List<T> entries = new();

    public abstract List<T> LoadScriptablesFromResources();

    /// <summary>Brings the authored list in line with the assets found under the database's resource path.</summary>
    public void LoadScriptables()
    {
        var found = LoadScriptablesFromResources();
        foreach (var asset in found)
            if (!entries.Contains(asset)) entries.Add(asset);
        entries.RemoveAll(e => e is null || !e.IsAlive || !found.Contains(e));
    }
}

/// <summary>The settings assets of the program, loaded from the resource "Settings Database".</summary>
public class SettingsDatabase : ScriptableDatabase<Settings>
{
    public const string INSTANCE_NAME = "Settings Database";

    [NonSerialized] private List<Settings>? runtimeSettings;

    /// <summary>A copy of the authored entries made on first access; defaults made at run time join it.</summary>
    public List<Settings> Settings => runtimeSettings ??= new List<Settings>(entries);

    public static SettingsDatabase? LoadAsset() => Resources.Load<SettingsDatabase>(INSTANCE_NAME);

    public override List<Settings> LoadScriptablesFromResources()
    {
        var list = new List<Settings>();
        if (LoadAsset() is { } db)
            foreach (var e in db.entries)
                if (e is not null) list.Add(e);
        return list;
    }
}

public static class SettingsLoader
{
    private static bool loaded;
    private static SettingsDatabase? db;

    static SettingsLoader() => EngineHost.RegisterReset(() => { loaded = false; db = null; });

    /// <summary>The settings database, loaded on first use; null when the resource is missing.</summary>
    public static SettingsDatabase? database
    {
        get
        {
            if (!loaded)
            {
                loaded = true;
                db = SettingsDatabase.LoadAsset();
            }
            return db;
        }
    }
}
