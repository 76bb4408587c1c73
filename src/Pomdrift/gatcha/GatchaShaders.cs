using engine;

namespace pomdrift.gatcha;

/// <summary>
/// The capsule machine's shaders: glossy candy plastic, clear glass, the drink rising in the glass, the stream from
/// the tap and the drink in the globe. Every one of them takes "_Rainbow" (0 or 1), the rainbow-day shimmer, and the
/// machine's clock "_GatchaTime" in seconds.
/// </summary>
public static class GatchaShaders
{
    public const string CANDY = "gatcha.candy";
    public const string GLASS = "gatcha.glass";
    public const string LIQUID = "gatcha.liquid";
    public const string STREAM = "gatcha.stream";
    public const string GLOBE = "gatcha.globe";

    public const string TIME = "_GatchaTime";
    public const string GLOSS = "_Gloss";
    public const string SPECULAR = "_Specular";
    public const string RIM = "_Rim";
    public const string DEEP_COLOR = "_DeepColor";
    /// <summary>The glass's inner shape: bottom radius, top radius, height (local units).</summary>
    public const string TAPER = "_Taper";
    /// <summary>The stream's full length (local units) and the length of one unit of "_Debug".</summary>
    public const string STREAM_SHAPE = "_StreamShape";

    public static Shader Candy => Ensure(CANDY, ShaderSources.LitVertex, CandyFragment);
    public static Shader Glass => Ensure(GLASS, ShaderSources.LitVertex, GlassFragment);
    public static Shader Liquid => Ensure(LIQUID, LiquidVertex, LiquidFragment);
    public static Shader Stream => Ensure(STREAM, StreamVertex, StreamFragment);
    public static Shader Globe => Ensure(GLOBE, LocalVertex, GlobeFragment);

    /// <summary>Puts the shaders into the registry (again after a host reset); harmless when they are there.</summary>
    public static void Register()
    {
        _ = Candy;
        _ = Glass;
        _ = Liquid;
        _ = Stream;
        _ = Globe;
    }

    private static Shader Ensure(string name, string vertex, string fragment) =>
        engine.Shaders.TryGet(name, out var s) ? s : engine.Shaders.Register(name, vertex, fragment, lit: true);

    private const string Common = """

        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform float _Rainbow;
        uniform float _GatchaTime;

        vec3 hsv2rgb(vec3 c)
        {
            vec3 p = abs(fract(c.xxx + vec3(0.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
            return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
        }

        float hash21(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        // Bands of hue that drift over the surface: the rainbow day's look, kept as bright as the colour it covers.
        vec3 rainbowTint(vec3 color, vec3 pos)
        {
            if (_Rainbow <= 0.0) return color;
            float hue = fract(pos.y * 0.32 + pos.x * 0.18 - _GatchaTime * 0.11);
            float light = max(max(color.r, color.g), color.b);
            vec3 band = hsv2rgb(vec3(hue, 0.58, 1.0)) * (0.35 + 0.75 * light);
            return mix(color, band, 0.72 * _Rainbow);
        }

        // A soft key light that wraps round the form, as on the creatures.
        vec3 softLight(vec3 n)
        {
            float d = dot(n, -u_LightDir);
            return u_LightColor * clamp(d * 0.7 + 0.3, 0.0, 1.0);
        }

        """;

    private const string CandyFragment = "#version 330\n" + ShaderSources.LitFragmentLibrary + Common + """
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _MainTex_ST;
        uniform vec4 _EmissionColor;
        uniform float _Gloss;
        uniform float _Specular;
        uniform float _Rim;
        void main()
        {
            vec2 uv = fragTexCoord * (_MainTex_ST.xy == vec2(0.0) ? vec2(1.0) : _MainTex_ST.xy) + _MainTex_ST.zw;
            vec4 albedo = texture(texture0, uv) * colDiffuse * fragColor;
            albedo.rgb = rainbowTint(albedo.rgb, fragPosition);
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(u_CameraPos - fragPosition);
            vec3 lit = albedo.rgb * (ambientLight(n) + softLight(n));
            // A broad sheen and a crisp highlight, like lacquered plastic.
            vec3 h = normalize(-u_LightDir + v);
            float nh = max(dot(n, h), 0.0);
            float power = mix(12.0, 140.0, _Gloss);
            float sheen = pow(nh, power * 0.25) * 0.25;
            float crisp = smoothstep(0.55, 0.7, pow(nh, power));
            lit += (sheen + crisp) * _Specular * vec3(1.0, 0.98, 0.95);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * _Rim;
            lit += rim * mix(vec3(1.0, 0.92, 0.98), albedo.rgb + 0.4, 0.4);
            lit += _EmissionColor.rgb;
            finalColor = vec4(applyFog(lit, fragPosition), albedo.a);
        }
        """;

