using engine;
using voskador.core;

namespace pomdrift;

/// <summary>
/// One feature of the game as the program registers it: the scenes it builds, the object templates of its
/// template screens, code-built resources, and its content folder <c>content/&lt;Folder&gt;/</c>, which holds the
/// rest of its designer data:
/// <list type="bullet">
/// <item><c>screens.json</c>: its screen templates and their defaults, joined to the resource "Screens";</item>
/// <item><c>settings/*.json</c>: its settings assets, joined to the resource "Settings Database";</item>
/// <item><c>localization/&lt;Language&gt;.json</c>: its texts, merged key by key into the language files;</item>
/// <item><c>sounds/*.json</c>: its sounds, joined to the resource "Sound Database".</item>
/// </list>
/// Each feature folder of the game has one static entry that returns its <see cref="Feature"/>; the game's feature
/// list in <see cref="PomdriftContent"/> names the entries.
/// </summary>
public sealed class Feature
{
    public Feature(string folder)
    {
        if (folder.Length == 0 || folder.StartsWith('/') || folder.EndsWith('/') || folder.Contains('\\') || folder.Contains(".."))
            throw new ArgumentException($"\"{folder}\" is not a content folder of a feature (a relative path such as \"game/level\")", nameof(folder));
        Folder = folder;
    }

    /// <summary>The feature's folder in the content tree, as in the source tree ("splash", "game/level").</summary>
    public string Folder { get; }

    /// <summary>The scenes the feature builds, by name; they are registered in this order.</summary>
    public List<(string name, Action<Scene> build)> Scenes { get; init; } = new();

    /// <summary>The object templates of the feature's template screens, one builder per screen type.</summary>
    public List<ScreenTemplate> Templates { get; init; } = new();

    /// <summary>Registers what else the feature builds in code (object templates read by name, for instance).</summary>
    public Action? Resources { get; init; }

    public override string ToString() => Folder;
}

/// <summary>
/// Builds the object template of one type of template screen from the screen's authored values, once the
/// screen templates are read: the screen's data names the values, the code builds the objects.
/// </summary>
public sealed class ScreenTemplate
{
    private readonly Action<ScreenModel> build;

    private ScreenTemplate(Type screenType, Action<ScreenModel> build)
    {
        ScreenType = screenType;
        this.build = build;
    }

    public Type ScreenType { get; }

    /// <summary>A builder for the screens of type <typeparamref name="S"/> (not its subtypes): it sets the screen's object template.</summary>
    public static ScreenTemplate For<S>(Action<S> build) where S : ScreenModel => new(typeof(S), s => build((S)s));

    public void Build(ScreenModel screen) => build(screen);
}
