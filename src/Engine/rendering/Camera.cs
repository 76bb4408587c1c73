using System.Numerics;

namespace engine;

/// <summary>
/// Looks along its object's forward axis (+Z) and draws the meshes and particles of its culling mask, into the
/// window or a <see cref="RenderTexture"/>. Cameras draw by ascending <see cref="Depth"/>; texture targets first.
/// Screen points are pixels of the target with y up from the bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers drawn (bit per layer); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The part of the target drawn to, as fractions (y up).</summary>
    public ViewportRect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Lighting of this camera's lit shaders in place of the scene's (render settings and sun): a picture of an
    /// object drawn apart, under its own light, whatever the scene around it is lit with. None uses the scene's.
    /// </summary>
    public SceneLighting? LightingOverride { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => Renderer.MainCamera();

    public int TargetWidth => TargetTexture?.Width ?? Renderer.Device.Width;
    public int TargetHeight => TargetTexture?.Height ?? Renderer.Device.Height;

    /// <summary>The viewport in target pixels.</summary>
    public ViewportRect PixelRect
    {
        get
        {
            float w = TargetWidth, h = TargetHeight;
            var r = Rect;
            float x0 = Math.Clamp(r.X, 0f, 1f) * w, y0 = Math.Clamp(r.Y, 0f, 1f) * h;
            float x1 = Math.Clamp(r.X + r.Width, 0f, 1f) * w, y1 = Math.Clamp(r.Y + r.Height, 0f, 1f) * h;
            return new ViewportRect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space (left-handed, +Z forward), row-vector.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var rot = Quaternion.Normalize(Transform.Rotation);
            return Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        }
    }

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Camera-space point to normalised device coordinates (-1..1, y up) and its forward distance.</summary>
    private Vector3 CameraToNdc(Vector3 p)
    {
        float aspect = Aspect;
        if (Orthographic)
            return new Vector3(p.X / (OrthographicSize * aspect), p.Y / OrthographicSize, p.Z);
        float t = TanHalfFov;
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        return new Vector3(p.X / (z * t * aspect), p.Y / (z * t), p.Z);
    }

    /// <summary>Pixels (y up) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var ndc = CameraToNdc(Vector3.Transform(world, WorldToCameraMatrix));
        var r = PixelRect;
        return new Vector3(r.X + (ndc.X + 1f) * 0.5f * r.Width, r.Y + (ndc.Y + 1f) * 0.5f * r.Height, ndc.Z);
    }

    /// <summary>0..1 across the viewport (y up) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var ndc = CameraToNdc(Vector3.Transform(world, WorldToCameraMatrix));
        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, ndc.Z);
    }

    /// <summary>The world point at pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        float nx = r.Width > 0 ? (screen.X - r.X) / r.Width * 2f - 1f : 0f;
        float ny = r.Height > 0 ? (screen.Y - r.Y) / r.Height * 2f - 1f : 0f;
        return CameraPointToWorld(NdcToCamera(nx, ny, screen.Z));
    }

    private Vector3 NdcToCamera(float nx, float ny, float z)
    {
        float aspect = Aspect;
        if (Orthographic) return new Vector3(nx * OrthographicSize * aspect, ny * OrthographicSize, z);
        float t = TanHalfFov;
        return new Vector3(nx * z * t * aspect, ny * z * t, z);
    }

    private Vector3 CameraPointToWorld(Vector3 p) => Transform.Position + Vector3.Transform(p, Quaternion.Normalize(Transform.Rotation));

    /// <summary>The ray from the near plane through a pixel (y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>True when a world sphere may be seen (inside or touching the view volume).</summary>
    public bool IsVisible(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center, WorldToCameraMatrix);
        return IsVisibleInCamera(p, radius, Aspect);
    }

    internal bool IsVisibleInCamera(Vector3 p, float radius, float aspect)
    {
        if (p.Z + radius < NearClipPlane || p.Z - radius > FarClipPlane) return false;
        if (Orthographic)
            return MathF.Abs(p.X) <= OrthographicSize * aspect + radius && MathF.Abs(p.Y) <= OrthographicSize + radius;
        float ty = TanHalfFov, tx = ty * aspect;
        // Distance to the side planes through the eye, with their unit normals.
        if ((MathF.Abs(p.X) - p.Z * tx) / MathF.Sqrt(1f + tx * tx) > radius) return false;
        if ((MathF.Abs(p.Y) - p.Z * ty) / MathF.Sqrt(1f + ty * ty) > radius) return false;
        return true;
    }

    internal ViewState BuildView()
    {
        var r = PixelRect;
        var rot = Quaternion.Normalize(Transform.Rotation);
        return new ViewState
        {
            View = WorldToCameraMatrix,
            Position = Transform.Position,
            Forward = Vector3.Transform(Vector3.UnitZ, rot),
            Right = Vector3.Transform(Vector3.UnitX, rot),
            Up = Vector3.Transform(Vector3.UnitY, rot),
            Orthographic = Orthographic,
            FieldOfView = FieldOfView,
            OrthographicSize = OrthographicSize,
            Near = NearClipPlane,
            Far = FarClipPlane,
            ViewportX = (int)MathF.Round(r.X),
            ViewportY = (int)MathF.Round(r.Y),
            ViewportWidth = (int)MathF.Round(r.Width),
            ViewportHeight = (int)MathF.Round(r.Height),
            Clear = ClearFlags,
            ClearColor = ClearFlags == CameraClearFlags.Skybox ? RenderSettings.SkyColor : BackgroundColor,
            Target = TargetTexture,
        };
    }

    protected override void OnEnable() => Renderer.Add(this);
    protected override void OnDisable() => Renderer.Remove(this);
}
