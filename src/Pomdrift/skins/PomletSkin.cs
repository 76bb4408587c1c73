using engine;
using voskador.core;
using voskador.modules.economy;

namespace pomdrift.skins;

/// <summary>
/// One look of the creature, an economy item whose id names it in the catalogue, the saves and the profile.
/// Materials, the promotional picture and the effect templates are named by their asset names; the
/// renderer resolves them (an empty name means the catalogue's default).
/// </summary>
public class PomletSkin : Item
{
    public bool onlyShiny;
    /// <summary>How the skin's texture is drawn; the texture itself is made from it on first use.</summary>
    public SkinTextureDescription texture = new();
    public Color color = Color.White;
    public string gameMaterial = "";
    public string galleryMaterial = "";
    public string deathMaterial = "";
    public SkinPower power;
    public int goldValue;
    public string promotionalImage = "";
    public string shortPowerKey = "";
    public bool availableInGatcha;
    public bool onlyShinyInGatcha;
    public List<string> effects = new();

    [NonSerialized] private Texture? generated;

    public bool OnlyShiny => onlyShiny;
    public Theme? Theme => Services.Get<SkinsService>().GetTheme(this);
    public Texture Texture => generated ??= SkinTextures.Generate(texture, Name);
    public SkinTextureDescription TextureDescription => texture;
    public Color Color => color;
    public SkinPower Power => power;
    public string PowerKey => SkinPowerUtility.GetText(power);
    public int GoldValue => goldValue;
    public string PromotionalImage => promotionalImage;
    public string ShortPowerKey => shortPowerKey;
    public bool AvailableInGatcha => availableInGatcha;
    public bool OnlyShinyInGatcha => onlyShinyInGatcha;
    public IReadOnlyList<string> Effects => effects;
}
