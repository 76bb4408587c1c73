using engine;

namespace pomdrift.game.tubes;

/// <summary>
/// The column's lit shader: the level's ambient light and fog, plus a lamp that travels with the camera (so the
/// walls near the creature are bright and the depth falls into the fog), a glossy highlight and rim for ice, steel
/// and coins, and an emission that pulses and shines through the fog for lava, lasers and hot pipes. The emission is
/// the shader's switch: surfaces that do not glow (the walls, most of the window) draw without it.
/// </summary>
public static class TubeShader
{
    public const string GLOSS = "_Gloss";
    public const string PULSE = "_Pulse";
    public const string LAMP = "_Lamp";

    public const string Fragment = "#version 330\n" + ShaderSources.LitFragmentLibrary + ShaderSources.LitFragmentInputs + """
        uniform vec4 _Gloss;   // highlight strength, shininess, rim strength
        uniform vec4 _Pulse;   // amplitude, speed, phase per metre of height
        uniform vec4 _Lamp;    // colour, fall-off per square metre
        uniform float _Time;
        void main()
        {
            vec2 uv = fragTexCoord * (_MainTex_ST.xy == vec2(0.0) ? vec2(1.0) : _MainTex_ST.xy) + _MainTex_ST.zw;
            vec4 albedo = texture(texture0, uv) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toCamera = u_CameraPos - fragPosition;
            float dist = length(toCamera);
            vec3 l = toCamera / max(dist, 0.0001);
            float facing = abs(dot(n, l));
            float fall = 1.0 / (1.0 + dist * dist * _Lamp.w);
            vec3 lamp = _Lamp.rgb * (0.55 + 0.45 * facing) * fall;
            float highlight = pow(facing, max(_Gloss.y, 1.0)) * _Gloss.x * fall;
            float edge = 1.0 - facing;
            float rim = edge * edge * edge * _Gloss.z;
            vec3 lit = albedo.rgb * (ambientLight(n) + directLight(n) + lamp) + vec3(highlight) + rim * (albedo.rgb + vec3(0.15));
            float keep = fogKeep(fragPosition);
            vec3 color = mix(u_FogColor, lit, keep);
        #ifndef SWITCHED_OFF
            // The glow shines through the fog more than the surface does.
            float pulse = 1.0 + _Pulse.x * sin(_Time * _Pulse.y + fragPosition.y * _Pulse.z);
            color += _EmissionColor.rgb * pulse * sqrt(max(keep, 0.0));
        #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>Registers the shader once per running host (before the warm-up when the column's content registers).</summary>
    public static void Ensure()
    {
        if (!Shaders.TryGet(TubeLooks.SHADER, out _)) Shaders.Register(TubeLooks.SHADER, ShaderSources.LitVertex, Fragment, lit: true, switches: new[] { Material.EmissionProperty });
    }

    public static Shader Get()
    {
        Ensure();
        return Shaders.Get(TubeLooks.SHADER);
    }
}
