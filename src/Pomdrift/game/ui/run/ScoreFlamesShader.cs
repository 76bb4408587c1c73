/*
 * Builds the fragment program for the fire strip from two pieces of text joined around the shared
 * noise functions, and keeps it registered under one name. ScoreUIScene calls Get when it makes
 * the flames' material, then sets the colour through TINT.
 */
using engine;

namespace pomdrift.game.ui;

/// <summary>
/// The flames along the foot of the screen when a score step is reached: tongues of fire licking up from the
/// bottom edge in "_TintColor", white-hot at their roots, moving with "_ScriptTime".
/// </summary>
public static class ScoreFlamesShader
{
    public const string NAME = "pomdrift.scoreflames";
    public const string TINT = "_TintColor";
    /// <summary>
    /// Must match the uniform in Fragment. It is subtracted inside the noise coordinates, so the
    /// pattern climbs: 2.6 / 2.5 moves the licks up about 1.04 strip heights per unit of time.
    /// </summary>
    public const string TIME = "_ScriptTime";

    /// <summary>
    /// Looks the name up first, so a scene built again reuses the registered shader.
    /// </summary>
    public static Shader Get() =>
        engine.Shaders.TryGet(NAME, out var s) ? s : engine.Shaders.Register(NAME, ShaderSources.ScreenVertex, Fragment, lit: false);

    /// <summary>
    /// GLSL needs the version line first, and the noise text has to come before main, which calls
    /// it.
    /// </summary>
    public const string Fragment = "#version 330\n" + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 _TintColor;
        uniform float _ScriptTime;
        out vec4 finalColor;
        """ + ShaderSources.ValueNoise + """

        void main()
        {
            float t = _ScriptTime;
            vec2 uv = fragTexCoord;
            // Height above the bottom edge, 0..1; the tongues rise higher in the middle of each lick.
            float lick = fbm(vec2(uv.x * 7.0, uv.y * 2.5 - t * 2.6));
            float tongues = 0.55 + 0.45 * sin(uv.x * 31.0 + t * 3.0 + lick * 4.0);
            float reach = 0.25 + 0.55 * lick * tongues;
            float body = smoothstep(reach, reach - 0.28, uv.y);
            float flicker = valueNoise(vec2(uv.x * 18.0, uv.y * 9.0 - t * 6.0));
            float heat = clamp(body * (0.75 + 0.5 * flicker), 0.0, 1.0);
            vec3 tint = _TintColor.rgb;
            // The tint everywhere, a hotter yellow-white only in the roots along the bottom edge.
            float root = 1.0 - smoothstep(0.0, 0.4, uv.y);
            vec3 col = mix(tint * 0.85, tint, smoothstep(0.3, 0.8, heat));
            col = mix(col, vec3(1.0, 0.93, 0.65), smoothstep(0.6, 1.0, heat) * root * 0.85);
            float alpha = smoothstep(0.05, 0.35, heat) * fragColor.a * _TintColor.a;
            finalColor = vec4(col, alpha);
        }
        """;
}
