using System.Numerics;
using engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace pomdrift.bench;

/// <summary>
/// The plain raylib side of the window benchmarks: our meshes, matrices, cameras and lighting turned into raylib's
/// right-handed world (Z mirrored), and the one lit shader the plain loops draw with: our built-in "lit" sources,
/// given the scene lighting once.
/// </summary>
internal static class PlainRaylib
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The same indexed mesh our renderer uploads, mirrored in Z, so both sides draw identical geometry.</summary>
    public static unsafe Raylib_cs.Mesh ToRaylib(engine.Mesh source)
    {
        int n = source.VertexCount;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = source.TriangleCount };
        m.Vertices = (float*)MemAlloc((uint)(n * 12));
        m.Normals = (float*)MemAlloc((uint)(n * 12));
        m.TexCoords = (float*)MemAlloc((uint)(n * 8));
        m.Indices = (ushort*)MemAlloc((uint)(source.Triangles.Length * 2));
        for (int i = 0; i < n; i++)
        {
            // Mirrored Z (right-handed), so the winding flips too: swap two indices per triangle below.
            var v = source.Vertices[i]; var nn = source.Normals[i];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = -v.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = -nn.Z;
            m.TexCoords[i * 2] = source.Uvs[i].X; m.TexCoords[i * 2 + 1] = 1f - source.Uvs[i].Y;
        }
        var t = source.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            m.Indices[i] = (ushort)t[i]; m.Indices[i + 1] = (ushort)t[i + 2]; m.Indices[i + 2] = (ushort)t[i + 1];
        }
        UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Our world matrix (row-vector, left-handed) as raylib's for the mirrored mesh: mirror, place, mirror back; column-major.</summary>
    public static Matrix4x4 ToRaylibWorld(in Matrix4x4 world) => Matrix4x4.Transpose(MirrorZ * world * MirrorZ);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Our camera's view as a raylib camera in the mirrored world.</summary>
    public static Camera3D ToRaylibCamera(in ViewState view)
    {
        var position = Mirror(view.Position);
        return view.Orthographic
            ? new Camera3D(position, position + Mirror(view.Forward), Mirror(view.Up), view.OrthographicSize * 2f, CameraProjection.Orthographic)
            : new Camera3D(position, position + Mirror(view.Forward), Mirror(view.Up), view.FieldOfView, CameraProjection.Perspective);
    }

    public static Raylib_cs.Color ToRaylib(engine.Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    /// <summary>Our built-in lit shader loaded straight into raylib, with raylib's default material around it.</summary>
    public sealed class LitShader : IDisposable
    {
        public readonly Raylib_cs.Shader Shader;
        public Raylib_cs.Material Material;

        public LitShader()
        {
            Shader = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
            Material = LoadMaterialDefault();
            Material.Shader = Shader;
        }

        /// <summary>Sets the scene uniforms; the camera position and light direction are in the mirrored world.</summary>
        public unsafe void SetLighting(in SceneLighting l, Vector3 cameraPosition, Vector3 lightDirection)
        {
            var s = Shader;
            void V3(string name, Vector3 v) { int loc = GetShaderLocation(s, name); if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3); }
            void I(string name, int v) { int loc = GetShaderLocation(s, name); if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Int); }
            static Vector3 Rgb(engine.Color c) => new(c.R, c.G, c.B);
            V3("u_CameraPos", cameraPosition);
            I("u_AmbientMode", l.GradientAmbient ? 1 : 0);
            V3("u_AmbientSky", Rgb(l.AmbientSky));
            V3("u_AmbientEquator", Rgb(l.AmbientEquator));
            V3("u_AmbientGround", Rgb(l.AmbientGround));
            V3("u_LightDir", lightDirection.LengthSquared() > 0f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY);
            V3("u_LightColor", Rgb(l.LightColor));
            I("u_FogMode", l.FogMode);
            V3("u_FogColor", Rgb(l.FogColor));
            V3("u_FogParams", new Vector3(l.FogDensity, l.FogStart, l.FogEnd));
        }

        public void Dispose() => UnloadShader(Shader);
    }
}
