namespace engine;

/// <summary>
/// Designer data naming shaders of the registry to compile ahead of their first draw. A collection is warm once
/// the running device has prepared every shader of it; a shader registered anew under a name, or another device,
/// makes it cold again.
/// </summary>
public class ShaderVariantCollection : DataAsset
{
    public List<string> shaders = new();

    [NonSerialized] private IGraphicsDevice? warmedOn;
    [NonSerialized] private Shader[] warmed = Array.Empty<Shader>();

    protected override void OnEnable()
    {
        warmedOn = null;
        warmed = Array.Empty<Shader>();
    }

    /// <summary>True when the device drawing now has compiled every shader of the collection.</summary>
    public bool IsWarmedUp
    {
        get
        {
            if (warmedOn is null || !ReferenceEquals(warmedOn, Renderer.Device) || warmed.Length != Count()) return false;
            int i = 0;
            foreach (var name in shaders)
            {
                if (string.IsNullOrEmpty(name)) continue;
                if (!Shaders.TryGet(name, out var s) || !ReferenceEquals(s, warmed[i++])) return false;
            }
            return true;
        }
    }

    /// <summary>Compiles each shader of the collection now; a name the registry does not hold is one error line.
    /// Returns how many compiled.</summary>
    public int WarmUp()
    {
        var device = Renderer.Device;
        var done = new List<Shader>(shaders.Count);
        int ok = 0;
        foreach (var name in shaders)
        {
            if (string.IsNullOrEmpty(name)) continue;
            if (!Shaders.TryGet(name, out var s))
            {
                Log.Error($"Shader variants \"{Name}\": no shader \"{name}\" in the registry");
                continue;
            }
            if (device.PrepareShader(s)) ok++;
            done.Add(s);
        }
        warmed = done.ToArray();
        warmedOn = done.Count == Count() ? device : null;
        return ok;
    }

    private int Count()
    {
        int n = 0;
        foreach (var name in shaders) if (!string.IsNullOrEmpty(name)) n++;
        return n;
    }
}
