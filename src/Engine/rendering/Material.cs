using System.Numerics;

namespace engine;

/// <summary>
/// A shader with named float, colour, vector and texture values; each becomes the uniform of the same name.
/// "_Color" is the tint and "_MainTex" the main texture; "_MainTex_ST" (a vector: tiling xy, offset zw) scales its UVs.
/// Queues below <see cref="TransparentQueue"/> draw opaque front to back; from it on blended, back to front.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionProperty = "_EmissionColor";
    public const string TilingProperty = "_MainTex_ST";
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    internal enum Kind : byte { Float, Vector, Texture }

    internal struct Property
    {
        public string Name;
        public Kind Kind;
        public Vector4 Value;
        public Texture? Texture;
        /// <summary>Uniform location cached by the device for <see cref="LocationOwner"/>.</summary>
        public int Location;
        public object? LocationOwner;
    }

    private Property[] _props = new Property[8];
    private int _count;
    private Shader _shader;

    public Material(Shader shader, string name = "material")
    {
        _shader = shader;
        Name = name;
    }

    public Material(string shaderName, string name = "material") : this(Shaders.Get(shaderName), name) { }

    /// <summary>A copy with its own property values (an instance for one object).</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        DoubleSided = source.DoubleSided;
        _props = (Property[])source._props.Clone();
        _count = source._count;
        for (int i = 0; i < _count; i++) _props[i].LocationOwner = null;
    }

    /// <summary>
    /// Makes this material a copy of <paramref name="source"/> (shader, queue, faces and every value), reusing its
    /// own storage: an object that changes looks keeps one instance instead of making a new one each time.
    /// </summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        _shader = source._shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        DoubleSided = source.DoubleSided;
        if (_props.Length < source._count) _props = new Property[source._props.Length];
        Array.Clear(_props, 0, _count);
        Array.Copy(source._props, _props, source._count);
        _count = source._count;
        for (int i = 0; i < _count; i++) _props[i].LocationOwner = null;
        Version++;
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            for (int i = 0; i < _count; i++) _props[i].LocationOwner = null;
        }
    }

    public int RenderQueue { get; set; } = OpaqueQueue;

    /// <summary>Blended with alpha and drawn after the opaque queue.</summary>
    public bool Transparent
    {
        get => RenderQueue >= TransparentQueue;
        set => RenderQueue = value ? Math.Max(RenderQueue, TransparentQueue) : Math.Min(RenderQueue, OpaqueQueue);
    }

    /// <summary>Draws both faces (no back-face culling).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Raised whenever a value changes; caches compare it.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    internal int PropertyCount => _count;
    internal ref Property PropertyAt(int index) => ref _props[index];

    private int IndexOf(string name)
    {
        for (int i = 0; i < _count; i++)
            if (string.Equals(_props[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private ref Property Slot(string name, Kind kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _props.Length) Array.Resize(ref _props, _count * 2);
            i = _count++;
            _props[i] = new Property { Name = name, Kind = kind };
        }
        else if (_props[i].Kind != kind)
        {
            _props[i].Kind = kind;
            _props[i].LocationOwner = null;
        }
        Version++;
        return ref _props[i];
    }

    /// <summary>True when the shader declares the property or a value was set on this material.</summary>
    public bool HasProperty(string name) => IndexOf(name) >= 0 || _shader.DeclaresUniform(name);

    public void SetFloat(string name, float value) => Slot(name, Kind.Float).Value = new Vector4(value, 0, 0, 0);

    public float GetFloat(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _props[i].Kind != Kind.Texture ? _props[i].Value.X : 0f;
    }

    public void SetColor(string name, Color value) => Slot(name, Kind.Vector).Value = value.ToVector4();

    /// <summary>The colour value; unset, the tint is white and every other colour transparent black.</summary>
    public Color GetColor(string name)
    {
        int i = IndexOf(name);
        if (i >= 0 && _props[i].Kind != Kind.Texture) return Color.FromVector4(_props[i].Value);
        return name == ColorProperty ? Color.White : Color.Clear;
    }

    public void SetVector(string name, Vector4 value) => Slot(name, Kind.Vector).Value = value;

    public Vector4 GetVector(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _props[i].Kind != Kind.Texture ? _props[i].Value : Vector4.Zero;
    }

    public void SetTexture(string name, Texture? value)
    {
        ref var p = ref Slot(name, Kind.Texture);
        p.Texture = value;
    }

    public Texture? GetTexture(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _props[i].Kind == Kind.Texture ? _props[i].Texture : null;
    }

    /// <summary>Tiling and offset of the main texture.</summary>
    public void SetTextureScale(Vector2 tiling, Vector2 offset = default) =>
        SetVector(TilingProperty, new Vector4(tiling.X, tiling.Y, offset.X, offset.Y));

    /// <summary>A lit material of one colour.</summary>
    public static Material Lit(Color color, Texture? texture = null, string name = "lit")
    {
        var m = new Material(Shaders.Lit, name) { Color = color };
        if (texture is not null) m.MainTexture = texture;
        return m;
    }

    public static Material Unlit(Color color, Texture? texture = null, string name = "unlit")
    {
        var m = new Material(Shaders.Unlit, name) { Color = color };
        if (texture is not null) m.MainTexture = texture;
        return m;
    }

    public override string ToString() => $"{Name} ({_shader.Name})";
}
