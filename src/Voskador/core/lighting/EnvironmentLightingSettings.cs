using engine;

namespace voskador.core;

/// <summary>Sizes of the default reflection cubemap.</summary>
public enum SkyboxResolution { _16 = 16, _32 = 32, _64 = 64, _128 = 128, _256 = 256, _512 = 512, _1024 = 1024, _2048 = 2048, _4096 = 4096 }

/// <summary>
/// One complete set of the scene's environment lighting (ambient, reflections, fog, halos, flares), written into
/// the render settings at once or blended over scaled game time. Only one blend runs: a new blend, or a preset
/// applied at once, ends the running one where it stands.
/// </summary>
public class EnvironmentLightingSettings : DataAsset
{
    // Not part of the stored preset: materials and textures are made by code, not named in content.
    [NotSerialized] public Material? skybox;
    public Color shadowColor;
    public AmbientMode ambientSource;
    public float ambientIntensityMultiplier;
    public Color ambientColor;
    public Color skyColor;
    public Color equatorColor;
    public Color groundColor;
    public DefaultReflectionMode reflectionSource;
    public SkyboxResolution resolution = SkyboxResolution._16;
    [NotSerialized] public Texture? cubemap;
    public float reflectionIntensityMultiplier;
    public int bounces = 1;
    public bool fog;
    public Color fogColor;
    public FogMode fogMode;
    public float fogDensity;
    public float fogStart;
    public float fogEnd;
    public float haloStrength;
    public float flareFadeSpeed;
    public float flareStrength;

    private static int blendGeneration;

    static EnvironmentLightingSettings() => EngineHost.RegisterReset(() => blendGeneration = 0);

    /// <summary>Fills this preset from the render settings in force.</summary>
    public void Save()
    {
        skybox = RenderSettings.Skybox;
        shadowColor = RenderSettings.SubtractiveShadowColor;
        ambientSource = RenderSettings.AmbientMode;
        ambientIntensityMultiplier = RenderSettings.AmbientIntensity;
        ambientColor = RenderSettings.AmbientSkyColor;
        skyColor = RenderSettings.AmbientSkyColor;
        equatorColor = RenderSettings.AmbientEquatorColor;
        groundColor = RenderSettings.AmbientGroundColor;
        reflectionSource = RenderSettings.DefaultReflectionMode;
        resolution = (SkyboxResolution)RenderSettings.DefaultReflectionResolution;
        reflectionIntensityMultiplier = RenderSettings.ReflectionIntensity;
        bounces = RenderSettings.ReflectionBounces;
        cubemap = RenderSettings.CustomReflection;
        fog = RenderSettings.Fog;
        fogColor = RenderSettings.FogColor;
        fogMode = RenderSettings.FogMode;
        fogStart = RenderSettings.FogStartDistance;
        fogEnd = RenderSettings.FogEndDistance;
        fogDensity = RenderSettings.FogDensity;
        haloStrength = RenderSettings.HaloStrength;
        flareFadeSpeed = RenderSettings.FlareFadeSpeed;
        flareStrength = RenderSettings.FlareStrength;
    }

    public void Reset() => Save();

    /// <summary>Writes the preset now; a running blend stops.</summary>
    public void Apply()
    {
        blendGeneration++;
        Write(this);
    }

    private static void Write(EnvironmentLightingSettings p)
    {
        RenderSettings.Skybox = p.skybox;
        RenderSettings.SubtractiveShadowColor = p.shadowColor;
        RenderSettings.AmbientMode = p.ambientSource;
        RenderSettings.AmbientIntensity = p.ambientIntensityMultiplier;
        RenderSettings.AmbientSkyColor = p.ambientSource == AmbientMode.Flat ? p.ambientColor : p.skyColor;
        RenderSettings.AmbientEquatorColor = p.equatorColor;
        RenderSettings.AmbientGroundColor = p.groundColor;
        RenderSettings.DefaultReflectionMode = p.reflectionSource;
        RenderSettings.DefaultReflectionResolution = (int)p.resolution;
        RenderSettings.ReflectionIntensity = p.reflectionIntensityMultiplier;
        RenderSettings.ReflectionBounces = p.bounces;
        RenderSettings.CustomReflection = p.cubemap;
        RenderSettings.Fog = p.fog;
        RenderSettings.FogColor = p.fogColor;
        RenderSettings.FogMode = p.fogMode;
        RenderSettings.FogStartDistance = p.fogStart;
        RenderSettings.FogEndDistance = p.fogEnd;
        RenderSettings.FogDensity = p.fogDensity;
        RenderSettings.HaloStrength = p.haloStrength;
        RenderSettings.FlareFadeSpeed = p.flareFadeSpeed;
        RenderSettings.FlareStrength = p.flareStrength;
    }

