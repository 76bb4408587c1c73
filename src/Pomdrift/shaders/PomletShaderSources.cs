/*
 * Builds the GLSL for three lit programs by joining string pieces, which PomletShaders registers
 * under their names on first use, skin and death with BodyVertex, the face with FaceVertex. Each
 * fragment stage starts with the version line and the engine's lit library, then Common; skin and
 * death add Body, while the face has its own simpler light. The uniform names here must match the
 * property strings PomletShaders declares, since nothing checks them at compile time. Death runs
 * the whole skin chain first, then burn, then laser, with fog last. _SkinTiling and _FaceRect
 * treat zero components as unset and fall back to built-in values.
 */
using engine;

namespace pomdrift.shaders;

/// <summary>
/// GLSL of the creature. The body mesh is a sphere-like surface whose texture coordinates are longitude (u, the
/// seam at the back) and latitude (v, 1 on top): from them the shaders get each point's place on the round body
/// at rest, so the face, the glitter and the cuts stay on the body while its vertices wobble.
/// </summary>
internal static class PomletShaderSources
{
    /// <summary>
    /// Skin and death share this unmodified stage, so both shade the same surface at the same
    /// depth. FaceVertex starts from the same engine text and adds its offset by matching the
    /// gl_Position line character for character: if that line in LitVertex changes even in spacing,
    /// Replace finds nothing, returns the text as it was without an error, and the face loses its
    /// pull towards the camera. The offset is multiplied by w so that after the perspective divide
    /// it is a constant 0.0004 in depth, at whatever distance the creature is drawn.
    /// </summary>
    public const string BodyVertex = ShaderSources.LitVertex;

    /// <summary>The lit vertex stage with the face pulled a hair towards the camera, so that it always wins the
    /// depth test over the body it is drawn on.</summary>
    public static readonly string FaceVertex = ShaderSources.LitVertex.Replace(
        "gl_Position = mvp * vec4(vertexPosition, 1.0);",
        "gl_Position = mvp * vec4(vertexPosition, 1.0);\n    gl_Position.z -= 0.0004 * gl_Position.w;");

    /// <summary>
    /// Holds the stage inputs, the output and the helpers, so it must precede the text that calls
    /// them. restDirection turns texture coordinates into a unit vector with +Z at the front: (0.5,
    /// 0.5) gives angles of pi and pi/2 and so (0, 0, 1), u of 0 gives (0, 0, -1) at the seam, and
    /// v of 1 gives (0, 1, 0). noise3 blends hashes of the eight corners of a unit cell with
    /// smoothed weights, so it stays within 0 to 1 without creases between cells; the burn relies
    /// on that range, its front running from -0.1 to 1.15 to pass every value.
    /// </summary>
    private const string Common = """

        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;

        vec3 restDirection(vec2 uv)
        {
            float th = uv.x * 6.2831853;
            float ph = (1.0 - uv.y) * 3.14159265;
            float s = sin(ph);
            return vec3(s * sin(th), cos(ph), -s * cos(th));
        }

        float hash21(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float hash31(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise3(vec3 p)
        {
            vec3 i = floor(p);
            vec3 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash31(i), hash31(i + vec3(1, 0, 0)), f.x),
                           mix(hash31(i + vec3(0, 1, 0)), hash31(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash31(i + vec3(0, 0, 1)), hash31(i + vec3(1, 0, 1)), f.x),
                           mix(hash31(i + vec3(0, 1, 1)), hash31(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        vec3 hsv2rgb(vec3 c)
        {
            vec3 p = abs(fract(c.xxx + vec3(0.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
            return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
        }

        """;

