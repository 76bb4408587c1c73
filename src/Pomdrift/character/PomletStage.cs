using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.character;

/// <summary>
/// The light creatures are shown under outside a run: the menu's lighting preset and a warm key light from
/// above, behind the viewer's left shoulder, that puts the glossy highlight high on the creature's left. Either
/// into the scene (a menu) or as a camera's own lighting (a creature drawn apart, in a picture).
/// </summary>
public static class PomletStage
{
    public const string MENU_LIGHTING = "character/MenuLighting";

    public static readonly Color KeyColor = new(1f, 0.96f, 0.9f);
    public const float KeyIntensity = 0.62f;

    private static EnvironmentLightingSettings? Preset()
    {
        var preset = Resources.Load<EnvironmentLightingSettings>(MENU_LIGHTING);
        if (preset is null) Vosklogger.Error(PomletCharacter.LOG, "No menu lighting \"" + MENU_LIGHTING + "\"");
        return preset;
    }

    /// <summary>Where the key light travels, for a camera.</summary>
    public static Vector3 KeyDirection(Transform camera) =>
        Vector3.Normalize(camera.Forward * 0.6f + camera.Right * 0.6f - camera.Up * 0.75f);

    /// <summary>Applies the menu's lighting and puts its key light into the scene, aimed for a camera.</summary>
    public static Light ApplyMenuLight(Transform camera)
    {
        Preset()?.Apply();
        var key = new SceneObject("Menu Light");
        var light = key.AddComponent<Light>();
        light.Color = KeyColor;
        light.Intensity = KeyIntensity;
        key.Transform.Rotation = MathUtil.LookRotation(KeyDirection(camera), camera.Up);
        RenderSettings.Sun = light;
        return light;
    }

    /// <summary>The same light as a camera's own, leaving the scene's lighting alone.</summary>
    public static SceneLighting MenuLighting(Transform camera)
    {
        var lighting = new SceneLighting
        {
            GradientAmbient = true,
            AmbientSky = new Color(0.66f, 0.64f, 0.78f),
            AmbientEquator = new Color(0.55f, 0.47f, 0.58f),
            AmbientGround = new Color(0.42f, 0.3f, 0.38f),
            LightDirection = KeyDirection(camera),
            LightColor = KeyColor * KeyIntensity,
        };
        if (Preset() is { } p)
        {
            float k = p.ambientIntensityMultiplier;
            lighting.GradientAmbient = p.ambientSource is AmbientMode.Trilight or AmbientMode.Skybox;
            lighting.AmbientSky = (p.ambientSource == AmbientMode.Flat ? p.ambientColor : p.skyColor) * k;
            lighting.AmbientEquator = p.equatorColor * k;
            lighting.AmbientGround = p.groundColor * k;
        }
        lighting.LightColor.A = 1f;
        return lighting;
    }
}
