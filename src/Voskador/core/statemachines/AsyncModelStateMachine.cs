using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>
/// The queued asynchronous machine bound to one model: the same ordered hooks as a view when the model is set,
/// replaced or cleared, and a listener on the model's destruction while it is bound. The machine never owns its model.
/// </summary>
public class AsyncModelStateMachine<State, M> : AsyncStateMachine<State>
    where State : struct, Enum
    where M : class, IModel
{
    private M? model;

    public AsyncModelStateMachine() { }

    public M? Model { get => model; set => SetModel(value); }

    /// <summary>Unbinds the current model (when there is one) and binds the new one; binding the same model again repeats the whole sequence.</summary>
    public void SetModel(M? model)
    {
        if (this.model is not null)
        {
            UnwireModel();
            OnModelUnset();
        }
        this.model = model;
        if (model is not null)
        {
            OnModelSet();
            WireModel();
        }
    }

    private void WireModel()
    {
        model!.OnDestroyed += ModelDestroyed;
        OnWireModel();
    }

    private void UnwireModel()
    {
        model!.OnDestroyed -= ModelDestroyed;
        OnUnwireModel();
    }

    private void ModelDestroyed(IModel destroyed) => OnModelDestroyed();

    protected sealed override void OnDestroy()
    {
        if (model is not null) UnwireModel();
        OnDestroyed();
    }

    protected virtual void OnModelSet() { }
    protected virtual void OnModelUnset() { }
    protected virtual void OnWireModel() { }
    protected virtual void OnUnwireModel() { }
    protected virtual void OnModelDestroyed() { }
    protected virtual void OnDestroyed() { }

    // The clone's creation and enable work runs inside the cloning, before its model is bound.

    public static T Instanciate<T>(T machine, M model) where T : AsyncModelStateMachine<State, M> =>
        Bind(SceneObject.Instantiate(machine), model);

    public static T Instanciate<T>(T machine, M model, Transform parent) where T : AsyncModelStateMachine<State, M> =>
        Bind(SceneObject.Instantiate(machine, parent), model);

    public static T Instanciate<T>(T machine, M model, Transform parent, bool worldPositionStays) where T : AsyncModelStateMachine<State, M> =>
        Bind(SceneObject.Instantiate(machine, parent, worldPositionStays), model);

    public static T Instanciate<T>(T machine, M model, Vector3 position, Quaternion rotation) where T : AsyncModelStateMachine<State, M> =>
        Bind(SceneObject.Instantiate(machine, position, rotation), model);

    public static T Instanciate<T>(T machine, M model, Vector3 position, Quaternion rotation, Transform parent) where T : AsyncModelStateMachine<State, M> =>
        Bind(SceneObject.Instantiate(machine, position, rotation, parent), model);

    private static T Bind<T>(T clone, M model) where T : AsyncModelStateMachine<State, M>
    {
        clone.SetModel(model);
        return clone;
    }
}
