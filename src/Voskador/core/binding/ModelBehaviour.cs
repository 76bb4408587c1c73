using engine;

namespace voskador.core;

/// <summary>The view side of the model-view binding, without the model's type.</summary>
public abstract class ModelBehaviour : VoskBehaviour
{
    public abstract IModel? IModel { get; }

    public abstract void SetModel(IModel? model);

    /// <summary>Whether models handed down by a parent or a whole-object bind reach this component.</summary>
    public virtual bool AllowModelPropagation => true;

    internal bool AllowModelPropagationInternal => AllowModelPropagation;

    /// <summary>Hands this component's model to the other model components of its subtree, inactive ones included.</summary>
    protected void PropagateModel()
    {
        var model = IModel;
        var found = Object.GetComponentsInChildren<ModelBehaviour>(includeInactive: true);
        foreach (var mb in found)
            if (!ReferenceEquals(mb, this) && mb.AllowModelPropagationInternal) mb.SetModel(model);
    }
}

/// <summary>A view bound to at most one model of type <typeparamref name="M"/>.</summary>
public abstract class ModelBehaviour<M> : ModelBehaviour, IModelBound<M>, IModelHooks where M : class, IModel
{
    private ModelBinding<M> binding;
    protected bool modelSetOnce;

    protected M? model => binding.Model;

    public override IModel? IModel => model;

    public M? Model
    {
        get => model;
        set => SetModel(value);
    }

    public sealed override void SetModel(IModel? model)
    {
        if (model is M typed) SetModel(typed);
    }

    /// <summary>Unbinds the current model (if any), then binds the new one; binding the same model runs both halves again.</summary>
    public void SetModel(M? newModel)
    {
        modelSetOnce = true;
        binding.Set(this, newModel);
    }

    /// <summary>Binds <paramref name="value"/> unless it is bound already (an authoring tool's refresh).</summary>
    private protected void SetModelIfOther(M? value)
    {
        if (model is not null && ReferenceEquals(model, value)) return;
        binding.Set(this, value);
    }

    /// <summary>Drops the model without a hook: a view created with no model bound yet.</summary>
    private protected void ForgetModel() => binding.Assign(null);

    protected virtual void OnModelSet() { }
    protected virtual void OnModelUnset() { }
    protected virtual void OnWireModel() { }
    protected virtual void OnUnwireModel() { }
    protected virtual void OnModelDestroyed() { }
    /// <summary>The view's own destruction hook (not the model's event).</summary>
    protected virtual void OnDestroyed() { }

    void IModelHooks.ModelSet() => OnModelSet();
    void IModelHooks.ModelUnset() => OnModelUnset();
    void IModelHooks.WireModel() => OnWireModel();
    void IModelHooks.UnwireModel() => OnUnwireModel();
    void IModelHooks.ModelDestroyed() => OnModelDestroyed();

    protected override void OnDestroy()
    {
        binding.Release(this);
        OnDestroyed();
    }

    // A clone starts unbound: the binding belongs to the original view, and its handler points at it.
    protected override void OnCloned(Component source)
    {
        binding = default;
        modelSetOnce = false;
    }
}

/// <summary>A view that can bind an authored default model when it is created.</summary>
public abstract class ModelBehaviourWithDefault<M> : ModelBehaviour<M> where M : class, IModel
{
    public M? defaultModel;
    public bool setOnAwake;
    public bool setInEditMode;

    public M? DefaultModel => defaultModel;

    protected sealed override void OnCreate()
    {
        if (Application.IsPlaying)
        {
            if (setOnAwake) SetModel(defaultModel);
            else if (!modelSetOnce) ForgetModel();
        }
        else if (setInEditMode) SetModelIfOther(defaultModel);
        else ForgetModel();
        OnAwake();
    }

    protected virtual void OnEditorUpdate() { }
    protected virtual void OnAwake() { }

    // Only an authoring tool calls this.
    private void EditorUpdate()
    {
        SetModelIfOther(setInEditMode ? defaultModel : null);
        OnEditorUpdate();
    }

    internal void RunEditorUpdate() => EditorUpdate();
}

public static class ModelBehaviourExtensions
{
    public static void SetModel(this Scene scene, IModel? model, bool isRecursive = true)
    {
        if (!scene.IsLoaded) return;
        foreach (var root in scene.RootObjects.ToArray()) root.SetModel(model, isRecursive);
    }

    public static void SetModel(this SceneObject obj, IModel? model, bool isRecursive = true)
    {
        var found = isRecursive
            ? obj.GetComponentsInChildren<ModelBehaviour>(includeInactive: true)
            : obj.GetComponents<ModelBehaviour>();
        foreach (var mb in found)
            if (mb.AllowModelPropagationInternal) mb.SetModel(model);
    }

    /// <summary>The recursive bind, gathering the views into a list the caller keeps, so that a bind allocates nothing.</summary>
    public static void SetModel(this SceneObject obj, IModel? model, List<ModelBehaviour> buffer)
    {
        buffer.Clear();
        obj.GetComponentsInChildren(buffer, includeInactive: true);
        for (int i = 0; i < buffer.Count; i++)
            if (buffer[i].AllowModelPropagationInternal) buffer[i].SetModel(model);
        buffer.Clear();
    }

    /// <summary>The first bound model of the type in the object's active subtree, else on its active ancestors.</summary>
    public static T? GetModel<T>(this SceneObject obj) where T : class, IModel
    {
        foreach (var mb in obj.GetComponentsInChildren<ModelBehaviour>(includeInactive: false))
            if (mb.IModel is T t) return t;
        for (var tr = obj.Transform; tr is not null; tr = tr.Parent)
        {
            if (!tr.Object.ActiveInHierarchy) continue;
            foreach (var c in tr.Object.Components)
                if (c is ModelBehaviour mb && mb.IModel is T t) return t;
        }
        return null;
    }
}
