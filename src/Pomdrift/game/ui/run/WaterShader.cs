/*
 * Holds the fragment program that paints the water, and registers it with the engine when first
 * asked for. WaterTemplate and WaterController put the shader on a material, and the controller
 * writes the uniforms through the name constants, which must therefore match the spellings in the
 * source. For each pixel, main finds the height of the surface, discards what lies above it, and
 * layers colour, light, foam and bubbles by the depth below.
 */
using engine;

namespace pomdrift.game.ui;

/// <summary>
/// The water that covers the screen at the end of a run: a surface with rolling waves and a foam crest, the
/// light colour ("_Color") under the crest darkening to the deep colour ("_Color2") at the bottom, ripples of
/// light and rising bubbles. "_Screen" raises it from below the screen (0) until it covers it (1);
/// "_ScriptTime" drives the motion, in real time.
/// </summary>
public static class WaterShader
{
    public const string NAME = "pomdrift.water";
    public const string SECOND_COLOR = "_Color2";
    /// <summary>
    /// The shader clamps this to 0 to 1 and draws nothing at 0.
    /// </summary>
    public const string IN_OUT = "_Screen";
    public const string TIME = "_ScriptTime";
    /// <summary>The screen's width over its height, so that the waves and bubbles keep their shape.</summary>
    public const string ASPECT = "_Aspect";

    /// <summary>
    /// Looks the name up first, so a shader already registered is reused.
    /// </summary>
    public static Shader Get() =>
        engine.Shaders.TryGet(NAME, out var s) ? s : engine.Shaders.Register(NAME, ShaderSources.ScreenVertex, Fragment, lit: false);

    /// <summary>
    /// The version line comes first because GLSL demands it, and the noise source precedes the
    /// functions that call it. The surface height runs from -0.08 to 1.1, beyond both screen edges,
    /// so the waves neither show at the start nor bare the top at the end; level 0.5 puts it at
    /// 0.51 plus the wave. The colour fall divides depth by at least 0.2, so shallow water stays
    /// nearer the light colour: a surface at 0.1 reaches only half the fall at the bottom. Discard
    /// starts at depth -0.004, where the edge's alpha reaches zero. An aspect of zero or less
    /// becomes 0.5625.
    /// </summary>
    public const string Fragment = "#version 330\n" + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 _Color;
        uniform vec4 _Color2;
        uniform float _Screen;
        uniform float _ScriptTime;
        uniform float _Aspect;
        out vec4 finalColor;
        """ + ShaderSources.ValueNoise + """

        // One layer of bubbles: a grid of cells drifting up, a ring in some of them.
        float bubbles(vec2 q, float scale, float speed, float t, float seed)
        {
            vec2 p = q * scale;
            p.y -= t * speed;
            p.x += sin(p.y * 0.7 + seed) * 0.3;
            vec2 cell = floor(p);
            vec2 f = fract(p) - 0.5;
            float h = vnHash(cell + seed);
            if (h > 0.35) return 0.0;
            vec2 c = vec2(vnHash(cell + seed + 3.1), vnHash(cell + seed + 7.7)) * 0.5 - 0.25;
            float r = 0.12 + 0.14 * vnHash(cell + seed + 1.3);
            float d = length(f - c);
            float ring = smoothstep(r, r - 0.05, d) * (0.35 + 0.65 * smoothstep(r - 0.09, r - 0.02, d));
            float shine = smoothstep(r * 0.4, 0.0, length(f - c - vec2(-r * 0.35, r * 0.35)));
            return ring + shine * 0.8;
        }

        void main()
        {
            float level = clamp(_Screen, 0.0, 1.0);
            if (level <= 0.0) discard;
            float aspect = _Aspect > 0.0 ? _Aspect : 0.5625;
            float t = _ScriptTime;
            vec2 uv = fragTexCoord;
            vec2 q = vec2(uv.x * aspect, uv.y);
            // The surface rolls left and right, a little higher while it rises, above the top once it covers.
            float wave = 0.022 * sin(q.x * 9.0 + t * 2.3) + 0.014 * sin(q.x * 17.0 - t * 3.4) + 0.018 * (valueNoise(vec2(q.x * 4.0, t * 0.6)) - 0.5);
            float surface = mix(-0.08, 1.1, level) + wave;
            float depth = surface - uv.y;
            if (depth < -0.004) discard;
            vec3 top = _Color.rgb;
            vec3 deep = _Color2.rgb;
            float fall = clamp(depth / max(surface, 0.2), 0.0, 1.0);
            vec3 col = mix(top, deep, smoothstep(0.0, 1.0, fall));
            // Thin lines of light rippling below the crest, fainter in the deep.
            float ripple = fbm(vec2(q.x * 4.0 + t * 0.2, uv.y * 5.0 - t * 0.35) + 0.6 * fbm(q * 2.5 - t * 0.08));
            float lines = 1.0 - smoothstep(0.0, 0.03, abs(ripple - 0.5));
            col += vec3(1.0) * lines * 0.16 * (1.0 - fall * 0.8);
            // A lighter band under the crest, then the foam on it, broken by noise.
            col = mix(col, mix(top, vec3(1.0, 0.95, 0.85), 0.4), smoothstep(0.06, 0.0, depth) * 0.6);
            float foamNoise = valueNoise(vec2(q.x * 26.0 - t * 1.6, t * 0.8));
            float foam = smoothstep(0.03 + foamNoise * 0.02, 0.0, depth);
            float specks = step(0.75, valueNoise(vec2(q.x * 60.0 + t * 2.0, depth * 90.0))) * smoothstep(0.06, 0.02, depth);
            col = mix(col, vec3(1.0, 0.99, 0.96), clamp(foam * 0.92 + specks * 0.6, 0.0, 1.0));
            float b = bubbles(q, 9.0, 1.1, t, 0.0) + 0.7 * bubbles(q + 3.7, 15.0, 1.7, t, 11.0);
            col = mix(col, vec3(1.0), clamp(b, 0.0, 1.0) * 0.45 * smoothstep(0.0, 0.08, depth));
            float edge = smoothstep(-0.004, 0.003, depth);
            finalColor = vec4(col, edge * fragColor.a);
        }
        """;
}
