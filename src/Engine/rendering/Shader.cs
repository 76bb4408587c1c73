namespace engine;

/// <summary>
/// A GLSL 330 program by name. The device compiles it on first use (or at <see cref="Shaders.WarmUp"/>);
/// a shader that fails to compile logs one error and draws with the device's fallback.
/// </summary>
public sealed class Shader
{
    /// <summary>Defined in the variant drawn when every switch is off: the fragment stage leaves the switched parts out
    /// under <c>#ifndef SWITCHED_OFF</c>.</summary>
    public const string SwitchedOffDefine = "SWITCHED_OFF";

    internal Shader(string name, string vertexSource, string fragmentSource, bool lit, IReadOnlyList<string>? switches = null)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Lit = lit;
        Switches = switches is null ? Array.Empty<string>() : switches.ToArray();
    }

    public string Name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>True when the shader reads the scene's lighting and fog uniforms (see <see cref="ShaderSources"/>).</summary>
    public bool Lit { get; }

    /// <summary>
    /// Material properties that switch parts of the fragment stage on (a look, a glow). A material whose switches are
    /// all off draws with a variant compiled with <see cref="SwitchedOffDefine"/>, which leaves those parts out:
    /// software GL shades both sides of a branch, so a part switched off by a uniform would still cost every pixel.
    /// </summary>
    public IReadOnlyList<string> Switches { get; }

    /// <summary>True when the shader has switches and the material turns none of them on: a switch is on when the
    /// first three components of its value are not all zero (a colour's alpha does not count).</summary>
    public bool AllSwitchedOff(Material material)
    {
        if (Switches.Count == 0) return false;
        for (int i = 0; i < Switches.Count; i++)
        {
            var v = material.GetVector(Switches[i]);
            if (v.X != 0f || v.Y != 0f || v.Z != 0f) return false;
        }
        return true;
    }

    /// <summary>The fragment source of the variant with every switch off.</summary>
    public string SwitchedOffFragmentSource
    {
        get
        {
            if (_switchedOff is not null) return _switchedOff;
            // The define goes right after the version line, which must stay first.
            int line = FragmentSource.IndexOf('\n');
            return _switchedOff = line < 0 || !FragmentSource.TrimStart().StartsWith("#version", StringComparison.Ordinal)
                ? $"#define {SwitchedOffDefine}\n" + FragmentSource
                : FragmentSource.Insert(line + 1, $"#define {SwitchedOffDefine}\n");
        }
    }

    private string? _switchedOff;

    /// <summary>Set by the device once compiled; false after a failed compile.</summary>
    public bool? Compiled { get; internal set; }

    /// <summary>The backend's program; only the backend reads or writes it.</summary>
    public object? DeviceHandle { get; set; }

    private HashSet<string>? _uniforms, _ownUniforms;

    /// <summary>True when the sources declare a uniform of that name (material aliases "_Color" and "_MainTex" included).</summary>
    public bool DeclaresUniform(string name)
    {
        if (_uniforms is null)
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var src in new[] { VertexSource, FragmentSource })
                foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(src, @"\buniform\s+\w+\s+(\w+)"))
                    set.Add(m.Groups[1].Value);
            _ownUniforms = new HashSet<string>(set, StringComparer.Ordinal);
            if (set.Contains("colDiffuse")) set.Add(Material.ColorProperty);
            if (set.Contains("texture0")) set.Add(Material.MainTextureProperty);
            _uniforms = set;
        }
        return _uniforms.Contains(name);
    }

    /// <summary>True when the sources themselves declare a uniform of that name (no material alias).</summary>
    public bool DeclaresOwnUniform(string name)
    {
        DeclaresUniform(name);
        return _ownUniforms!.Contains(name);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The registry of named shaders. "lit" and "unlit" exist from the start; a feature adds its own variant with
/// <see cref="Register"/> (usually built from <see cref="ShaderSources.LitVertex"/> and a fragment that calls the
/// shared lighting and fog functions of <see cref="ShaderSources.LitFragmentLibrary"/>), before the warm-up.
/// Every material property becomes a uniform of the same name when the shader declares it.
/// </summary>
public static class Shaders
{
    public const string LitName = "lit";
    public const string UnlitName = "unlit";

    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);

    static Shaders()
    {
        Reset();
        EngineHost.RegisterReset(Reset);
    }

    public static Shader Lit => Get(LitName);
    public static Shader Unlit => Get(UnlitName);

    /// <summary>Adds or replaces a named shader. <paramref name="lit"/> shaders get the scene lighting uniforms each frame;
    /// <paramref name="switches"/> name the properties that switch parts of it on (see <see cref="Shader.Switches"/>).</summary>
    public static Shader Register(string name, string vertexSource, string fragmentSource, bool lit = true, IReadOnlyList<string>? switches = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a shader needs a name", nameof(name));
        var s = new Shader(name, vertexSource, fragmentSource, lit, switches);
        Registry[name] = s;
        return s;
    }

    /// <summary>The shader of that name; an unknown name logs an error and gives the lit shader.</summary>
    public static Shader Get(string name)
    {
        if (Registry.TryGetValue(name, out var s)) return s;
        Log.Error($"Unknown shader \"{name}\"; drawing with \"{LitName}\" instead");
        return Registry[LitName];
    }

    public static bool TryGet(string name, out Shader shader) => Registry.TryGetValue(name, out shader!);

    public static IReadOnlyCollection<Shader> All => Registry.Values;

    /// <summary>Compiles every registered shader now, so that no frame stalls on a first use. Returns how many compiled.</summary>
    public static int WarmUp()
    {
        var device = Renderer.Device;
        int ok = 0;
        foreach (var s in Registry.Values)
            if (device.PrepareShader(s)) ok++;
        return ok;
    }

    private static void Reset()
    {
        Registry.Clear();
        Register(LitName, ShaderSources.LitVertex, ShaderSources.LitFragment, lit: true);
        Register(UnlitName, ShaderSources.LitVertex, ShaderSources.UnlitFragment, lit: false);
    }
}

