using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>A component bound to at most one model of type <typeparamref name="M"/>: a view or a model state machine.</summary>
public interface IModelBound<in M> where M : class, IModel
{
    void SetModel(M? model);
}

/// <summary>The hooks a bound component runs as its model is set, wired, unwired, unset and destroyed.</summary>
internal interface IModelHooks
{
    void ModelSet();
    void ModelUnset();
    void WireModel();
    void UnwireModel();
    void ModelDestroyed();
}

/// <summary>
/// The binding of a component to its model, in one place for every kind of bound component: setting a model unbinds
/// the current one (unwire, then unset), then binds the new one (set, then wire), and a listener on the model's
/// destruction stays while it is bound. The binding never owns its model.
/// </summary>
internal struct ModelBinding<M> where M : class, IModel
{
    private M? model;
    private Action<IModel>? destroyedHandler;
    // A clone copies the binding of its original: a handler made for another owner is not this owner's to use or remove.
    private IModelHooks? handlerOwner;

    public readonly M? Model => model;

    /// <summary>Unbinds the current model (when there is one) and binds the new one; binding the same model again repeats the whole sequence.</summary>
    public void Set(IModelHooks owner, M? newModel)
    {
        if (model is not null)
        {
            Unwire(owner);
            owner.ModelUnset();
        }
        model = newModel;
        if (model is not null)
        {
            owner.ModelSet();
            Wire(owner);
        }
    }

    public void Wire(IModelHooks owner)
    {
        if (!ReferenceEquals(handlerOwner, owner))
        {
            handlerOwner = owner;
            destroyedHandler = _ => owner.ModelDestroyed();
        }
        model!.OnDestroyed += destroyedHandler;
        owner.WireModel();
    }

    public readonly void Unwire(IModelHooks owner)
    {
        if (destroyedHandler is not null && ReferenceEquals(handlerOwner, owner)) model!.OnDestroyed -= destroyedHandler;
        owner.UnwireModel();
    }

    /// <summary>The owner's destruction: the model loses its listener.</summary>
    public readonly void Release(IModelHooks owner)
    {
        if (model is not null) Unwire(owner);
    }

    /// <summary>Stores a model without running a hook (the authored default of a view not yet bound).</summary>
    public void Assign(M? value) => model = value;
}

/// <summary>Clones of a bound component, bound to a model as they are made; the clone's creation and enable work runs inside the cloning, before its model is bound.</summary>
public static class ModelBound
{
    public static T Instantiate<T, M>(T original, M? model) where T : Component, IModelBound<M> where M : class, IModel =>
        Bind(SceneObject.Instantiate(original), model);

    public static T Instantiate<T, M>(T original, M? model, Transform? parent) where T : Component, IModelBound<M> where M : class, IModel =>
        Bind(SceneObject.Instantiate(original, parent), model);

    public static T Instantiate<T, M>(T original, M? model, Transform? parent, bool worldPositionStays) where T : Component, IModelBound<M> where M : class, IModel =>
        Bind(SceneObject.Instantiate(original, parent, worldPositionStays), model);

    public static T Instantiate<T, M>(T original, M? model, Vector3 position, Quaternion rotation) where T : Component, IModelBound<M> where M : class, IModel =>
        Bind(SceneObject.Instantiate(original, position, rotation), model);

    public static T Instantiate<T, M>(T original, M? model, Vector3 position, Quaternion rotation, Transform? parent) where T : Component, IModelBound<M> where M : class, IModel =>
        Bind(SceneObject.Instantiate(original, position, rotation, parent), model);

    private static T Bind<T, M>(T clone, M? model) where T : Component, IModelBound<M> where M : class, IModel
    {
        clone.SetModel(model);
        return clone;
    }
}
