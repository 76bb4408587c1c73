using System.Numerics;

namespace engine;

/// <summary>
/// The drawing side of a backend. The renderer (cameras, meshes, materials, particles) and the 2D draw list
/// go through it; the headless backend's device draws nothing. Members beyond <see cref="Draw2D"/> have
/// do-nothing defaults, so a test double only implements what it watches.
/// </summary>
public interface IGraphicsDevice
{
    int Width { get; }
    int Height { get; }

    /// <summary>Replays a list of 2D commands over what is drawn so far.</summary>
    void Draw2D(DrawList2D list);

    /// <summary>True when the device really draws (a window); false for a null device.</summary>
    bool IsDrawing => false;

    /// <summary>Compiles a shader now if it is not yet; false when it failed.</summary>
    bool PrepareShader(Shader shader) => true;

    /// <summary>Loads a font now, so that <see cref="Font.Metrics"/> measures exactly before its first draw.</summary>
    void PrepareFont(Font font) { }

    /// <summary>Starts drawing one camera: target, viewport, clear, matrices and the scene lighting of its lit shaders.</summary>
    void BeginView(in ViewState view, in SceneLighting lighting) { }

    /// <summary>Draws a mesh with a material at a world matrix (row-vector, left-handed world).</summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) { }

    /// <summary>Draws camera-facing quads of the current view, blended, without writing depth.</summary>
    void DrawBillboards(ReadOnlySpan<Billboard> items, Texture? texture, bool additive) { }

    void EndView() { }

    /// <summary>During a 2D replay (a custom command): a quad with corners bottom-left, bottom-right, top-right, top-left, y up.</summary>
    void DrawQuad2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color color, Texture? texture) { }

    /// <summary>During a 2D replay: the same quad drawn through a material's shader (a screen-space effect).</summary>
    void DrawQuad2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color color, Texture? texture, Material material) =>
        DrawQuad2D(p0, p1, p2, p3, uvMin, uvMax, color, texture);

    /// <summary>The window's pixels as drawn so far this frame (RGBA8, rows from the top, opaque); null without a window.</summary>
    Texture? CaptureScreen() => null;

    /// <summary>Reads a render texture's pixels back (RGBA8, rows from the top); null when nothing was drawn.</summary>
    Texture? ReadPixels(RenderTexture target) => null;

    /// <summary>Frees what the device holds for these (no-ops for what it never uploaded).</summary>
    void Release(Texture texture) { }
    void Release(Mesh mesh) { }
    void Release(RenderTexture target) { }
}

/// <summary>A backend that draws: it hands out its device.</summary>
public interface IGraphicsBackend
{
    IGraphicsDevice Graphics { get; }
}

public enum CameraClearFlags { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>What the device needs to draw one camera.</summary>
public struct ViewState
{
    /// <summary>World to camera, left-handed (+Z forward), row-vector.</summary>
    public Matrix4x4 View;
    public Vector3 Position, Forward, Right, Up;
    public bool Orthographic;
    /// <summary>Vertical field of view in degrees, or the half-height of an orthographic view.</summary>
    public float FieldOfView, OrthographicSize;
    public float Near, Far;
    /// <summary>Pixels of the target, bottom-left origin.</summary>
    public int ViewportX, ViewportY, ViewportWidth, ViewportHeight;
    public CameraClearFlags Clear;
    public Color ClearColor;
    /// <summary>Null for the window.</summary>
    public RenderTexture? Target;
    public readonly float Aspect => ViewportHeight > 0 ? (float)ViewportWidth / ViewportHeight : 1f;
}

/// <summary>Scene uniforms of the lit shaders for one view.</summary>
public struct SceneLighting
{
    public bool GradientAmbient;
    public Color AmbientSky, AmbientEquator, AmbientGround;
    /// <summary>The direction the light travels, unit length.</summary>
    public Vector3 LightDirection;
    /// <summary>Colour × intensity; black without a light.</summary>
    public Color LightColor;
    /// <summary>0 off, 1 linear, 2 exponential, 3 exponential squared.</summary>
    public int FogMode;
    public Color FogColor;
    public float FogDensity, FogStart, FogEnd;
}

/// <summary>One camera-facing quad.</summary>
public struct Billboard
{
    public Vector3 Position;
    public float Size;
    /// <summary>Radians around the view axis.</summary>
    public float Rotation;
    public Color Color;
}

/// <summary>A device that draws nothing: headless runs still cull, sort and count.</summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    public int Width => EngineHost.Current?.Backend.ScreenWidth ?? 540;
    public int Height => EngineHost.Current?.Backend.ScreenHeight ?? 960;
    public void Draw2D(DrawList2D list) { }
}
