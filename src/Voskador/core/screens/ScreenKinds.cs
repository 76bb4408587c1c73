using engine;

namespace voskador.core;

/// <summary>A screen whose content is one scene loaded beside the others, with the first component of a type found in it.</summary>
public abstract class SceneBehaviourScreen<TComponent> : ScreenModel where TComponent : Component
{
    [NonSerialized] protected TComponent? screenBehaviour;
    public SceneStruct scene;

    public Scene? LoadedScene { get; private set; }

    public override bool IsLoaded => screenBehaviour is { IsAlive: true } && LoadedScene is { IsLoaded: true };

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        var (loaded, component) = await SceneLoader.LoadAsync<TComponent>(scene, SceneLoadMode.Additive);
        LoadedScene = loaded;
        screenBehaviour = component;
        // Without its component the screen cannot run: the load fails, and the unload closes the scene.
        if (component is null)
            throw new InvalidOperationException("the scene \"" + scene.sceneName + "\" of the screen " + key + " holds no " + typeof(TComponent).Name);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded)
        {
            // A load that failed for want of the component left its scene open; no hook runs for a screen never bound.
            if (screenBehaviour is null && LoadedScene is { IsLoaded: true } opened) await SceneLoader.UnloadAsync(opened);
            return;
        }
        await PreUnload();
        await SceneLoader.UnloadAsync(LoadedScene!);
        screenBehaviour = null;
        await PostUnload();
    }

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
    protected virtual Task PreUnload() => Task.CompletedTask;
    protected virtual Task PostUnload() => Task.CompletedTask;
}

/// <summary>A scene-bound screen with a typed result.</summary>
public abstract class SceneBehaviourScreen<TComponent, Result> : ScreenModel<Result> where TComponent : Component
{
    [NonSerialized] protected TComponent? screenBehaviour;
    public SceneStruct scene;

    protected Scene? LoadedScene { get; private set; }

    public override bool IsLoaded => screenBehaviour is { IsAlive: true } && LoadedScene is { IsLoaded: true };

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        var (loaded, component) = await SceneLoader.LoadAsync<TComponent>(scene, SceneLoadMode.Additive);
        LoadedScene = loaded;
        screenBehaviour = component;
        // Without its component the screen cannot run: the load fails, and the unload closes the scene.
        if (component is null)
            throw new InvalidOperationException("the scene \"" + scene.sceneName + "\" of the screen " + key + " holds no " + typeof(TComponent).Name);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded)
        {
            // A load that failed for want of the component left its scene open; no hook runs for a screen never bound.
            if (screenBehaviour is null && LoadedScene is { IsLoaded: true } opened) await SceneLoader.UnloadAsync(opened);
            return;
        }
        await PreUnload();
        await SceneLoader.UnloadAsync(LoadedScene!);
        screenBehaviour = null;
        await PostUnload();
    }

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
    protected virtual Task PreUnload() => Task.CompletedTask;
    protected virtual Task PostUnload() => Task.CompletedTask;
}

/// <summary>A screen whose content is one scene loaded beside the others.</summary>
public class SceneScreen : ScreenModel
{
    public SceneStruct scene;

    public Scene? LoadedScene { get; protected set; }

    public override bool IsLoaded => LoadedScene is { IsLoaded: true };

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        LoadedScene = await SceneLoader.LoadAsync(scene, SceneLoadMode.Additive);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        await SceneLoader.UnloadAsync(LoadedScene!);
        await PostUnload();
    }

    // Nothing ends this wait: the screen shows its scene until it is unloaded.
    protected override async Task ExecuteTask() => await new TaskCompletionSource().Task;

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
    protected virtual Task PreUnload() => Task.CompletedTask;
    protected virtual Task PostUnload() => Task.CompletedTask;
}

/// <summary>A scene screen with a typed result.</summary>
public abstract class SceneScreen<Result> : ScreenModel<Result>
{
    public SceneStruct scene;

    public Scene? LoadedScene { get; protected set; }