    /// <summary>The body: the skin's pattern, a soft wrapped light, a crisp glossy highlight and a rim, then the
    /// looks the game switches on (grey when locked, rainbow and glitter when shiny, frost when frozen).</summary>
    private const string Body = """
        uniform sampler2D _HeightMap;
        uniform vec4 colDiffuse;
        uniform vec4 _SkinTiling;     // xy repeats across the body, zw offset; zero is (2, 1)
        uniform float _Gloss;         // 0 broad, 1 tight highlight
        uniform float _Specular;
        uniform float _Rim;
        uniform vec4 _RimColor;
        uniform vec4 _Emission;       // glow in the pattern's own colours
        uniform float _Grey;
        uniform float _Rainbow;
        uniform float _ShineTime;
        uniform float _Ice;

        vec3 g_dir;
        float g_fresnel;
        vec3 g_ambient;
        vec3 g_direct;
        float g_spot;

        vec3 skinAlbedo()
        {
            vec4 st = _SkinTiling;
            if (st.x == 0.0 && st.y == 0.0) st.xy = vec2(2.0, 1.0);
            return texture(_HeightMap, fragTexCoord * st.xy + st.zw).rgb * colDiffuse.rgb * fragColor.rgb;
        }

        vec3 shadeBody(vec3 albedo)
        {
            g_dir = restDirection(fragTexCoord);
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(u_CameraPos - fragPosition);
            vec3 l = -u_LightDir;
            float ndl = dot(n, l);
            float lightAmount = min(max(u_LightColor.r, max(u_LightColor.g, u_LightColor.b)), 1.0);
            g_ambient = ambientLight(n) * mix(0.7, 1.0, smoothstep(-0.9, 0.2, n.y));
            g_direct = u_LightColor * clamp((ndl + 0.5) / 1.5, 0.0, 1.0);
            // Light passing into the soft body warms the edge of the shadow.
            float terminator = smoothstep(-0.35, 0.1, ndl) * (1.0 - smoothstep(0.1, 0.6, ndl));
            vec3 col = albedo * (g_ambient + g_direct) + albedo * albedo * u_LightColor * 0.25 * terminator;
            float ndv = clamp(dot(n, v), 0.0, 1.0);
            g_fresnel = pow(1.0 - ndv, 3.0);
            vec3 h = normalize(l + v);
            float ndh = max(dot(n, h), 0.0);
            g_spot = smoothstep(mix(0.955, 0.982, _Gloss), mix(0.972, 0.992, _Gloss), ndh) * lightAmount;
            float sheen = pow(ndh, mix(20.0, 60.0, _Gloss)) * 0.45 * lightAmount;
            col += (g_spot * 0.9 + sheen) * _Specular;
            col += g_fresnel * _Rim * _RimColor.rgb * (g_ambient + 0.25);
            col += _Emission.rgb * albedo;
            return col;
        }

        vec3 bodyLooks(vec3 col)
        {
        #ifndef SWITCHED_OFF
            if (_Rainbow > 0.0)
            {
                // Bands of colour sweep over the body and gather at its rim; glitter twinkles on it.
                float hue = fract(g_dir.y * 0.6 + g_dir.x * 0.3 + _ShineTime * 0.07 + g_fresnel * 0.8);
                vec3 bow = hsv2rgb(vec3(hue, 0.55, 1.0));
                col = mix(col, col * 0.55 + bow * (g_ambient + g_direct) * 0.65, _Rainbow * (0.4 + 0.6 * g_fresnel));
                col += bow * g_fresnel * 0.35 * _Rainbow;
                vec2 g = fragTexCoord * vec2(80.0, 40.0);
                float r = hash21(floor(g));
                float twinkle = 0.35 + 0.65 * (0.5 + 0.5 * sin(_ShineTime * 4.0 + r * 60.0));
                float dot_ = smoothstep(0.36, 0.04, length(fract(g) - 0.5));
                col += step(0.86, r) * dot_ * twinkle * _Rainbow * vec3(1.0, 0.96, 0.85) * 1.1;
            }
            if (_Ice > 0.0)
            {
                float crack = smoothstep(0.47, 0.5, noise3(g_dir * 7.0)) * (1.0 - smoothstep(0.5, 0.53, noise3(g_dir * 7.0)));
                vec3 frost = vec3(0.8, 0.92, 1.0) * (g_ambient + g_direct) * 0.95 + g_fresnel * vec3(0.6, 0.8, 1.0);
                col = mix(col, frost + crack * 0.35, clamp(_Ice, 0.0, 1.0) * 0.8) + g_spot * _Ice * 0.4;
            }
            if (_Grey > 0.0)
            {
                float lum = dot(col, vec3(0.299, 0.587, 0.114));
                col = mix(col, vec3(lum * 0.78 + 0.07), clamp(_Grey, 0.0, 1.0));
            }
        #endif
            return col;
        }

        """;

