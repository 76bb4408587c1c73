using System.Numerics;

namespace engine;

/// <summary>
/// A material as designer data: a shader by name, its queue and faces, and the values of its properties.
/// Objects take instances of it (<see cref="Instantiate"/>) or reset an instance they already hold to it
/// (<see cref="ApplyTo"/>); the asset itself is never drawn. Textures are not named here: code sets them.
/// </summary>
public class MaterialAsset : DataAsset
{
    [Serializable]
    public class FloatValue
    {
        public string name = "";
        public float value;
    }

    [Serializable]
    public class ColorValue
    {
        public string name = "";
        public Color value = Color.White;
    }

    [Serializable]
    public class VectorValue
    {
        public string name = "";
        public Vector4 value;
    }

    public string shader = Shaders.LitName;
    public int renderQueue = Material.OpaqueQueue;
    public bool doubleSided;
    public List<FloatValue> floats = new();
    public List<ColorValue> colors = new();
    public List<VectorValue> vectors = new();

    [NonSerialized] private Material? prototype;

    // Data that is loaded again must be read again.
    protected override void OnEnable() => prototype = null;

    /// <summary>The asset's values as a material (built once; the shader is looked up by name then).</summary>
    private Material Prototype
    {
        get
        {
            if (prototype is not null) return prototype;
            var m = new Material(Shaders.Get(string.IsNullOrEmpty(shader) ? Shaders.LitName : shader), Name)
            {
                RenderQueue = renderQueue,
                DoubleSided = doubleSided,
            };
            foreach (var f in floats) if (!string.IsNullOrEmpty(f?.name)) m.SetFloat(f.name, f.value);
            foreach (var c in colors) if (!string.IsNullOrEmpty(c?.name)) m.SetColor(c.name, c.value);
            foreach (var v in vectors) if (!string.IsNullOrEmpty(v?.name)) m.SetVector(v.name, v.value);
            return prototype = m;
        }
    }

    /// <summary>A new material with the asset's values.</summary>
    public Material Instantiate() => new(Prototype);

    /// <summary>Resets <paramref name="target"/> to the asset's values (values set on it since are dropped).</summary>
    public void ApplyTo(Material target) => target.CopyFrom(Prototype);
}
