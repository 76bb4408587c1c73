namespace engine;

public enum AmbientMode { Skybox, Trilight, Flat, Custom }
public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }
public enum DefaultReflectionMode { Skybox, Custom }

/// <summary>
/// The scene's environment: ambient light, fog, sky and sun. The lit shaders read it every frame, so presets can
/// write it and blend it over time. Ambient "Skybox" lights like the gradient (our sky is a colour gradient);
/// "Custom" like "Flat". Fields without a visible effect here are kept so presets round-trip.
/// </summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        Reset();
        EngineHost.RegisterReset(Reset);
    }

    public static AmbientMode AmbientMode { get; set; }
    public static float AmbientIntensity { get; set; }
    public static Color AmbientSkyColor { get; set; }
    public static Color AmbientEquatorColor { get; set; }
    public static Color AmbientGroundColor { get; set; }

    /// <summary>The flat ambient colour: the same value as <see cref="AmbientSkyColor"/>.</summary>
    public static Color AmbientLight { get => AmbientSkyColor; set => AmbientSkyColor = value; }

    public static bool Fog { get; set; }
    public static FogMode FogMode { get; set; }
    public static Color FogColor { get; set; }
    public static float FogDensity { get; set; }
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; }

    /// <summary>What a camera clearing to the sky shows.</summary>
    public static Color SkyColor { get; set; }
    public static Material? Skybox { get; set; }

    /// <summary>The directional light of the scene; null uses the first active <see cref="Light"/>.</summary>
    public static Light? Sun { get; set; }

    public static DefaultReflectionMode DefaultReflectionMode { get; set; }
    public static int DefaultReflectionResolution { get; set; }
    public static float ReflectionIntensity { get; set; }
    public static int ReflectionBounces { get; set; }
    public static Texture? CustomReflection { get; set; }
    public static Color SubtractiveShadowColor { get; set; }
    public static float HaloStrength { get; set; }
    public static float FlareFadeSpeed { get; set; }
    public static float FlareStrength { get; set; }

    public static void Reset()
    {
        AmbientMode = AmbientMode.Trilight;
        AmbientIntensity = 1f;
        AmbientSkyColor = new Color(0.212f, 0.227f, 0.259f);
        AmbientEquatorColor = new Color(0.114f, 0.125f, 0.133f);
        AmbientGroundColor = new Color(0.047f, 0.043f, 0.035f);
        Fog = false;
        FogMode = FogMode.ExponentialSquared;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        SkyColor = new Color(0.19f, 0.3f, 0.47f);
        Skybox = null;
        Sun = null;
        DefaultReflectionMode = DefaultReflectionMode.Skybox;
        DefaultReflectionResolution = 128;
        ReflectionIntensity = 1f;
        ReflectionBounces = 1;
        CustomReflection = null;
        SubtractiveShadowColor = new Color(0.42f, 0.478f, 0.627f);
        HaloStrength = 0.5f;
        FlareFadeSpeed = 3f;
        FlareStrength = 1f;
    }

    /// <summary>The lit shaders' uniforms as they stand now, with the given light.</summary>
    public static SceneLighting Capture(Light? light)
    {
        var s = new SceneLighting
        {
            GradientAmbient = AmbientMode is AmbientMode.Trilight or AmbientMode.Skybox,
            AmbientSky = AmbientSkyColor * AmbientIntensity,
            AmbientEquator = AmbientEquatorColor * AmbientIntensity,
            AmbientGround = AmbientGroundColor * AmbientIntensity,
            FogMode = Fog ? (int)FogMode : 0,
            FogColor = FogColor,
            FogDensity = FogDensity,
            FogStart = FogStartDistance,
            FogEnd = FogEndDistance,
            LightDirection = -System.Numerics.Vector3.UnitY,
        };
        if (light is not null && light.IsActiveAndEnabled)
        {
            s.LightDirection = light.Transform.Forward;
            s.LightColor = light.Color * light.Intensity;
        }
        return s;
    }
}

public enum LightType { Directional }

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    protected override void OnEnable() => Renderer.Add(this);
    protected override void OnDisable() => Renderer.Remove(this);
}