    /// <summary>
    /// The nesting sets the order: shadeBody fills g_dir, g_fresnel, g_ambient, g_direct and
    /// g_spot, which bodyLooks then reads, so calling bodyLooks first would use undefined values.
    /// Among the looks, grey comes last and therefore drains rainbow and frost too; at full grey a
    /// white result becomes 0.78 + 0.07 = 0.85. A look whose uniform is 0 leaves the colour alone,
    /// and defining SWITCHED_OFF removes the three blocks altogether. Fog follows the looks so that
    /// glitter and frost fade with distance like the rest of the body, and alpha comes from
    /// colDiffuse alone, not from the skin's texture.
    /// </summary>
    public const string SkinFragment = "#version 330\n" + ShaderSources.LitFragmentLibrary + Common + Body + """
        void main()
        {
            vec3 col = bodyLooks(shadeBody(skinAlbedo()));
            finalColor = vec4(applyFog(col, fragPosition), colDiffuse.a);
        }
        """;

    /// <summary>The body as it dies: charred from spreading patches with glowing edges ("_Burn"), or sliced by
    /// glowing cuts ("_Laser"), both 0 to 1.</summary>
    public const string DeathFragment = "#version 330\n" + ShaderSources.LitFragmentLibrary + Common + Body + """
        uniform float _Burn;
        uniform float _Laser;
        void main()
        {
            vec3 col = bodyLooks(shadeBody(skinAlbedo()));
        #ifndef SWITCHED_OFF
            if (_Burn > 0.0)
            {
                float n = noise3(g_dir * 3.0) * 0.65 + noise3(g_dir * 9.0) * 0.35;
                float front = _Burn * 1.25 - 0.1;
                float charred = smoothstep(n - 0.04, n + 0.04, front);
                vec3 soot = vec3(0.07, 0.05, 0.05) * (g_ambient + g_direct) + g_spot * 0.15;
                col = mix(col * (1.0 - 0.35 * _Burn), soot, charred);
                float edge = 1.0 - smoothstep(0.0, 0.09, abs(front - n));
                float embers = smoothstep(0.62, 0.7, noise3(g_dir * 14.0)) * charred;
                col += vec3(1.0, 0.42, 0.08) * (edge * 1.6 + embers * 0.9) * (1.0 - 0.6 * _Burn * _Burn);
            }
            if (_Laser > 0.0)
            {
                float bands = abs(fract(g_dir.y * 2.5 + 0.5) - 0.5);
                float width = 0.015 + 0.05 * _Laser;
                float cut = 1.0 - smoothstep(width * 0.35, width, bands);
                float glow = 1.0 - smoothstep(width, width * 4.0, bands);
                col = mix(col, col * vec3(0.8, 0.45, 0.5), _Laser * 0.5);
                col = mix(col, vec3(1.0, 0.95, 0.95), cut * _Laser);
                col += vec3(1.0, 0.15, 0.35) * glow * _Laser * 1.2;
            }
        #endif
            finalColor = vec4(applyFog(col, fragPosition), colDiffuse.a);
        }
        """;

    /// <summary>One cell of the face atlas (3 by 2 cells, premultiplied alpha) chosen by "_FaceState" 1 to 6,
    /// projected onto the front of the body; elsewhere nothing is drawn.</summary>
    public const string FaceFragment = "#version 330\n" + ShaderSources.LitFragmentLibrary + Common + """
        uniform sampler2D texture0;
        uniform float _FaceState;
        uniform vec4 _FaceRect;       // centre (x, y) on the front of the body at rest as seen, half size z; zero is (0, -0.04, 0.78)
        void main()
        {
            int state = int(_FaceState + 0.5);
            if (state < 1 || state > 6) discard;
            vec3 dir = restDirection(fragTexCoord);
            if (dir.z < 0.25) discard;
            vec4 rect = _FaceRect;
            if (rect.z == 0.0) rect = vec4(0.0, -0.04, 0.78, 0.0);
            // Seen from the front the body's +X is on the viewer's left; the atlas is drawn as seen.
            vec2 f = (vec2(-dir.x, dir.y) - rect.xy) / rect.z;
            if (abs(f.x) > 1.0 || abs(f.y) > 1.0) discard;
            int cell = state - 1;
            float col = float(cell - (cell / 3) * 3);
            float row = float(cell / 3);
            const float pad = 0.02;
            vec2 local = (f * 0.5 + 0.5) * (1.0 - 2.0 * pad) + pad;
            vec2 uv = vec2((col + local.x) / 3.0, (1.0 - row + local.y) / 2.0);
            vec4 c = texture(texture0, uv);
            if (c.a < 0.004) discard;
            vec3 rgb = c.rgb / c.a;
            vec3 n = normalize(fragNormal);
            float light = 0.8 + 0.2 * clamp(dot(n, -u_LightDir), 0.0, 1.0);
            finalColor = vec4(applyFog(rgb * light, fragPosition), c.a);
        }
        """;
}
