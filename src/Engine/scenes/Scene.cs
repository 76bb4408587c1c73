namespace engine;

/// <summary>An open scene: a name, a build index and its root objects in order.</summary>
public sealed class Scene
{
    [ProcessWide("scene handles stay unique across hosts")]
    private static int _handles;
    internal readonly List<SceneObject> RootList = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref _handles);
    }

    public string Name { get; }

    /// <summary>Position of the scene in the registry, or -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>True while the scene's builder runs; its objects wake only when it is done.</summary>
    internal bool Building { get; set; }

    public bool IsValid => IsLoaded;

    public int RootCount => RootList.Count;

    public IReadOnlyList<SceneObject> RootObjects => RootList;

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(RootList);
    }

    public override string ToString() => Name;
}

public enum SceneLoadMode { Single, Additive }