    private const string GlassFragment = "#version 330\n" + ShaderSources.LitFragmentLibrary + Common + """
        uniform vec4 colDiffuse;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(u_CameraPos - fragPosition);
            float facing = abs(dot(n, v));
            float fresnel = pow(1.0 - facing, 2.2);
            // Two upright streaks of reflected light, where glass shows its curve.
            vec3 side = normalize(cross(v, vec3(0.0, 1.0, 0.0)));
            float across = dot(n, side);
            float streak = smoothstep(0.16, 0.02, abs(across + 0.52)) * 0.75 + smoothstep(0.07, 0.0, abs(across - 0.66)) * 0.4;
            vec3 h = normalize(-u_LightDir + v);
            float specular = pow(max(dot(n, h), 0.0), 90.0) * 1.4;
            vec3 tint = rainbowTint(colDiffuse.rgb, fragPosition);
            vec3 color = tint * (ambientLight(n) + 0.4) + vec3(1.0) * (streak + specular) + fresnel * vec3(0.9, 0.95, 1.0);
            float alpha = clamp(colDiffuse.a + fresnel * 0.6 + streak * 0.7 + specular, 0.0, 1.0);
            finalColor = vec4(applyFog(color, fragPosition), alpha);
        }
        """;

    /// <summary>
    /// The lit vertex stage with a shape step: <paramref name="shape"/> moves the vertex's position p (starting as
    /// the mesh's), and the local position handed to the fragment stage as "localPosition" is
    /// <paramref name="local"/>. The uniforms the step reads are declared with it.
    /// </summary>
    private static string Shaped(string uniforms, string shape, string local) =>
        ShaderSources.LitVertex
            .Replace("out vec4 fragColor;", "out vec4 fragColor;\nout vec3 localPosition;\n" + uniforms)
            .Replace("void main()\n{", "void main()\n{\n    vec3 p = vertexPosition;\n" + shape + "\n    localPosition = " + local + ";")
            .Replace("vec4(vertexPosition, 1.0)", "vec4(p, 1.0)");

    /// <summary>The lit vertex stage with the local position passed on, for shapes cut in their own space.</summary>
    private static readonly string LocalVertex = Shaped("", "", "vertexPosition");

    /// <summary>
    /// The drink in the glass: a closed tapered column from 0 to the glass's inner height, squeezed down to "_Level"
    /// of it, its walls kept on the glass's taper, so that its top is always a flat surface. Its local position is
    /// the point's place across the glass (x, z) and its height as a fraction of the glass.
    /// </summary>
    private static readonly string LiquidVertex = Shaped("uniform float _Level;\nuniform vec4 _Taper;", """
            float height = max(_Taper.z, 0.0001);
            float t = clamp(p.y / height, 0.0, 1.0);
            float level = clamp(_Level, 0.0, 1.0);
            float rOld = mix(_Taper.x, _Taper.y, t);
            float rNew = mix(_Taper.x, _Taper.y, t * level);
            p.xz *= rOld > 0.0 ? rNew / rOld : 1.0;
            p.y = t * level * height;
        """, "vec3(p.xz, t * level)");

    private const string LiquidFragment = "#version 330\n" + ShaderSources.LitFragmentLibrary + Common + """
        in vec3 localPosition;
        uniform vec4 colDiffuse;
        uniform vec4 _DeepColor;
        uniform float _Level;
        uniform vec4 _Taper;
        void main()
        {
            if (_Level <= 0.002) discard;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(u_CameraPos - fragPosition);
            float h = localPosition.z;
            vec3 color = mix(_DeepColor.rgb, colDiffuse.rgb, smoothstep(0.0, 1.0, h / max(_Level, 0.05)));
            bool top = n.y > 0.7;
            if (top)
            {
                // The surface: lighter, with a ring of foam at the rim.
                float r = length(localPosition.xy) / max(mix(_Taper.x, _Taper.y, h), 0.0001);
                color = mix(colDiffuse.rgb * 1.12, vec3(1.0, 0.96, 0.98), smoothstep(0.55, 0.95, r) * 0.55);
            }
            else
            {
                // Fizz: small bubbles rising up the side.
                float angle = atan(localPosition.y, localPosition.x);
                vec2 cell = vec2(angle * 4.0, h * 14.0 - _GatchaTime * 1.6);
                vec2 id = floor(cell);
                vec2 f = fract(cell) - 0.5;
                float rnd = hash21(id);
                float bubble = rnd > 0.55 ? smoothstep(0.18, 0.1, length(f + vec2(rnd - 0.75, 0.0) * 0.5)) : 0.0;
                color = mix(color, vec3(1.0, 0.95, 1.0), bubble * 0.6);
                // The meniscus catches the light just under the surface.
                color += vec3(0.25) * smoothstep(0.05, 0.0, _Level - h);
            }
            color = rainbowTint(color, fragPosition);
            vec3 lit = color * (ambientLight(n) * 0.8 + softLight(n) * 0.6 + 0.25);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 2.0);
            lit += rim * 0.25;
            finalColor = vec4(applyFog(lit, fragPosition), 1.0);
        }
        """;