    /// <summary>Writes the blend of two presets at t (clamped); discrete settings switch past the middle.</summary>
    public static void Lerp(EnvironmentLightingSettings from, EnvironmentLightingSettings to, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        var discrete = t <= 0.5f ? from : to;
        RenderSettings.Skybox = discrete.skybox;
        RenderSettings.AmbientMode = discrete.ambientSource;
        RenderSettings.DefaultReflectionMode = discrete.reflectionSource;
        RenderSettings.CustomReflection = discrete.cubemap;
        RenderSettings.Fog = discrete.fog;
        RenderSettings.FogMode = discrete.fogMode;

        RenderSettings.SubtractiveShadowColor = L(from.shadowColor, to.shadowColor, t);
        RenderSettings.AmbientIntensity = L(from.ambientIntensityMultiplier, to.ambientIntensityMultiplier, t);
        var ambient = L(from.ambientColor, to.ambientColor, t);
        var sky = L(from.skyColor, to.skyColor, t);
        // The target's source decides which colour feeds the sky slot, at every t.
        RenderSettings.AmbientSkyColor = to.ambientSource == AmbientMode.Flat ? ambient : sky;
        RenderSettings.AmbientEquatorColor = L(from.equatorColor, to.equatorColor, t);
        RenderSettings.AmbientGroundColor = L(from.groundColor, to.groundColor, t);
        RenderSettings.ReflectionIntensity = L(from.reflectionIntensityMultiplier, to.reflectionIntensityMultiplier, t);
        RenderSettings.FogColor = L(from.fogColor, to.fogColor, t);
        RenderSettings.FogStartDistance = L(from.fogStart, to.fogStart, t);
        RenderSettings.FogEndDistance = L(from.fogEnd, to.fogEnd, t);
        RenderSettings.FogDensity = L(from.fogDensity, to.fogDensity, t);
        RenderSettings.HaloStrength = L(from.haloStrength, to.haloStrength, t);
        RenderSettings.FlareFadeSpeed = L(from.flareFadeSpeed, to.flareFadeSpeed, t);
        RenderSettings.FlareStrength = L(from.flareStrength, to.flareStrength, t);
        RenderSettings.DefaultReflectionResolution = (int)L((float)(int)from.resolution, (float)(int)to.resolution, t);
        RenderSettings.ReflectionBounces = (int)L((float)from.bounces, (float)to.bounces, t);
    }

    private static float L(float a, float b, float t) => a + (b - a) * t;

    private static Color L(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Blends from the lighting in force to this preset over <paramref name="duration"/> seconds of scaled time and
    /// ends with the preset fully written. A duration of 0 or less applies at once. A later blend, or an
    /// <see cref="Apply"/>, ends this one without its last write.
    /// </summary>
    public async Task AnimateApply(float duration)
    {
        if (!(duration > 0f))
        {
            Apply();
            return;
        }
        int generation = ++blendGeneration;
        var captured = Create<EnvironmentLightingSettings>("captured lighting");
        captured.Save();
        float t = 0f;
        Lerp(captured, this, t / duration);
        while (true)
        {
            await Wait.NextFrame();
            if (generation != blendGeneration) return;
            t += Time.DeltaTime;
            if (t > duration) break;
            Lerp(captured, this, t / duration);
        }
        Lerp(captured, this, 1f);
    }
}
