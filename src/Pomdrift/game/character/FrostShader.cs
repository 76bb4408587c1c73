using engine;

namespace pomdrift.game.character;

/// <summary>
/// The frosted screen of a frozen creature: ice creeping in from the screen's edges and corners, crystalline and
/// streaked, reaching further in as "_IceEffect" goes from 0 to 1. Drawn by a full-screen raw image.
/// </summary>
public static class FrostShader
{
    public const string NAME = "pomdrift.frost";
    public const string ICE_EFFECT = "_IceEffect";
    /// <summary>The screen's width over its height, so that the frost keeps its shape on any window.</summary>
    public const string ASPECT = "_Aspect";

    public static Shader Get() =>
        engine.Shaders.TryGet(NAME, out var s) ? s : engine.Shaders.Register(NAME, ShaderSources.ScreenVertex, Fragment, lit: false);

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
            float aspect = _Aspect > 0.0 ? _Aspect : 0.5625;
            vec2 uv = fragTexCoord;
            vec2 p = (uv - 0.5) * vec2(aspect, 1.0);
            // Distance inwards from the nearest edge, in screen heights; corners freeze first.
            vec2 e = min(uv, 1.0 - uv) * vec2(aspect, 1.0);
            float edge = min(e.x, e.y) * 0.75 + length(e) * 0.25;
            float n = fbm(p * 7.0);
            float reach = 0.04 + amount * 0.42;
            float front = edge + (n - 0.5) * 0.22;
            float frost = smoothstep(reach, reach - 0.09, front);
            // Feathery crystals grow along rays from the centre.
            float angle = atan(p.y, p.x);
            float rays = fbm(vec2(angle * 9.0, length(p) * 5.0));
            float crystals = smoothstep(0.45, 0.8, rays) * smoothstep(reach + 0.12, reach - 0.05, front);
            float glint = pow(noise(p * 60.0), 18.0) * frost;
            vec3 deep = vec3(0.55, 0.74, 0.92);
            vec3 light = vec3(0.9, 0.97, 1.0);
            vec3 col = mix(deep, light, clamp(n * 0.8 + crystals * 0.6, 0.0, 1.0)) + vec3(glint);
            // A bright rim where the ice meets the clear screen.
            float rim = smoothstep(0.06, 0.0, abs(front - reach + 0.03)) * amount;
            col += vec3(0.25, 0.3, 0.35) * rim;
            float alpha = clamp(frost * (0.55 + 0.35 * n) + crystals * 0.35 + rim * 0.3, 0.0, 0.92) * fragColor.a;
            finalColor = vec4(col, alpha);
        }
        """;
}
