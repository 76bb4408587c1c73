using System.Text.Json;
using engine;
using voskador.core;
using voskador.modules.localization;
using voskador.modules.sound;

namespace pomdrift;

/// <summary>
/// Registers the features and assembles the resources they share from their content folders, in feature order,
/// on top of what the content root holds for the framework and for every feature: "Settings Database.json",
/// "Sound Database.json" and the language files of <c>localization/</c>. A feature never edits those shared files.
/// A malformed file, or a key, screen or sound that two files both declare, gives one error line naming the files;
/// the first declaration is kept and the rest of the content still loads.
/// </summary>
public static class FeatureContent
{
    public const string SCREENS_FILE = "screens.json";
    public const string SETTINGS_FOLDER = "settings";
    public const string TEXTS_FOLDER = "localization";
    public const string SOUNDS_FOLDER = "sounds";

    /// <summary>Registers the features' scenes in order, then the shared resources built from their content, then their own resources.</summary>
    public static void Register(IReadOnlyList<Feature> features)
    {
        foreach (var feature in features)
            foreach (var (name, build) in feature.Scenes)
                SceneManager.Register(name, build);
        Resources.Register(ScreenTemplates.INSTANCE_NAME, () => BuildScreens(features));
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => BuildSettings(features));
        if (HasSounds(features)) Resources.Register(SoundDatabase.SOUND_DATABASE_INSTANCE, () => BuildSounds(features));
        foreach (var language in LanguagesWithFeatureTexts(features))
            Resources.Register(TEXTS_FOLDER + "/" + language, () => BuildLanguage(language, features));
        foreach (var feature in features) feature.Resources?.Invoke();
    }

    /// <summary>The screen templates of every feature's "screens.json", with the object templates its builders make.</summary>
    public static ScreenTemplates BuildScreens(IReadOnlyList<Feature> features)
    {
        var db = DataAsset.Create<ScreenTemplates>(ScreenTemplates.INSTANCE_NAME);
        var declaredIn = new Dictionary<(string key, Type type), string>();
        foreach (var feature in features)
        {
            var path = feature.Folder + "/" + SCREENS_FILE;
            if (!Exists(path)) continue;
            var text = Resources.LoadText(path);
            if (text is null) continue;
            ScreenTemplates? file;
            try { file = EngineJson.FromJson<ScreenTemplates>(text); }
            catch (Exception e) when (IsContentFault(e))
            {
                Log.Error($"Content: the screen templates in {path} are malformed ({e.Message}); the screens of \"{feature}\" are left out");
                continue;
            }
            if (file is null) continue;
            foreach (var screen in file.entries)
            {
                if (screen is null) continue;
                if (FirstDeclaration(declaredIn, (screen.key, screen.GetType()), path, $"the screen \"{screen.key}\" ({screen.GetType().Name})"))
                    db.entries.Add(screen);
            }
        }
        var builders = new Dictionary<Type, (ScreenTemplate builder, Feature owner)>();
        foreach (var feature in features)
            foreach (var template in feature.Templates)
            {
                if (builders.TryGetValue(template.ScreenType, out var first))
                {
                    Log.Error($"Content: \"{feature}\" and \"{first.owner}\" both build the object template of {template.ScreenType.Name}; keeping \"{first.owner}\"");
                    continue;
                }
                builders[template.ScreenType] = (template, feature);
            }
        foreach (var screen in db.entries)
        {
            if (!builders.TryGetValue(screen.GetType(), out var entry)) continue;
            try { entry.builder.Build(screen); }
            catch (Exception e)
            {
                Log.Error($"Content: the object template of the screen \"{screen.key}\" could not be built: {e}");
            }
        }
        return db;
    }

    /// <summary>The settings database of the content root, then every feature's settings assets.</summary>
    public static SettingsDatabase BuildSettings(IReadOnlyList<Feature> features)
    {
        var db = Resources.LoadFile<SettingsDatabase>(SettingsDatabase.INSTANCE_NAME) ?? DataAsset.Create<SettingsDatabase>(SettingsDatabase.INSTANCE_NAME);
        foreach (var feature in features)
            foreach (var name in Resources.List(feature.Folder + "/" + SETTINGS_FOLDER))
                if (Resources.Load<Settings>(name) is { } settings) db.entries.Add(settings);
        return db;
    }

    /// <summary>The sound database of the content root (none is fine), then every feature's sounds; one sound per name.</summary>
    public static SoundDatabase BuildSounds(IReadOnlyList<Feature> features)
    {
        const string root = SoundDatabase.SOUND_DATABASE_INSTANCE;
        var db = (Exists(root + ".json") ? Resources.LoadFile<SoundDatabase>(root) : null) ?? DataAsset.Create<SoundDatabase>(root);
        var declaredIn = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var sound in db.sounds)
            if (sound is not null) declaredIn.TryAdd(sound.Name, root + ".json");
        foreach (var feature in features)
            foreach (var name in Resources.List(feature.Folder + "/" + SOUNDS_FOLDER))
            {
                if (Resources.Load<Sound>(name) is { } sound && FirstDeclaration(declaredIn, sound.Name, name + ".json", $"the sound \"{sound.Name}\""))
                    db.sounds.Add(sound);
            }
        return db;
    }

    /// <summary>The language file of the content root with every feature's texts of that language merged in, key by key.</summary>
    public static LanguageFile? BuildLanguage(string language, IReadOnlyList<Feature> features)
    {
        var rootName = TEXTS_FOLDER + "/" + language;
        var file = Resources.LoadFile<LanguageFile>(rootName);
        if (file is null) return null;
        var declaredIn = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in file.translations)
            if (t?.key is not null) declaredIn.TryAdd(t.key, rootName + ".json");
        foreach (var feature in features)
        {
            var name = feature.Folder + "/" + TEXTS_FOLDER + "/" + language;
            if (!Exists(name + ".json")) continue;
            if (Resources.LoadFile<LanguageFile>(name) is not { } texts) continue;
            if (texts.language != file.language)
            {
                Log.Error($"Content: {name}.json holds {texts.language} texts, not {file.language}; they are left out");
                continue;
            }
            foreach (var t in texts.translations)
            {
                if (t?.key is not null && FirstDeclaration(declaredIn, t.key, name + ".json", $"the text key \"{t.key}\""))
                    file.translations.Add(t);
            }
        }
        return file;
    }

    /// <summary>The languages some feature has texts for; one without a language file at the content root is reported and left out.</summary>
    private static List<string> LanguagesWithFeatureTexts(IReadOnlyList<Feature> features)
    {
        var languages = new List<string>();
        foreach (var feature in features)
            foreach (var name in Resources.List(feature.Folder + "/" + TEXTS_FOLDER))
            {
                var language = Path.GetFileName(name);
                if (languages.Contains(language)) continue;
                if (!Exists(TEXTS_FOLDER + "/" + language + ".json"))
                {
                    Log.Error($"Content: {name}.json has no language file {TEXTS_FOLDER}/{language}.json at the content root; its texts are left out");
                    continue;
                }
                languages.Add(language);
            }
        return languages;
    }

    /// <summary>Records where a key is declared; a second declaration is reported with both files and refused.</summary>
    private static bool FirstDeclaration<K>(Dictionary<K, string> declaredIn, K key, string file, string what) where K : notnull
    {
        if (declaredIn.TryGetValue(key, out var first))
        {
            Log.Error($"Content: {what} of {file} is also in {first}; keeping the one in {first}");
            return false;
        }
        declaredIn[key] = file;
        return true;
    }

    private static bool HasSounds(IReadOnlyList<Feature> features)
    {
        foreach (var feature in features)
            if (Resources.List(feature.Folder + "/" + SOUNDS_FOLDER).Count > 0) return true;
        return false;
    }

    private static bool Exists(string relative) => Resources.ContentPath(relative) is { } path && File.Exists(path);

    private static bool IsContentFault(Exception e) =>
        e is JsonException or FormatException or InvalidCastException or ArgumentException or InvalidOperationException or OverflowException;
}
