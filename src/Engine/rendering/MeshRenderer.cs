using System.Numerics;

namespace engine;

/// <summary>
/// Draws a mesh at its object's transform with one material, or several (each draws the whole mesh, in order).
/// The object's layer decides which cameras see it. Shadows are not drawn; the switches only keep their values.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material?[] _materials = new Material?[1];

    public Mesh? Mesh { get; set; }

    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    /// <summary>A copy of the materials; assign an array to replace them.</summary>
    public Material?[] Materials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value is null ? new Material?[1] : (Material?[])value.Clone();
    }

    internal Material?[] MaterialsNoCopy => _materials;

    public int Layer => Object.Layer;

    public bool CastShadows { get; set; }
    public bool ReceiveShadows { get; set; }

    /// <summary>True when a camera drew it in the last rendered frame.</summary>
    public bool IsVisible { get; internal set; }

    internal long VisibleFrame = -1;

    /// <summary>
    /// Called once a frame, when the first camera to draw this renderer is about to (after culling, with the device
    /// drawing): a mesh shaped each frame is shaped here, and not at all where no camera draws it or headless.
    /// </summary>
    public Action? BeforeDraw { get; set; }

    /// <summary>The mesh bounds in world space.</summary>
    public Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    // The shaping belongs to the original's object.
    protected override void OnCloned(Component source) => BeforeDraw = null;

    protected override void OnEnable() => Renderer.Add(this);
    protected override void OnDisable()
    {
        Renderer.Remove(this);
        IsVisible = false;
    }

    /// <summary>Puts a renderer on an object with a mesh and a material.</summary>
    public static MeshRenderer Attach(SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}

/// <summary>
/// A colour-and-depth target a camera can draw into. <see cref="Texture"/> draws it like any texture (2D list,
/// materials); its pixels are read back only on request.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a size");
        Width = width;
        Height = height;
        Name = name;
        Texture = new Texture(width, height, new byte[width * height * 4], name) { RenderTarget = this };
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour attachment as a texture (its CPU pixels are not kept in step).</summary>
    public Texture Texture { get; }

    /// <summary>The backend's target; only the backend reads or writes it.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>Copies what was last drawn into <see cref="Texture"/>'s pixels (RGBA, rows from the top); false without a device.</summary>
    public bool ReadPixels()
    {
        var read = Renderer.Device.ReadPixels(this);
        if (read is null) return false;
        Buffer.BlockCopy(read.Pixels, 0, Texture.Pixels, 0, Math.Min(read.Pixels.Length, Texture.Pixels.Length));
        return true;
    }

    public void Release() => Renderer.Device.Release(this);
}
