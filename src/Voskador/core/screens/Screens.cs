/*
 * Finds screen templates in a resource asset and keeps a registry of the live screens made from
 * them. A Get call picks a template, looks for an instance under the template's key and the
 * requested type, and otherwise goes on to Instantiate, which clones the template or creates a
 * blank screen, then registers it. The dictionary decides what is registered, and the public list
 * is refilled from it after each change. A destroyed screen leaves through Release, and the
 * engine's reset hook empties the shared state. The nested test helpers and the attribute describe
 * and build the scene objects for trying one screen alone.
 */
using engine;

namespace voskador.core;

/// <summary>The screen templates, loaded from the resource "Screens".</summary>
public class ScreenTemplates : ScriptableDatabase<ScreenModel>
{
    public const string INSTANCE_NAME = "Screens";

    public IReadOnlyList<ScreenModel> Templates => entries;

    public static ScreenTemplates? LoadAsset() => Resources.Load<ScreenTemplates>(INSTANCE_NAME);

    public override List<ScreenModel> LoadScriptablesFromResources()
    {
        var list = new List<ScreenModel>();
        // A missing asset gives an empty list and null entries are dropped, so LoadScriptables in
        // the base compares real assets only.
        if (LoadAsset() is { } db)
            foreach (var e in db.entries)
                if (e is not null) list.Add(e);
        return list;
    }
}

/// <summary>The screen registry: one live clone per key and type, made from the templates on first request.</summary>
public static class Screens
{
    public sealed class ScreenHash
    {
        /// <summary>
        /// The hash code is computed from id and type on each call, so neither may change while
        /// this object is a dictionary key, or its entry can no longer be found.
        /// </summary>
        public string id = "";
        public Type type;

        public ScreenHash(string? id, Type type)
        {
            // The ordinal comparer throws when asked to hash null, so a null id is replaced here.
            this.id = id ?? "";
            this.type = type;
        }

        /// <summary>
        /// Equal hash codes are not enough: the id and the exact type must match too, so one key
        /// used by two screen types gives two entries.
        /// </summary>
        public override bool Equals(object? obj) =>
            obj is ScreenHash other && other.GetHashCode() == GetHashCode() && string.Equals(other.id, id, StringComparison.Ordinal) && other.type == type;

        public override int GetHashCode() => HashCode.Combine(StringComparer.Ordinal.GetHashCode(id), type);

        /// <summary>
        /// String hashing is seeded per process, so this text differs between runs and cannot serve
        /// as a saved identifier.
        /// </summary>
        public override string ToString() => GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static bool loaded;
    private static ScreenTemplates? database;
    /// <summary>
    /// Keyed by ScreenModel.Hash, which is built from the screen's current key and type. A
    /// registered screen must keep its key, because Release computes the hash afresh to find the
    /// entry.
    /// </summary>
    private static readonly Dictionary<ScreenHash, ScreenModel> instances = new();
    private static readonly List<ScreenModel> instancesList = new();

    static Screens() => EngineHost.RegisterReset(() =>
    {
        loaded = false;
        database = null;
        instances.Clear();
        instancesList.Clear();
    });

    private static ScreenTemplates? Database
    {
        get
        {
            if (!loaded)
            {
                // Set before the load, so a missing resource is looked up once and the null result
                // is kept until the reset.
                loaded = true;
                database = ScreenTemplates.LoadAsset();
            }
            return database;
        }
    }

    /// <summary>
    /// The live list, not a copy: RebuildList clears and refills it, so a loop that may create or
    /// release screens needs its own copy, as in UnloadAll.
    /// </summary>
    public static IReadOnlyList<ScreenModel> Instances => instancesList;

    public static S Get<S>() where S : ScreenModel, new() => Get(GetTemplate<S>());

    /// <summary>
    /// When no template of type S has this key, the lookup gives null and the screen is registered
    /// under the type's name: Get&lt;Menu&gt;("Other") without such a template yields the screen
    /// keyed "Menu".
    /// </summary>
    public static S Get<S>(string templateName) where S : ScreenModel, new() => Get(GetTemplate<S>(templateName));

    public static S Get<S>(S? template) where S : ScreenModel, new()
    {
        var id = template is not null ? template.key : typeof(S).Name;
        if (instances.TryGetValue(new ScreenHash(id, typeof(S)), out var existing)) return (S)existing;
        return Instantiate(template);
    }

