using engine;
using pomdrift.shaders;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.character;

/// <summary>
/// Turns the material names of skins and of the skin settings into materials. A name that names no material
/// asset is one error line and falls back to the default, and a missing default to the plain creature skin, so
/// a creature is never drawn without its look.
/// </summary>
public static class PomletMaterials
{
    public static SkinsSettings Settings => voskador.core.Settings.Get<SkinsSettings>();

    /// <summary>The asset of <paramref name="name"/>, else of <paramref name="fallback"/>, else the built-in skin.</summary>
    public static MaterialAsset Resolve(string? name, string? fallback)
    {
        PomletShaders.Register();
        if (!string.IsNullOrEmpty(name))
        {
            if (Resources.Load<MaterialAsset>(name) is { } named) return named;
            Vosklogger.Error(PomletCharacter.LOG, "No material \"" + name + "\"; using the default one");
        }
        if (!string.IsNullOrEmpty(fallback) && Resources.Load<MaterialAsset>(fallback) is { } byDefault) return byDefault;
        return BuiltIn;
    }

    /// <summary>
    /// <paramref name="current"/> reset to the asset's values, or a new material when there is none yet: an object
    /// keeps one material through every change of look.
    /// </summary>
    public static Material Renew(Material? current, string? name, string? fallback)
    {
        var asset = Resolve(name, fallback);
        if (current is null) return asset.Instantiate();
        asset.ApplyTo(current);
        return current;
    }

    private static MaterialAsset? builtIn;

    static PomletMaterials() => EngineHost.RegisterReset(() => builtIn = null);

    /// <summary>The creature's skin with the shader's own defaults: what is drawn when the content names no material.</summary>
    private static MaterialAsset BuiltIn
    {
        get
        {
            if (builtIn is not null) return builtIn;
            var m = DataAsset.Create<MaterialAsset>("Pomlet Skin (built-in)");
            m.shader = PomletShaders.SKIN;
            m.floats.Add(new MaterialAsset.FloatValue { name = "_Gloss", value = 0.6f });
            m.floats.Add(new MaterialAsset.FloatValue { name = "_Specular", value = 1f });
            m.floats.Add(new MaterialAsset.FloatValue { name = "_Rim", value = 0.5f });
            m.colors.Add(new MaterialAsset.ColorValue { name = "_RimColor", value = Color.White });
            return builtIn = m;
        }
    }
}
