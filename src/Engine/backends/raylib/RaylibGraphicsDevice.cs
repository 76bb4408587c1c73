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
internal sealed unsafe partial class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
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
        // The variant without the shader's switched parts, once compiled (this handle itself when it would not compile).
        public ShaderHandle? SwitchedOff;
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
