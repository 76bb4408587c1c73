using System.Numerics;
using engine;
using pomdrift.shaders;
using pomdrift.skins;
using pomdrift.skins.profile;
using voskador.core;

namespace pomdrift.character;

/// <summary>
/// Dresses the creature in its skin: the skin's material on the body, the shiny look (sparkles around it and the
/// rainbow sheen on it) for a skin the player owns as a shiny, the skin's effect objects, and the larger body of
/// the big power.
/// </summary>
public class PomletSkinBehaviour : ModelBehaviour<PomletCharacter>
{
    public const float BIG_SCALE = 1.5f;

    public Mesh? hdMesh;
    public Mesh? sdMesh;
    public SceneObject? shinyParticles;
    public MeshRenderer? pomletRenderer;
    public List<SceneObject> skinEffects = new();

    private Action? onSkinChanged, onShow, onHide;
    private bool shiny;

    // A soft body on the renderer makes the creature's own detailed and light meshes.
    protected override void OnCreate()
    {
        if (pomletRenderer?.GetComponent<PomletBody>() is { } body)
        {
            hdMesh = body.HighMesh;
            sdMesh = body.LowMesh;
        }
    }

    protected override void OnModelSet()
    {
        model!.Renderer = pomletRenderer;
        Refresh();
    }

    protected override void OnWireModel()
    {
        onSkinChanged ??= Refresh;
        onShow ??= Show;
        onHide ??= Hide;
        model!.OnSkinChanged += onSkinChanged;
        model.OnShow += onShow;
        model.OnHide += onHide;
    }

    protected override void OnUnwireModel()
    {
        model!.OnSkinChanged -= onSkinChanged;
        model.OnShow -= onShow;
        model.OnHide -= onHide;
    }

    private void Refresh()
    {
        Vosklogger.Info(PomletCharacter.LOG, "Skin behaviour update skin " + model?.Skin?.Name);
        UpdateMaterials();
        UpdateShinyness();
        InstanciateSkinEffects();
    }

    public void UpdateMaterials()
    {
        if (pomletRenderer is not null && model is not null) pomletRenderer.Material = model.Material;
    }

    public void UpdateShinyness()
    {
        var skin = model?.Skin;
        shiny = skin is not null && skin.IsShiny();
        shinyParticles?.SetActive(shiny);
        model?.Material?.SetFloat(PomletShaders.RAINBOW, shiny ? 1f : 0f);
    }

    public void InstanciateSkinEffects()
    {
        foreach (var effect in skinEffects)
            if (effect is not null && effect.IsAlive) SceneObject.Destroy(effect);
        skinEffects.Clear();
        var skin = model?.Skin;
        if (skin is null) return;
        foreach (var name in skin.effects)
        {
            var template = PomletSkinEffects.Get(name);
            if (template is null) continue;
            var effect = SceneObject.Instantiate(template, Transform);
            skinEffects.Add(effect);
        }
        Transform.LocalScale = model!.HasSpecialPower && skin.Power == SkinPower.big ? new Vector3(BIG_SCALE) : Vector3.One;
    }

    public void Show()
    {
        if (pomletRenderer is not null) pomletRenderer.Enabled = true;
        foreach (var effect in skinEffects) effect?.SetActive(true);
        UpdateShinyness();
    }

    public void Hide()
    {
        if (pomletRenderer is not null) pomletRenderer.Enabled = false;
        foreach (var effect in skinEffects) effect?.SetActive(false);
        shinyParticles?.SetActive(false);
    }

    public void SetHighQuality()
    {
        if (pomletRenderer is not null && hdMesh is not null) pomletRenderer.Mesh = hdMesh;
    }

    public void SetLowQuality()
    {
        if (pomletRenderer is not null && sdMesh is not null) pomletRenderer.Mesh = sdMesh;
    }

    // The sheen and the glitter drift slowly while the shiny look shows.
    protected override void OnUpdate()
    {
        if (shiny && model?.Material is { } m) m.SetFloat(PomletShaders.SHINE_TIME, Time.TimeSinceStart);
    }
}
