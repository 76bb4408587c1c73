using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.character;

/// <summary>
/// The light creatures are shown under outside a run: the menu's lighting preset and a warm key light from
/// above, behind the viewer's left shoulder, that puts the glossy highlight high on the creature's left.
/// </summary>
public static class PomletStage
{
    public const string MENU_LIGHTING = "character/MenuLighting";

    public static readonly Color SunColor = new(1f, 0.96f, 0.9f);
    public const float SunIntensity = 0.62f;

    /// <summary>Applies the menu's lighting and puts its key light into the scene, aimed for a camera.</summary>
    public static Light ApplyMenuLight(Transform camera)
    {
        if (Resources.Load<EnvironmentLightingSettings>(MENU_LIGHTING) is { } preset) preset.Apply();
        else Vosklogger.Error(PomletCharacter.LOG, "No menu lighting \"" + MENU_LIGHTING + "\"; the scene keeps its own");
        var sun = new SceneObject("Menu Light");
        var light = sun.AddComponent<Light>();
        light.Color = SunColor;
        light.Intensity = SunIntensity;
        var direction = Vector3.Normalize(camera.Forward * 0.6f + camera.Right * 0.6f - camera.Up * 0.75f);
        sun.Transform.Rotation = MathUtil.LookRotation(direction, camera.Up);
        RenderSettings.Sun = light;
        return light;
    }
}