    public override bool IsLoaded => LoadedScene is { IsLoaded: true };

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        LoadedScene = await SceneLoader.LoadAsync(scene, SceneLoadMode.Additive);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        await SceneLoader.UnloadAsync(LoadedScene!);
        await PostUnload();
    }

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
    protected virtual Task PreUnload() => Task.CompletedTask;
    protected virtual Task PostUnload() => Task.CompletedTask;
}

/// <summary>A screen whose content is a clone of an object template, kept across scene loads, bound through the clone's component.</summary>
public abstract class TemplateBehaviourScreen<TComponent> : ScreenModel where TComponent : Component
{
    public TComponent? objectTemplate;

    [NonSerialized] private TComponent? instance;

    protected TComponent? Instance => instance;

    public override bool IsLoaded => instance is { IsAlive: true };

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        if (objectTemplate is null) throw new InvalidOperationException($"the screen {DisplayName} has no object template");
        instance = SceneObject.Instantiate(objectTemplate);
        // Outside every scene: neither an additive unload nor a single-mode load removes it.
        instance.Object.Transform.Root.Object.KeepAcrossSceneLoads();
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        // At once, so that a load made right after finds the content absent and clones again.
        SceneObject.DestroyImmediate(instance!.Object.Transform.Root.Object);
        await PostUnload();
    }

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
    protected virtual Task PreUnload() => Task.CompletedTask;
    protected virtual Task PostUnload() => Task.CompletedTask;
}

/// <summary>A template-bound screen with a typed result.</summary>
public abstract class TemplateBehaviourScreen<TComponent, Result> : ScreenModel<Result> where TComponent : Component
{
    public TComponent? objectTemplate;

    [NonSerialized] private TComponent? instance;

    protected TComponent? Instance => instance;

    public override bool IsLoaded => instance is { IsAlive: true };

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        if (objectTemplate is null) throw new InvalidOperationException($"the screen {DisplayName} has no object template");
        instance = SceneObject.Instantiate(objectTemplate);
        // Outside every scene: neither an additive unload nor a single-mode load removes it.
        instance.Object.Transform.Root.Object.KeepAcrossSceneLoads();
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        // At once, so that a load made right after finds the content absent and clones again.
        SceneObject.DestroyImmediate(instance!.Object.Transform.Root.Object);
        await PostUnload();
    }

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
    protected virtual Task PreUnload() => Task.CompletedTask;
    protected virtual Task PostUnload() => Task.CompletedTask;
}

/// <summary>A screen whose content is a clone of a whole object template, kept across scene loads.</summary>
public abstract class TemplateScreen : ScreenModel
{
    public SceneObject? objectTemplate;

    [NonSerialized] private SceneObject? instance;

    protected SceneObject? Instance => instance;

    public override bool IsLoaded => instance is { IsAlive: true };

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        if (objectTemplate is null) throw new InvalidOperationException($"the screen {DisplayName} has no object template");
        instance = SceneObject.Instantiate(objectTemplate);
        instance.KeepAcrossSceneLoads();
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        SceneObject.DestroyImmediate(instance!);
        await PostUnload();
    }

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
    protected virtual Task PreUnload() => Task.CompletedTask;
    protected virtual Task PostUnload() => Task.CompletedTask;
}

/// <summary>A template screen with a typed result.</summary>
public abstract class TemplateScreen<Result> : ScreenModel<Result>
{
    public SceneObject? objectTemplate;

    [NonSerialized] private SceneObject? instance;

    protected SceneObject? Instance => instance;

    public override bool IsLoaded => instance is { IsAlive: true };

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        if (objectTemplate is null) throw new InvalidOperationException($"the screen {DisplayName} has no object template");
        instance = SceneObject.Instantiate(objectTemplate);
        instance.KeepAcrossSceneLoads();
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        SceneObject.DestroyImmediate(instance!);
        await PostUnload();
    }

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
    protected virtual Task PreUnload() => Task.CompletedTask;
    protected virtual Task PostUnload() => Task.CompletedTask;
}