/// <summary>
/// GLSL sources of the built-in shaders. Vertex inputs and the matrices follow the device's names
/// (vertexPosition, vertexTexCoord, vertexNormal, vertexColor; mvp, matModel, matNormal); positions and
/// normals reach the fragment stage in our left-handed world space.
/// </summary>
public static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Scene uniforms and helpers for lit fragment shaders: ambient (flat or sky/equator/ground gradient),
    /// one directional light, and fog (0 off, 1 linear, 2 exp, 3 exp²; <c>fogKeep</c> is the share of the colour it
    /// leaves). Paste after the version line.
    /// </summary>
    public const string LitFragmentLibrary = """
        uniform vec3 u_CameraPos;
        uniform int u_AmbientMode;      // 0 flat, 1 gradient
        uniform vec3 u_AmbientSky;
        uniform vec3 u_AmbientEquator;
        uniform vec3 u_AmbientGround;
        uniform vec3 u_LightDir;        // direction the light travels
        uniform vec3 u_LightColor;      // colour × intensity, zero without a light
        uniform int u_FogMode;
        uniform vec3 u_FogColor;
        uniform vec3 u_FogParams;       // density, start, end
        vec3 ambientLight(vec3 n)
        {
            if (u_AmbientMode == 0) return u_AmbientSky;
            float up = n.y;
            return up >= 0.0 ? mix(u_AmbientEquator, u_AmbientSky, up) : mix(u_AmbientEquator, u_AmbientGround, -up);
        }
        vec3 directLight(vec3 n)
        {
            return u_LightColor * max(dot(n, -u_LightDir), 0.0);
        }
        // How much of a surface's own colour the fog leaves at that place: 1 without fog.
        float fogKeep(vec3 worldPos)
        {
            if (u_FogMode == 0) return 1.0;
            float d = length(worldPos - u_CameraPos);
            if (u_FogMode == 1) return clamp((u_FogParams.z - d) / max(u_FogParams.z - u_FogParams.y, 0.0001), 0.0, 1.0);
            if (u_FogMode == 2) return exp(-u_FogParams.x * d);
            float e = u_FogParams.x * d;
            return exp(-e * e);
        }
        vec3 applyFog(vec3 color, vec3 worldPos)
        {
            return mix(u_FogColor, color, fogKeep(worldPos));
        }
        """;

    /// <summary>The inputs and output of a lit fragment shader: the vertex stage's values, the main texture, tint, emission and tiling.</summary>
    public const string LitFragmentInputs = """

        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _EmissionColor;
        uniform vec4 _MainTex_ST;
        out vec4 finalColor;

        """;

    public const string LitFragment = "#version 330\n" + LitFragmentLibrary + LitFragmentInputs + """
        void main()
        {
            vec2 uv = fragTexCoord * (_MainTex_ST.xy == vec2(0.0) ? vec2(1.0) : _MainTex_ST.xy) + _MainTex_ST.zw;
            vec4 albedo = texture(texture0, uv) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 lit = albedo.rgb * (ambientLight(n) + directLight(n)) + _EmissionColor.rgb;
            finalColor = vec4(applyFog(lit, fragPosition), albedo.a);
        }
        """;

    /// <summary>
    /// The vertex stage of screen-space material quads (<see cref="engine.ui.RawImage.Material"/>): it passes the
    /// quad's texture coordinates (0..1 across it, v up) and colour on; the fragment stage reads fragTexCoord,
    /// fragColor, texture0 and colDiffuse and writes finalColor, blended over what is drawn.
    /// </summary>
    /// <summary>
    /// GLSL helpers for procedural effects, pasted after the version line and the uniforms: <c>vnHash(vec2)</c>, a
    /// hash in [0, 1); <c>valueNoise(vec2)</c>, smooth value noise in [0, 1]; <c>fbm(vec2)</c>, five octaves of
    /// it, about [0, 1].
    /// </summary>
    public const string ValueNoise = """
        float vnHash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float valueNoise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(vnHash(i), vnHash(i + vec2(1.0, 0.0)), u.x), mix(vnHash(i + vec2(0.0, 1.0)), vnHash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        float fbm(vec2 p)
        {
            float v = 0.0, a = 0.5;
            for (int i = 0; i < 5; i++) { v += a * valueNoise(p); p = p * 2.03 + vec2(1.7, 9.2); a *= 0.5; }
            return v / 0.96875;
        }
        """;

    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _MainTex_ST;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord * (_MainTex_ST.xy == vec2(0.0) ? vec2(1.0) : _MainTex_ST.xy) + _MainTex_ST.zw;
            finalColor = texture(texture0, uv) * colDiffuse * fragColor;
        }
        """;
}
