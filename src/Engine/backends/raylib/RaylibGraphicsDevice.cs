using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace engine;

/// <summary>
/// Draws through raylib in the window's GL context. Our world is left-handed and GL's right-handed: the view
/// matrix mirrors Z and front faces are culled instead of back faces (the mirror reverses every winding).
/// That conversion lives in <see cref="BeginView"/> and nowhere else.
/// </summary>
internal sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private sealed class ShaderHandle
    {
        public required RaylibGraphicsDevice Owner;
        public Rl.Shader Program;
        public Rl.Material Material;
        public bool Valid;
        public int CameraPos, AmbientMode, AmbientSky, AmbientEquator, AmbientGround, LightDir, LightColor, FogMode, FogColor, FogParams;
        public long LightingStamp = -1;
        public Material? LastMaterial;
        public int LastMaterialVersion;
        public readonly List<(int Location, bool Vector)> Written = new();
        public readonly List<int> TextureSlots = new();
    }

    private sealed class TextureHandle
    {
        public required RaylibGraphicsDevice Owner;
        public Texture2D Texture;
        public int Version;
    }

    private sealed class MeshHandle
    {
        public required RaylibGraphicsDevice Owner;
        public Rl.Mesh Mesh;
        public int Version;
    }

    private sealed class TargetHandle
    {
        public required RaylibGraphicsDevice Owner;
        public RenderTexture2D Target;
    }

    private sealed class FontHandle
    {
        public required RaylibGraphicsDevice Owner;
        public Rl.Font Font;
        public bool Owned;
    }

    private readonly List<ShaderHandle> _shaders = new();
    private readonly List<TextureHandle> _textures = new();
    private readonly List<MeshHandle> _meshes = new();
    private readonly List<TargetHandle> _targets = new();
    private readonly List<FontHandle> _fonts = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _clips = new();
    private ViewState _view;
    private SceneLighting _lighting;
    private long _lightingStamp;
    private bool _inView;
    private bool _disposed;

    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();
    public bool IsDrawing => true;

    /// <summary>Counts draw calls issued this frame (meshes, billboard batches, 2D flushes are not counted).</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Counts the clears of the whole window this frame: one, made by the first camera on it when it can.</summary>
    public int WindowClears { get; private set; }

    // Whether the window has been cleared this frame, by a camera that fills it or by the device itself.
    private bool _windowCleared;

    public void BeginFrame()
    {
        MeshDrawCalls = 0;
        WindowClears = 0;
        _windowCleared = false;
    }

    /// <summary>Clears the window to black when nothing has yet this frame (no camera filled it).</summary>
    private void EnsureWindowCleared()
    {
        if (_windowCleared) return;
        Rlgl.Viewport(0, 0, Width, Height);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        CountWindowClear();
    }

    private void CountWindowClear()
    {
        _windowCleared = true;
        WindowClears++;
    }

    // ------------------------------------------------------------------ shaders

    public bool PrepareShader(engine.Shader shader) => GetShader(shader).Valid && shader.Compiled != false;

    private ShaderHandle GetShader(engine.Shader shader)
    {
        if (shader.DeviceHandle is ShaderHandle h && h.Owner == this) return h;
        h = new ShaderHandle { Owner = this };
        var program = LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        h.Valid = IsShaderValid(program) && program.Id != Rlgl.GetShaderIdDefault();
        if (!h.Valid)
        {
            Log.Error($"Shader \"{shader.Name}\" did not compile; drawing its materials with the built-in shader");
            if (program.Id != Rlgl.GetShaderIdDefault()) UnloadShader(program);
            var fallback = shader.Name == Shaders.LitName ? null : Shaders.Lit;
            if (fallback is not null && GetShader(fallback) is { Valid: true } fb)
            {
                shader.DeviceHandle = fb;
                shader.Compiled = false;
                return fb;
            }
            program = new Rl.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        h.Program = program;
        h.Material = LoadMaterialDefault();
        h.Material.Shader = program;
        h.CameraPos = GetShaderLocation(program, "u_CameraPos");
        h.AmbientMode = GetShaderLocation(program, "u_AmbientMode");
        h.AmbientSky = GetShaderLocation(program, "u_AmbientSky");
        h.AmbientEquator = GetShaderLocation(program, "u_AmbientEquator");
        h.AmbientGround = GetShaderLocation(program, "u_AmbientGround");
        h.LightDir = GetShaderLocation(program, "u_LightDir");
        h.LightColor = GetShaderLocation(program, "u_LightColor");
        h.FogMode = GetShaderLocation(program, "u_FogMode");
        h.FogColor = GetShaderLocation(program, "u_FogColor");
        h.FogParams = GetShaderLocation(program, "u_FogParams");
        shader.DeviceHandle = h;
        shader.Compiled = h.Valid;
        _shaders.Add(h);
        return h;
    }

    private static void SetVec3(Rl.Shader s, int loc, Vector3 v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3); }
    private static void SetVec4(Rl.Shader s, int loc, Vector4 v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4); }
    private static void SetFloat(Rl.Shader s, int loc, float v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Float); }
    private static void SetInt(Rl.Shader s, int loc, int v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Int); }
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void ApplyLighting(ShaderHandle h)
    {
        if (h.LightingStamp == _lightingStamp) return;
        h.LightingStamp = _lightingStamp;
        var p = h.Program;
        ref var l = ref _lighting;
        SetVec3(p, h.CameraPos, _view.Position);
        SetInt(p, h.AmbientMode, l.GradientAmbient ? 1 : 0);
        SetVec3(p, h.AmbientSky, Rgb(l.AmbientSky));
        SetVec3(p, h.AmbientEquator, Rgb(l.AmbientEquator));
        SetVec3(p, h.AmbientGround, Rgb(l.AmbientGround));
        SetVec3(p, h.LightDir, l.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(l.LightDirection) : -Vector3.UnitY);
        SetVec3(p, h.LightColor, Rgb(l.LightColor));
        SetInt(p, h.FogMode, l.FogMode);
        SetVec3(p, h.FogColor, Rgb(l.FogColor));
        SetVec3(p, h.FogParams, new Vector3(l.FogDensity, l.FogStart, l.FogEnd));
    }

    /// <summary>Writes a material's values into its shader's uniforms; values of the previous material it lacks go back to zero.</summary>
    private void ApplyMaterial(ShaderHandle h, engine.Material material)
    {
        if (ReferenceEquals(h.LastMaterial, material) && h.LastMaterialVersion == material.Version) return;
        var p = h.Program;
        foreach (var (loc, vec) in h.Written)
            if (vec) SetVec4(p, loc, Vector4.Zero); else SetFloat(p, loc, 0f);
        h.Written.Clear();
        foreach (var slot in h.TextureSlots)
        {
            h.Material.Maps[slot].Texture = default;
            p.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = -1;
        }
        h.TextureSlots.Clear();

        h.Material.Maps[0].Color = Rl.Color.White;
        h.Material.Maps[0].Texture = Upload(Texture.White);
        int nextSlot = 1;
        for (int i = 0; i < material.PropertyCount; i++)
        {
            ref var prop = ref material.PropertyAt(i);
            if (prop.Name == engine.Material.ColorProperty && prop.Kind != engine.Material.Kind.Texture)
            {
                h.Material.Maps[0].Color = ToRl(Color.FromVector4(prop.Value));
                // The tint reaches meshes as "colDiffuse", but the 2D batch writes that uniform white: a screen
                // effect reads its "_Color" from a uniform of that name, when its shader declares one.
                if (!material.Shader.DeclaresOwnUniform(engine.Material.ColorProperty)) continue;
            }
            if (prop.Name == engine.Material.MainTextureProperty && prop.Kind == engine.Material.Kind.Texture)
            {
                h.Material.Maps[0].Texture = Upload(prop.Texture ?? Texture.White);
                continue;
            }
            if (!ReferenceEquals(prop.LocationOwner, h))
            {
                prop.Location = GetShaderLocation(p, prop.Name);
                prop.LocationOwner = h;
            }
            int loc = prop.Location;
            if (loc < 0) continue;
            switch (prop.Kind)
            {
                case engine.Material.Kind.Float: SetFloat(p, loc, prop.Value.X); h.Written.Add((loc, false)); break;
                case engine.Material.Kind.Vector: SetVec4(p, loc, prop.Value); h.Written.Add((loc, true)); break;
                case engine.Material.Kind.Texture:
                    if (nextSlot >= 11) break;
                    h.Material.Maps[nextSlot].Texture = Upload(prop.Texture ?? Texture.White);
                    p.Locs[(int)ShaderLocationIndex.MapAlbedo + nextSlot] = loc;
                    h.TextureSlots.Add(nextSlot);
                    nextSlot++;
                    break;
            }
        }
        h.LastMaterial = material;
        h.LastMaterialVersion = material.Version;
    }

    private static Rl.Color ToRl(Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    // ------------------------------------------------------------------ textures and meshes

    private Texture2D Upload(Texture texture)
    {
        if (texture.RenderTarget is { } rt) return Target(rt).Texture;
        if (texture.DeviceHandle is TextureHandle h && h.Owner == this)
        {
            if (h.Version != texture.Version)
            {
                fixed (byte* px = BottomUp(texture)) UpdateTexture(h.Texture, px);
                if (h.Texture.Mipmaps > 1) GenTextureMipmaps(ref h.Texture);
                h.Version = texture.Version;
            }
            return h.Texture;
        }
        h = new TextureHandle { Owner = this, Version = texture.Version };
        fixed (byte* px = BottomUp(texture))
        {
            var img = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            h.Texture = LoadTextureFromImage(img);
        }
        if (texture.Filtered && (texture.Repeat || texture.Mipmaps) && texture.Width > 1 && texture.Height > 1)
        {
            // Repeating textures are seen at grazing angles on walls, and some pictures far smaller than drawn:
            // mipmaps keep them from shimmering.
            GenTextureMipmaps(ref h.Texture);
            SetTextureFilter(h.Texture, TextureFilter.Trilinear);
        }
        else SetTextureFilter(h.Texture, texture.Filtered ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(h.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        texture.DeviceHandle = h;
        _textures.Add(h);
        return h.Texture;
    }

    private byte[] _flipped = Array.Empty<byte>();

    /// <summary>
    /// The pixels with the bottom row first. Every texture on the device is stored bottom-up, as GL draws render
    /// targets, so v-up texture coordinates sample images and render targets alike.
    /// </summary>
    private byte[] BottomUp(Texture texture)
    {
        var src = texture.Pixels;
        if (_flipped.Length < src.Length) _flipped = new byte[src.Length];
        int stride = texture.Width * 4, h = texture.Height;
        for (int y = 0; y < h; y++) Buffer.BlockCopy(src, y * stride, _flipped, (h - 1 - y) * stride, stride);
        return _flipped;
    }

    private RenderTexture2D Target(RenderTexture rt)
    {
        if (rt.DeviceHandle is TargetHandle h && h.Owner == this) return h.Target;
        h = new TargetHandle { Owner = this, Target = LoadRenderTexture(rt.Width, rt.Height) };
        SetTextureFilter(h.Target.Texture, TextureFilter.Bilinear);
        rt.DeviceHandle = h;
        _targets.Add(h);
        return h.Target;
    }

    private Rl.Mesh UploadMesh(engine.Mesh mesh)
    {
        if (mesh.DeviceHandle is MeshHandle h && h.Owner == this)
        {
            if (h.Version == mesh.Version) return h.Mesh;
            if (h.Mesh.VertexCount == mesh.VertexCount && h.Mesh.TriangleCount == mesh.TriangleCount && (mesh.Colors is null) == (h.Mesh.Colors == null))
            {
                Fill(ref h.Mesh, mesh, indices: false);
                int n = mesh.VertexCount;
                UpdateMeshBuffer(h.Mesh, 0, h.Mesh.Vertices, n * 12, 0);
                UpdateMeshBuffer(h.Mesh, 1, h.Mesh.TexCoords, n * 8, 0);
                UpdateMeshBuffer(h.Mesh, 2, h.Mesh.Normals, n * 12, 0);
                if (h.Mesh.Colors != null) UpdateMeshBuffer(h.Mesh, 3, h.Mesh.Colors, n * 4, 0);
                h.Version = mesh.Version;
                return h.Mesh;
            }
            UnloadMesh(h.Mesh);
            _meshes.Remove(h);
        }
        var m = new Rl.Mesh { VertexCount = mesh.VertexCount, TriangleCount = mesh.TriangleCount };
        m.Vertices = (float*)MemAlloc((uint)(mesh.VertexCount * 12));
        m.TexCoords = (float*)MemAlloc((uint)(mesh.VertexCount * 8));
        m.Normals = (float*)MemAlloc((uint)(mesh.VertexCount * 12));
        if (mesh.Colors is not null) m.Colors = (byte*)MemAlloc((uint)(mesh.VertexCount * 4));
        m.Indices = (ushort*)MemAlloc((uint)(mesh.Triangles.Length * 2));
        Fill(ref m, mesh, indices: true);
        Raylib.UploadMesh(ref m, mesh.Dynamic);
        h = new MeshHandle { Owner = this, Mesh = m, Version = mesh.Version };
        mesh.DeviceHandle = h;
        _meshes.Add(h);
        return m;
    }

    private static void Fill(ref Rl.Mesh m, engine.Mesh mesh, bool indices)
    {
        var v = mesh.Vertices; var n = mesh.Normals; var uv = mesh.Uvs; var col = mesh.Colors;
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = v[i].Z;
            m.Normals[i * 3] = n[i].X; m.Normals[i * 3 + 1] = n[i].Y; m.Normals[i * 3 + 2] = n[i].Z;
            m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y;
            if (col is not null && m.Colors != null)
            {
                var c = ToRl(col[i]);
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indices)
        {
            var t = mesh.Triangles;
            for (int i = 0; i < t.Length; i++) m.Indices[i] = (ushort)t[i];
        }
    }

    // ------------------------------------------------------------------ 3D views

    public void BeginView(in ViewState view, in SceneLighting lighting)
    {
        Rlgl.DrawRenderBatchActive();
        _view = view;
        _lighting = lighting;
        _lightingStamp++;
        _inView = true;
        if (view.Target is { } rt) BeginTextureMode(Target(rt));
        else
        {
            // The first camera on the window clears it when it fills it with a colour; otherwise the device does first.
            bool fills = view.Clear is CameraClearFlags.SolidColor or CameraClearFlags.Skybox && view.ViewportX == 0 && view.ViewportY == 0
                && view.ViewportWidth >= Width && view.ViewportHeight >= Height;
            if (fills && !_windowCleared) CountWindowClear();
            else EnsureWindowCleared();
        }
        Rlgl.Viewport(view.ViewportX, view.ViewportY, view.ViewportWidth, view.ViewportHeight);
        if (view.Clear != CameraClearFlags.Nothing)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(view.ViewportX, view.ViewportY, view.ViewportWidth, view.ViewportHeight);
            var c = view.ClearColor;
            Rlgl.ClearColor(ToRl(c).R, ToRl(c).G, ToRl(c).B, ToRl(c).A);
            if (view.Clear == CameraClearFlags.DepthOnly) Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            if (view.Clear == CameraClearFlags.DepthOnly) Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }
        float aspect = view.Aspect;
        var projection = view.Orthographic
            ? Raymath.MatrixOrtho(-view.OrthographicSize * aspect, view.OrthographicSize * aspect, -view.OrthographicSize, view.OrthographicSize, view.Near, view.Far)
            : Raymath.MatrixPerspective(view.FieldOfView * MathUtil.Deg2Rad, aspect, view.Near, view.Far);
        Rlgl.SetMatrixProjection(projection);
        // The one place where the left-handed world meets GL: mirror Z in the view, cull the other faces.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View * MirrorZ));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    public void DrawMesh(engine.Mesh mesh, engine.Material material, in Matrix4x4 world)
    {
        if (!_inView) return;
        var rm = UploadMesh(mesh);
        var h = GetShader(material.Shader);
        if (material.Shader.Lit) ApplyLighting(h);
        ApplyMaterial(h, material);
        bool transparent = material.Transparent;
        if (transparent) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); }
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(rm, h.Material, Matrix4x4.Transpose(world));
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (transparent) Rlgl.EnableDepthMask();
        MeshDrawCalls++;
    }

    public void DrawBillboards(ReadOnlySpan<Billboard> items, Texture? texture, bool additive)
    {
        if (!_inView || items.Length == 0) return;
        var tex = Upload(texture ?? Texture.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        var right = _view.Right; var up = _view.Up;
        foreach (ref readonly var b in items)
        {
            float h = b.Size * 0.5f;
            float cs = MathF.Cos(b.Rotation) * h, sn = MathF.Sin(b.Rotation) * h;
            var ax = right * cs + up * sn;
            var ay = up * cs - right * sn;
            var c = ToRl(b.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex3(b.Position - ax + ay, 0, 1);
            Vertex3(b.Position - ax - ay, 0, 0);
            Vertex3(b.Position + ax - ay, 1, 0);
            Vertex3(b.Position + ax + ay, 1, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex3(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void EndView()
    {
        if (!_inView) return;
        Rlgl.DrawRenderBatchActive();
        _inView = false;
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        if (_view.Target is not null) EndTextureMode();
        Setup2D();
    }

    private static void Setup2D()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // ------------------------------------------------------------------ 2D

    public void Draw2D(DrawList2D list)
    {
        Rlgl.DrawRenderBatchActive();
        EnsureWindowCleared();
        Setup2D();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _clips.Clear();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                ref readonly var c = ref list[i];
                switch (c.Kind)
                {
                    case DrawList2D.CommandKind.Quad:
                        if (c.Material is { } material) DrawQuad2D(c.P0, c.P1, c.P2, c.P3, c.UvMin, c.UvMax, c.Color, c.Texture, material);
                        else if (c.CornerUvs) DrawQuad2D(c.P0, c.P1, c.P2, c.P3, c.Uv0, c.Uv1, c.Uv2, c.Uv3, c.Color, c.Texture);
                        else DrawQuad2D(c.P0, c.P1, c.P2, c.P3, c.UvMin, c.UvMax, c.Color, c.Texture);
                        break;
                    case DrawList2D.CommandKind.Text:
                        if (c.Text is not null && c.Font is not null) DrawText(c.Text, c.Font, c.P0, c.Size, c.Spacing, c.Color, c.ScaleX);
                        break;
                    case DrawList2D.CommandKind.PushClip:
                        {
                            var min = c.P0; var max = c.P1;
                            if (_clips.Count > 0)
                            {
                                var (pmin, pmax) = _clips[^1];
                                min = Vector2.Max(min, pmin);
                                max = Vector2.Min(max, pmax);
                            }
                            _clips.Add((min, max));
                            ApplyClip();
                            break;
                        }
                    case DrawList2D.CommandKind.PopClip:
                        if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                        ApplyClip();
                        break;
                    case DrawList2D.CommandKind.Custom:
                        try { c.Custom?.Invoke(this); }
                        catch (Exception e) { Log.Exception(e); }
                        break;
                }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.EnableBackfaceCulling();
            _clips.Clear();
        }
    }

    private void ApplyClip()
    {
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count == 0) { Rlgl.DisableScissorTest(); return; }
        var (min, max) = _clips[^1];
        // Our 2D coordinates and GL's scissor both start at the bottom-left.
        int x = (int)MathF.Floor(min.X), y = (int)MathF.Floor(min.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(max.X) - x), h = Math.Max(0, (int)MathF.Ceiling(max.Y) - y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    public void DrawQuad2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color color, Texture? texture) =>
        DrawQuad2D(p0, p1, p2, p3, uvMin, new Vector2(uvMax.X, uvMin.Y), uvMax, new Vector2(uvMin.X, uvMax.Y), color, texture);

    /// <summary>A quad with texture coordinates per corner (v up, as the draw list's).</summary>
    public void DrawQuad2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color, Texture? texture)
    {
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : Upload(texture).Id;
        float hgt = GetScreenHeight();
        var c = ToRl(color);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv3.X, uv3.Y); Rlgl.Vertex2f(p3.X, hgt - p3.Y);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(p0.X, hgt - p0.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(p1.X, hgt - p1.Y);
        Rlgl.TexCoord2f(uv2.X, uv2.Y); Rlgl.Vertex2f(p2.X, hgt - p2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawQuad2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color color, Texture? texture, engine.Material material)
    {
        var h = GetShader(material.Shader);
        // The quads so far go out with the plain shader; this one alone with the material's.
        Rlgl.DrawRenderBatchActive();
        ApplyMaterial(h, material);
        BeginShaderMode(h.Program);
        // The batch never writes the tint uniform, which meshes get from their material: a screen effect's
        // "_Color" reaches its shader only through this.
        SetVec4(h.Program, h.Program.Locs[(int)ShaderLocationIndex.ColorDiffuse], material.Color.ToVector4());
        DrawQuad2D(p0, p1, p2, p3, uvMin, uvMax, color, texture);
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

    // ------------------------------------------------------------------ text

    private Rl.Font LoadFont(engine.Font font)
    {
        if (font.DeviceHandle is FontHandle h && h.Owner == this) return h.Font;
        h = new FontHandle { Owner = this };
        if (font.Path is null) h.Font = GetFontDefault();
        else if (!File.Exists(font.Path))
        {
            Log.Error($"Font file \"{font.Path}\" not found; drawing \"{font.Name}\" with the built-in font");
            h.Font = GetFontDefault();
        }
        else
        {
            h.Font = LoadFontFile(font);
            if (!IsFontValid(h.Font) || h.Font.Texture.Id == GetFontDefault().Texture.Id)
            {
                Log.Error($"Font file \"{font.Path}\" could not be read; drawing \"{font.Name}\" with the built-in font");
                h.Font = GetFontDefault();
            }
            else
            {
                h.Owned = true;
                SetTextureFilter(h.Font.Texture, TextureFilter.Bilinear);
            }
        }
        font.DeviceHandle = h;
        font.Metrics = new RaylibFontMetrics(h.Font);
        _fonts.Add(h);
        return h.Font;
    }

    /// <summary>
    /// Loads a font file at the size that gives it the Latin font's em and baseline. raylib reads only a file's
    /// first font and no collection, so a collection's first face is copied out and loaded.
    /// </summary>
    private static Rl.Font LoadFontFile(engine.Font font)
    {
        byte[] data;
        var type = Path.GetExtension(font.Path!).ToLowerInvariant();
        try
        {
            data = File.ReadAllBytes(font.Path!);
            if (FontCollection.IsCollection(data))
            {
                data = FontCollection.ExtractFace(data, null);
                type = ".otf";
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font file \"{font.Path}\": {e.Message}");
            return GetFontDefault();
        }
        var (loadSize, shift) = FontLineMetrics.Match(data, font.BaseSize);
        var cps = font.Codepoints;
        var f = LoadFontFromMemory(type, data, loadSize, cps.Length > 0 ? cps : null!, cps.Length);
        if (IsFontValid(f) && f.Texture.Id != GetFontDefault().Texture.Id && loadSize != font.BaseSize)
        {
            for (int i = 0; i < f.GlyphCount; i++) f.Glyphs[i].OffsetY += shift;
            // Drawing scales by size / BaseSize: the larger glyphs then keep their larger em at every size.
            f.BaseSize = font.BaseSize;
        }
        return f;
    }

    /// <summary>Loads a font now so that its measurements are exact before the first draw.</summary>
    public void PrepareFont(engine.Font font) => LoadFont(font);

    private void DrawText(string text, engine.Font font, Vector2 topLeft, float size, float spacing, Color color, float scaleX)
    {
        if (scaleX == 0f || float.IsNaN(scaleX)) return;
        var f = LoadFont(font);
        float scale = size / f.BaseSize;
        float hgt = GetScreenHeight();
        var c = ToRl(color);
        float x = topLeft.X, y = hgt - topLeft.Y;
        // A stretched line is laid out as it stands and drawn through a sideways scale about its corner.
        bool stretched = scaleX != 1f;
        if (stretched)
        {
            // The batch applies the matrix to each vertex as it is added, so nothing needs flushing.
            Rlgl.PushMatrix();
            Rlgl.Translatef(x, y, 0f);
            Rlgl.Scalef(scaleX, 1f, 1f);
            Rlgl.Translatef(-x, -y, 0f);
        }
        try { DrawGlyphs(text, f, topLeft.X, x, y, size, scale, spacing, c); }
        finally
        {
            if (stretched) Rlgl.PopMatrix();
        }
    }

    private static void DrawGlyphs(string text, Raylib_cs.Font f, float left, float x, float y, float size, float scale, float spacing, Raylib_cs.Color c)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n') { x = left; y += size * 1.15f; continue; }
            int g = GetGlyphIndex(f, cp);
            if (cp != ' ' && cp != '\t') DrawTextCodepoint(f, cp, new Vector2(x, y), size, c);
            x += RaylibFontMetrics.Advance(f, g, cp) * scale + spacing;
        }
    }

    // ------------------------------------------------------------------ read-back

    public Texture? ReadPixels(RenderTexture target)
    {
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromTexture(Target(target).Texture);
        try { return CopyImage(img, target.Name, flipRows: true, opaque: false); }
        finally { UnloadImage(img); }
    }

    /// <summary>The window's pixels as drawn so far this frame (RGBA, rows from the top, opaque).</summary>
    public Texture? CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        try { return CopyImage(img, "screen", flipRows: false, opaque: true); }
        finally { UnloadImage(img); }
    }

    private static Texture CopyImage(Image img, string name, bool flipRows, bool opaque)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int w = img.Width, h = img.Height, stride = w * 4;
        var data = new byte[w * h * 4];
        var src = new ReadOnlySpan<byte>(img.Data, data.Length);
        for (int y = 0; y < h; y++)
            src.Slice((flipRows ? h - 1 - y : y) * stride, stride).CopyTo(data.AsSpan(y * stride, stride));
        if (opaque) for (int i = 3; i < data.Length; i += 4) data[i] = 255;
        return new Texture(w, h, data, name);
    }

    // ------------------------------------------------------------------ release

    public void Release(Texture texture)
    {
        if (texture.DeviceHandle is TextureHandle h && h.Owner == this)
        {
            UnloadTexture(h.Texture);
            _textures.Remove(h);
            texture.DeviceHandle = null;
        }
    }

    public void Release(engine.Mesh mesh)
    {
        if (mesh.DeviceHandle is MeshHandle h && h.Owner == this)
        {
            UnloadMesh(h.Mesh);
            _meshes.Remove(h);
            mesh.DeviceHandle = null;
        }
    }

    public void Release(RenderTexture target)
    {
        if (target.DeviceHandle is TargetHandle h && h.Owner == this)
        {
            UnloadRenderTexture(h.Target);
            _targets.Remove(h);
            target.DeviceHandle = null;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var h in _meshes) UnloadMesh(h.Mesh);
        foreach (var h in _textures) UnloadTexture(h.Texture);
        foreach (var h in _targets) UnloadRenderTexture(h.Target);
        foreach (var h in _fonts) if (h.Owned) UnloadFont(h.Font);
        foreach (var h in _shaders)
        {
            if (h.Program.Id != Rlgl.GetShaderIdDefault()) UnloadShader(h.Program);
            // Only the map array is ours: the textures in it belong to their own handles.
            MemFree(h.Material.Maps);
        }
        _meshes.Clear(); _textures.Clear(); _targets.Clear(); _fonts.Clear(); _shaders.Clear();
    }
}

/// <summary>Measures text with a loaded raylib font, glyph by glyph, without allocating.</summary>
internal sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    private readonly Rl.Font _font;

    public RaylibFontMetrics(Rl.Font font) => _font = font;

    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        float scale = size / Math.Max(1, _font.BaseSize);
        float width = 0f, line = 0f;
        int lines = 1, glyphs = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f; glyphs = 0; lines++;
                continue;
            }
            int g = GetGlyphIndex(_font, cp);
            if (glyphs > 0) line += spacing;
            line += Advance(_font, g, cp) * scale;
            glyphs++;
        }
        width = MathF.Max(width, line);
        return new Vector2(width, lines == 1 ? size : size + (lines - 1) * size * 1.15f);
    }

    /// <summary>
    /// How far a glyph moves the pen. A font without advances gets its glyph's width, but combining marks
    /// (Thai vowels and tone marks, accents) have none on purpose: they sit over the previous letter.
    /// </summary>
    internal static float Advance(Rl.Font font, int glyph, int codepoint)
    {
        float adv = font.Glyphs[glyph].AdvanceX;
        if (adv != 0) return adv;
        var cat = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark ? 0f : font.Recs[glyph].Width;
    }
}
