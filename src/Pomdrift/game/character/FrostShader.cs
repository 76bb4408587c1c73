/*
 * Holds the GLSL fragment source of a screen overlay and registers it with the engine under a
 * fixed name on first request. The uniform names are constants so that the C# code setting
 * material values and the shader text agree. IceEffect writes both uniforms whenever the ice level
 * changes; the shader keeps no state and computes each pixel from them and its texture coordinate.
 */
using engine;

namespace pomdrift.game.character;

/// <summary>
/// The frosted screen of a frozen creature: ice creeping in from the screen's edges and corners, crystalline and
/// streaked, reaching further in as "_IceEffect" goes from 0 to 1. Drawn by a full-screen raw image.
/// </summary>
public static class FrostShader
{
    /// <summary>
    /// Key for both the lookup and the registration in Get, so the two must share it.
    /// </summary>
    public const string NAME = "pomdrift.frost";
    /// <summary>
    /// Must match the uniform's spelling in Fragment. IceEffect sends the eased level here, and the
    /// shader clamps it to 0..1.
    /// </summary>
    public const string ICE_EFFECT = "_IceEffect";
    /// <summary>The screen's width over its height, so that the frost keeps its shape on any window.</summary>
    public const string ASPECT = "_Aspect";

    /// <summary>
    /// Registers only when the lookup fails, so repeated calls don't register the name twice.
    /// </summary>
    public static Shader Get() =>
        engine.Shaders.TryGet(NAME, out var s) ? s : engine.Shaders.Register(NAME, ShaderSources.ScreenVertex, Fragment, lit: false);

    /// <summary>
    /// Ice shows where front, the distance from the centre plus up to 0.13 of noise either way,
    /// passes reach. Reach falls from 1.05 to 0.43 as the amount goes from 0 to 1. With neutral
    /// noise a corner (from about 1.03) starts frosting at once, the middle of an edge (0.875) at
    /// an amount near 0.25. The centre's front stays below 0.13, under the 0.31 where feathers
    /// begin at full ice, so it stays clear; raising the 0.62 or the noise's 0.26 eats into that
    /// margin.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float _IceEffect;
        uniform float _Aspect;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        float fbm(vec2 p)
        {
            float v = 0.0, a = 0.5;
            for (int i = 0; i < 5; i++) { v += a * noise(p); p = p * 2.03 + vec2(1.7, 9.2); a *= 0.5; }
            return v;
        }

        void main()
        {
            float amount = clamp(_IceEffect, 0.0, 1.0);
            if (amount <= 0.0) discard;
            // Across the screen, -1..1 each way: the ice comes in from the borders, the corners first, and
            // leaves the middle clear even frozen solid.
            vec2 p = fragTexCoord * 2.0 - 1.0;
            float aspect = _Aspect > 0.0 ? _Aspect : 0.5625;
            vec2 q = p * vec2(aspect, 1.0);
            float square = max(abs(p.x), abs(p.y));
            float round = length(p) * 0.75;
            float from = mix(square, round, 0.5);
            float n = fbm(q * 6.0);
            float grain = fbm(q * 22.0 + vec2(3.1, 7.7));
            float front = from + (n - 0.5) * 0.26;
            float reach = 1.05 - amount * 0.62;
            float frost = smoothstep(reach - 0.02, reach + 0.1, front);
            // Feathery crystals growing inwards along the front.
            float angle = atan(q.y, q.x);
            float feathers = smoothstep(0.5, 0.85, fbm(vec2(angle * 14.0, from * 9.0)));
            feathers *= smoothstep(reach - 0.12, reach + 0.02, front) * (1.0 - smoothstep(reach + 0.05, reach + 0.3, front));
            float glint = pow(noise(q * 70.0), 22.0) * frost;
            vec3 deep = vec3(0.62, 0.8, 0.95);
            vec3 light = vec3(0.92, 0.98, 1.0);
            vec3 col = mix(deep, light, clamp(grain * 0.9 + feathers * 0.5, 0.0, 1.0)) + vec3(glint);
            // A bright rim where the ice meets the clear screen.
            float rim = (1.0 - smoothstep(0.0, 0.05, abs(front - reach - 0.03))) * amount;
            col += vec3(0.2, 0.25, 0.3) * rim;
            float alpha = clamp(frost * (0.5 + 0.4 * grain) + feathers * 0.4 + rim * 0.35, 0.0, 0.9) * fragColor.a;
            finalColor = vec4(col, alpha);
        }
        """;
}
