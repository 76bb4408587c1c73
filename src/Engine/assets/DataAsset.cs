namespace engine;

/// <summary>
/// An authored record with a name, loaded from the designer data or made by code. The enable hook runs
/// when the asset is created, cloned and reloaded; the destroy hook when it is destroyed.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; set; } = "";

    /// <summary>False once destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    protected virtual void OnEnable() { }

    protected virtual void OnDestroy() { }

    /// <summary>Makes an asset and runs its enable hook.</summary>
    public static T Create<T>(string? name = null) where T : DataAsset, new()
    {
        var asset = new T { Name = name ?? typeof(T).Name };
        asset.RunEnable();
        return asset;
    }

    public static DataAsset Create(Type type, string? name = null)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete data asset type", nameof(type));
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = name ?? type.Name;
        asset.RunEnable();
        return asset;
    }

    /// <summary>An independent copy of the authored fields (nested records and lists copied, referenced assets shared).</summary>
    public DataAsset Clone()
    {
        var copy = (DataAsset)Activator.CreateInstance(GetType(), nonPublic: true)!;
        SerializedFields.CopyInto(this, copy);
        copy.Name = Name;
        copy.RunEnable();
        return copy;
    }

    public T Clone<T>() where T : DataAsset => (T)Clone();

    /// <summary>Runs the enable hook again, as after a reload of the data.</summary>
    public void Reload() => RunEnable();

    public static void Destroy(DataAsset? asset)
    {
        if (asset is null || !asset.IsAlive) return;
        asset.IsAlive = false;
        try { asset.OnDestroy(); }
        catch (Exception e) { Log.Exception(e, asset); }
    }

    internal void RunEnable()
    {
        try { OnEnable(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
