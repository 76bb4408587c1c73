using engine;

namespace voskador.core;

/// <summary>
/// The queued asynchronous machine bound to one model: the same ordered hooks as a view when the model is set,
/// replaced or cleared, and a listener on the model's destruction while it is bound. The machine never owns its model.
/// </summary>
public class AsyncModelStateMachine<State, M> : AsyncStateMachine<State>, IModelBound<M>, IModelHooks
    where State : struct, Enum
    where M : class, IModel
{
    private ModelBinding<M> binding;

    public AsyncModelStateMachine() { }

    public M? Model { get => binding.Model; set => SetModel(value); }

    /// <summary>Unbinds the current model (when there is one) and binds the new one; binding the same model again repeats the whole sequence.</summary>
    public void SetModel(M? model) => binding.Set(this, model);

    protected sealed override void OnDestroy()
    {
        binding.Release(this);
        OnDestroyed();
    }

    protected virtual void OnModelSet() { }
    protected virtual void OnModelUnset() { }
    protected virtual void OnWireModel() { }
    protected virtual void OnUnwireModel() { }
    protected virtual void OnModelDestroyed() { }
    protected virtual void OnDestroyed() { }

    void IModelHooks.ModelSet() => OnModelSet();
    void IModelHooks.ModelUnset() => OnModelUnset();
    void IModelHooks.WireModel() => OnWireModel();
    void IModelHooks.UnwireModel() => OnUnwireModel();
    void IModelHooks.ModelDestroyed() => OnModelDestroyed();
}