    public static S? GetTemplate<S>() where S : ScreenModel
    {
        var db = Database;
        if (db is null) return null;
        // The type test also accepts subclasses of S and passes over null entries; with several
        // matches the first in the list wins.
        foreach (var t in db.entries)
            if (t is S s) return s;
        return null;
    }

    public static S? GetTemplate<S>(string key) where S : ScreenModel
    {
        var db = Database;
        if (db is null) return null;
        foreach (var t in db.entries)
            if (t is S s && s.key == key) return s;
        return null;
    }

    public static ScreenModel? GetTemplate(string key)
    {
        var db = Database;
        if (db is null) return null;
        foreach (var t in db.entries)
            if (t is not null && t.key == key) return t;
        return null;
    }

    /// <summary>Makes and registers a new instance, replacing one registered under the same hash.</summary>
    public static S Instantiate<S>(S? template) where S : ScreenModel, new()
    {
        S instance;
        if (template is not null)
        {
            instance = template.Clone<S>();
            instance.key = template.key;
        }
        else
        {
            instance = DataAsset.Create<S>();
            instance.key = typeof(S).Name;
        }
        // The key must be set by now, since Hash is built from it.
        instances[instance.Hash] = instance;
        RebuildList();
        return instance;
    }

    public static void Release(ScreenModel screenModel)
    {
        if (screenModel is null) return;
        if (instances.Remove(screenModel.Hash)) RebuildList();
    }

    /// <summary>Cancels and unloads every registered screen that is not unloaded, one after another.</summary>
    public static async Task UnloadAll()
    {
        // Loops over a copy, because a screen created or released during the awaits rebuilds
        // instancesList and would break the enumeration.
        foreach (var screen in instancesList.ToArray())
        {
            if (screen.State == ScreenState.Unloaded) continue;
            // Acts only on an executing screen and leaves it Loaded, so UnloadAsync then has
            // nothing to cancel.
            await screen.CancelAsync();
            await screen.UnloadAsync();
        }
    }

    private static void RebuildList()
    {
        instancesList.Clear();
        foreach (var s in instances.Values) instancesList.Add(s);
    }

    /// <summary>Helpers for running one screen alone.</summary>
    public static class Test
    {
        /// <summary>
        /// Complete is -1, which has every bit set, so each flag test in CreateTestSetup passes.
        /// Camera with AudioListener is 5: 5 &amp; 1 and 5 &amp; 4 are non-zero, 5 &amp; 2 is zero.
        /// </summary>
        [Flags]
        public enum Setup { None = 0, Camera = 1, EventSystem = 2, AudioListener = 4, Complete = -1 }

        /// <summary>Creates what the setup flags ask for, then the listed components, each on an object of its own.</summary>
        public static void CreateTestSetup(Setup setup, Type[]? components)
        {
            if ((setup & Setup.Camera) != 0) CreateCamera();
            if ((setup & Setup.EventSystem) != 0) CreateEventSystem();
            if ((setup & Setup.AudioListener) != 0) CreateAudioListener();
            if (components is null) return;
            foreach (var type in components) CreateComponent(type);
        }

        public static Camera? CreateCamera() => CreateComponent<Camera>();

        public static AudioListener? CreateAudioListener() => CreateComponent<AudioListener>();

        /// <summary>The platform's event system is shared; a scene's claim on it stands for the scene's own.</summary>
        public static SceneEventSystem? CreateEventSystem() => CreateComponent<SceneEventSystem>();

        public static C? CreateComponent<C>() where C : Component => CreateComponent(typeof(C)) as C;

        /// <summary>A new object "Test" + type name carrying a component of the type; nothing for a type that is not a component.</summary>
        public static Component? CreateComponent(Type? type)
        {
            if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract) return null;
            var obj = new SceneObject("Test" + type.Name);
            return obj.AddComponent(type);
        }
    }
}

/// <summary>What a screen's stand-alone test needs.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScreenTestAttribute : Attribute
{
    public Type? targetScreen;
    public Screens.Test.Setup testSetup;
    public Type[]? components;

    /// <summary>
    /// Leaves the target and the components null and the setup None; the public fields can still be
    /// given as named arguments where the attribute is applied.
    /// </summary>
    public ScreenTestAttribute() { }

    public ScreenTestAttribute(Screens.Test.Setup testSetup, params Type[] components)
    {
        this.testSetup = testSetup;
        this.components = components;
    }

    public ScreenTestAttribute(Type targetScreen, Screens.Test.Setup testSetup, params Type[] components)
    {
        this.targetScreen = targetScreen;
        this.testSetup = testSetup;
        this.components = components;
    }
}
