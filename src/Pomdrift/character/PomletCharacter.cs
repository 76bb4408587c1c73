using engine;
using pomdrift.shaders;
using pomdrift.skins;
using pomdrift.skins.profile;
using voskador.core;

namespace pomdrift.character;

/// <summary>
/// The one model of every pomlet on screen (run, menu, gallery, reward popups): the skin it wears, whether the
/// skin's power acts, its material, the face it makes, and requests to show or hide it. Views bind to it.
/// </summary>
public class PomletCharacter : Model
{
    public enum PomletFace
    {
        Smile = 1,
        Blink = 2,
        Hit = 3,
        Dead = 4,
        Sleep = 5,
    }

    public const string LOG = "PomletCharacter";

    /// <summary>The texture property that carries the skin's texture.</summary>
    public const string SKIN_TEXTURE = PomletShaders.HEIGHT_MAP;

    protected PomletSkin? skin;
    public event Action? OnSkinChanged;
    protected bool forceHasPower;
    public MeshRenderer? Renderer;
    public Material? Material;
    public event Action? OnShow;
    public event Action? OnHide;
    protected PomletFace face;
    public event Action<PomletFace>? OnFaceChanged;

    public PomletSkin? Skin => skin;

    /// <summary>The skin's power acts: forced (a challenge), or the skin is owned as a shiny.</summary>
    public bool HasSpecialPower => forceHasPower || skin is not null && skin.HasSpecialPower();

    public PomletFace Face
    {
        get => face;
        set
        {
            if (face == value) return;
            face = value;
            OnFaceChanged?.Invoke(value);
        }
    }

    /// <summary>Wears a skin, owned or not (nothing is checked or saved), and tells the views.</summary>
    public void ChangeSkin(PomletSkin? newSkin, bool forcePower)
    {
        Vosklogger.Debug(LOG, "ChangeSkin " + newSkin?.Name);
        skin = newSkin;
        forceHasPower = forcePower;
        UpdateMaterials();
        OnSkinChanged?.Invoke();
    }

    /// <summary>
    /// The skin's menu material with the skin's texture. The character keeps one material and resets it to the
    /// new skin's values, rather than making one per change.
    /// </summary>
    public virtual void UpdateMaterials()
    {
        if (skin is null) return;
        Vosklogger.Debug(LOG, "InstanciateMaterials " + skin.Name);
        Material = PomletMaterials.Renew(Material, skin.galleryMaterial, PomletMaterials.Settings.defaultGalleryMaterial);
        Material.SetTexture(SKIN_TEXTURE, skin.Texture);
    }

    public void Show() => OnShow?.Invoke();

    public void Hide() => OnHide?.Invoke();
}