    /// <summary>
    /// The stream: a thin column hanging from the tap (local y 0) down its full length. It thins as it falls and sways
    /// a little; the fragment stage shows only the part between its tail and its head.
    /// </summary>
    private static readonly string StreamVertex = Shaped("uniform vec4 _StreamShape;\nuniform float _GatchaTime;", """
            float d = -p.y / max(_StreamShape.x, 0.0001);
            p.xz *= 1.0 - 0.35 * clamp(d, 0.0, 1.0);
            p.x += sin(_GatchaTime * 9.0 + p.y * 7.0) * 0.006 * d;
        """, "vertexPosition");

    private const string StreamFragment = "#version 330\n" + ShaderSources.LitFragmentLibrary + Common + """
        in vec3 localPosition;
        uniform vec4 colDiffuse;
        uniform vec4 _DeepColor;
        uniform float _Level;
        uniform float _Debug;
        uniform vec4 _StreamShape;
        void main()
        {
            float full = _StreamShape.x;
            float d = -localPosition.y;
            // The head falls from the tap to the glass by 0.3; the tail follows from 0.4 to 0.6.
            float head = clamp(_Level / 0.3, 0.0, 1.0) * full;
            float tail = clamp((_Level - 0.4) / 0.2, 0.0, 1.0) * full;
            float bottom = min(head, _Debug * _StreamShape.y);
            if (_Level <= 0.0 || d < tail || d > bottom) discard;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(u_CameraPos - fragPosition);
            float flow = fract(d * 7.0 - _GatchaTime * 5.0);
            vec3 color = mix(_DeepColor.rgb, colDiffuse.rgb, 0.55 + 0.45 * smoothstep(0.2, 0.8, flow));
            color = rainbowTint(color, fragPosition + vec3(0.0, _GatchaTime * 0.8, 0.0));
            float facing = max(dot(n, v), 0.0);
            vec3 lit = color * (ambientLight(n) * 0.7 + 0.45) + vec3(1.0) * smoothstep(0.55, 0.9, facing) * 0.35;
            finalColor = vec4(applyFog(lit, fragPosition), 1.0);
        }
        """;

    /// <summary>
    /// The drink in the globe: a sphere cut at a wavy surface "_Level" (local y). Seen through the cut, its inner back
    /// face is drawn as the surface.
    /// </summary>
    private const string GlobeFragment = "#version 330\n" + ShaderSources.LitFragmentLibrary + Common + """
        in vec3 localPosition;
        uniform vec4 colDiffuse;
        uniform vec4 _DeepColor;
        uniform float _Level;
        void main()
        {
            vec3 p = localPosition;
            float wave = 0.025 * sin(p.x * 9.0 + _GatchaTime * 2.1) + 0.018 * sin(p.z * 11.0 - _GatchaTime * 1.7);
            if (p.y > _Level + wave) discard;
            vec3 n = normalize(fragNormal);
            vec3 color;
            if (!gl_FrontFacing)
            {
                color = colDiffuse.rgb * 1.15 + vec3(0.08);
                n = vec3(0.0, 1.0, 0.0);
            }
            else
            {
                float depth = clamp((_Level - p.y) * 1.4, 0.0, 1.0);
                color = mix(colDiffuse.rgb, _DeepColor.rgb, depth);
                vec2 cell = vec2(atan(p.z, p.x) * 5.0, p.y * 12.0 - _GatchaTime * 0.9);
                vec2 id = floor(cell);
                vec2 f = fract(cell) - 0.5;
                float rnd = hash21(id);
                float bubble = rnd > 0.6 ? smoothstep(0.2, 0.12, length(f)) : 0.0;
                color = mix(color, vec3(1.0, 0.96, 1.0), bubble * 0.5);
            }
            color = rainbowTint(color, fragPosition);
            vec3 lit = color * (ambientLight(n) * 0.8 + softLight(n) * 0.5 + 0.25);
            finalColor = vec4(applyFog(lit, fragPosition), 1.0);
        }
        """;
}
