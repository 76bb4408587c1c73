using engine;
using voskador.core;

namespace pomdrift.skins;

/// <summary>A group of skins shown together in the gallery.</summary>
public class Theme : ScriptableModel
{
    /// <summary>Localisation key of the theme's name.</summary>
    public string themeName = "";
    public string image = "";
    public Color themeColor = Color.White;
    public List<PomletSkin> skins = new();

    public event Action<Theme>? OnSelected;

    /// <summary>The key of the theme's name (the localisation service turns it into text).</summary>
    public string ThemeName => themeName;
    public string Image => image;
    public Color Color => themeColor;
    public IReadOnlyList<PomletSkin> Skins => skins;

    public void Select() => OnSelected?.Invoke(this);
}
