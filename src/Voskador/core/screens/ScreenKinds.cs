using engine;

namespace voskador.core;

/// <summary>
/// The content half of the one-scene screens: the scene opened beside the others and, for a screen bound through a
/// component, the first component of that type found in it.
/// </summary>
internal sealed class SceneContent<TComponent> where TComponent : Component
{
    public Scene? Scene { get; private set; }
    public TComponent? Behaviour { get; private set; }

    public bool IsOpen => Scene is { IsLoaded: true };
    public bool IsBound => Behaviour is { IsAlive: true } && IsOpen;

    public async Task Load(SceneStruct scene) => Scene = await SceneLoader.LoadAsync(scene, SceneLoadMode.Additive);

    public async Task LoadBound(SceneStruct scene, string key)
    {
        (Scene, Behaviour) = await SceneLoader.LoadAsync<TComponent>(scene, SceneLoadMode.Additive);
        // Without its component the screen cannot run: the load fails, and the unload closes the scene.
        if (Behaviour is null)
            throw new InvalidOperationException("the scene \"" + scene.sceneName + "\" of the screen " + key + " holds no " + typeof(TComponent).Name);
    }

    /// <summary>A load that failed for want of the component left its scene open; no hook runs for a screen never bound.</summary>
    public async Task CloseUnbound()
    {
        if (Behaviour is null && Scene is { IsLoaded: true } opened) await SceneLoader.UnloadAsync(opened);
    }

    public async Task Unload()
    {
        await SceneLoader.UnloadAsync(Scene!);
        Behaviour = null;
    }
}

/// <summary>A screen whose content is one scene loaded beside the others, with the first component of a type found in it.</summary>
public abstract class SceneBehaviourScreen<TComponent> : ScreenModel where TComponent : Component
{
    public SceneStruct scene;
    [NonSerialized] private readonly SceneContent<TComponent> content = new();

    protected TComponent? screenBehaviour => content.Behaviour;

    public Scene? LoadedScene => content.Scene;

    public override bool IsLoaded => content.IsBound;

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        await content.LoadBound(scene, key);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded)
        {
            await content.CloseUnbound();
            return;
        }
        await PreUnload();
        await content.Unload();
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
    public SceneStruct scene;
    [NonSerialized] private readonly SceneContent<TComponent> content = new();

    protected TComponent? screenBehaviour => content.Behaviour;

    public Scene? LoadedScene => content.Scene;

    public override bool IsLoaded => content.IsBound;

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        await content.LoadBound(scene, key);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded)
        {
            await content.CloseUnbound();
            return;
        }
        await PreUnload();
        await content.Unload();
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
    [NonSerialized] private readonly SceneContent<Component> content = new();

    public Scene? LoadedScene => content.Scene;

    public override bool IsLoaded => content.IsOpen;

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        await content.Load(scene);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        await content.Unload();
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
    [NonSerialized] private readonly SceneContent<Component> content = new();

    public Scene? LoadedScene => content.Scene;

    public override bool IsLoaded => content.IsOpen;

    protected override async Task LoadTask()
    {
        if (IsLoaded) return;
        await Preload();
        await content.Load(scene);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        await content.Unload();
        await PostUnload();
    }

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
    protected virtual Task PreUnload() => Task.CompletedTask;
    protected virtual Task PostUnload() => Task.CompletedTask;
}

/// <summary>
/// The content half of the template screens: a clone of an object template, outside every scene, so that neither an
/// additive unload nor a single-mode load removes it; destroyed at once, so that a load made right after finds the
/// content absent and clones again.
/// </summary>
internal static class TemplateContent
{
    public static SceneObject Clone(SceneObject? template, string screen)
    {
        var clone = SceneObject.Instantiate(template ?? throw NoTemplate(screen));
        clone.KeepAcrossSceneLoads();
        return clone;
    }

    public static T Clone<T>(T? template, string screen) where T : Component
    {
        var clone = SceneObject.Instantiate(template ?? throw NoTemplate(screen));
        clone.Object.Transform.Root.Object.KeepAcrossSceneLoads();
        return clone;
    }

    public static void Destroy(SceneObject clone) => SceneObject.DestroyImmediate(clone);

    public static void Destroy(Component clone) => SceneObject.DestroyImmediate(clone.Object.Transform.Root.Object);

    private static InvalidOperationException NoTemplate(string screen) => new($"the screen {screen} has no object template");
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
        instance = TemplateContent.Clone(objectTemplate, DisplayName);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        TemplateContent.Destroy(instance!);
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
        instance = TemplateContent.Clone(objectTemplate, DisplayName);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        TemplateContent.Destroy(instance!);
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
        instance = TemplateContent.Clone(objectTemplate, DisplayName);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        TemplateContent.Destroy(instance!);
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
        instance = TemplateContent.Clone(objectTemplate, DisplayName);
        await PostLoad();
    }

    protected override async Task UnloadTask()
    {
        if (!IsLoaded) return;
        await PreUnload();
        TemplateContent.Destroy(instance!);
        await PostUnload();
    }

    protected virtual Task Preload() => Task.CompletedTask;
    protected virtual Task PostLoad() => Task.CompletedTask;
    protected virtual Task PreUnload() => Task.CompletedTask;
    protected virtual Task PostUnload() => Task.CompletedTask;
}
