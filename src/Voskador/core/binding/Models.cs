using engine;

namespace voskador.core;

/// <summary>The model side of the model-view binding: a destroyed event and <see cref="Destroy"/>.</summary>
public interface IModel
{
    event Action<IModel>? OnDestroyed;
    void Destroy();
}

/// <summary>A plain model object.</summary>
public abstract class Model : IModel
{
    private Action<IModel>? onDestroyed;

    public virtual event Action<IModel>? OnDestroyed
    {
        add => onDestroyed += value;
        remove => onDestroyed -= value;
    }

    /// <summary>Runs the hook and tells the listeners; the object stays usable.</summary>
    public virtual void Destroy()
    {
        OnDestroy();
        onDestroyed?.Invoke(this);
    }

    protected virtual void OnDestroy() { }

    public static implicit operator bool(Model? model) => model is not null;
}

/// <summary>
/// A model that is a data asset. <see cref="Destroy"/> runs the hook, tells the listeners and releases the asset;
/// the engine runs the same hook when it releases an asset, so the hook can run a second time then.
/// </summary>
public abstract class ScriptableModel : DataAsset, IModel
{
    private Action<IModel>? onDestroyed;

    public virtual event Action<IModel>? OnDestroyed
    {
        add => onDestroyed += value;
        remove => onDestroyed -= value;
    }

    public virtual void Destroy()
    {
        OnDestroy();
        onDestroyed?.Invoke(this);
        Destroy(this);
    }

    protected override void OnDestroy() { }
}
