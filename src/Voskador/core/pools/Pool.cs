using engine;

namespace voskador.core;

/// <summary>
/// A stack of inactive clones of one template component, filled when the pool is created, handed out and taken
/// back. An item released while it is already stacked is stacked once only, so it is never handed out twice.
/// </summary>
public class Pool<MBH> : Component where MBH : Component
{
    private MBH? template;
    private int initialCount;
    private bool instanciateAsChild = true;
    private Transform? itemsParent;
    private Stack<MBH> pool = new();
    private HashSet<MBH> stacked = new(ReferenceEqualityComparer.Instance);

    public MBH? Template => template;

    public int InitialCount { get => initialCount; set => initialCount = value; }

    public bool InstanciateAsChild { get => instanciateAsChild; set => instanciateAsChild = value; }

    public Transform? ItemsParent { get => itemsParent; set => itemsParent = value; }

    /// <summary>Clones waiting to be handed out.</summary>
    public int Count => pool.Count;

    protected override void OnCreate() => FillPool();

    // A clone of a pool starts with a stack of its own, not the source's.
    protected override void OnCloned(Component source)
    {
        pool = new Stack<MBH>();
        stacked = new HashSet<MBH>(ReferenceEqualityComparer.Instance);
    }

    private MBH? InstanciateTemplate()
    {
        if (template is null) return null;
        var parent = !instanciateAsChild ? null : itemsParent ?? Transform;
        var clone = SceneObject.Instantiate(template, parent, worldPositionStays: true);
        clone.Object.SetActive(false);
        return clone;
    }

    public void FillPool()
    {
        if (template is null) return;
        for (int i = 0; i < initialCount; i++)
        {
            var clone = InstanciateTemplate();
            if (clone is not null && stacked.Add(clone)) pool.Push(clone);
        }
    }

    public MBH? GetItem(bool activateGO)
    {
        MBH? item;
        if (pool.Count == 0) item = InstanciateTemplate();
        else
        {
            item = pool.Pop();
            stacked.Remove(item);
        }
        item?.Object.SetActive(activateGO);
        return item;
    }

    public void ReleaseItem(MBH item)
    {
        item.Object.SetActive(false);
        if (!stacked.Add(item))
        {
            Vosklogger.Debug("CORE", "The item " + item.Name + " is already in the pool; it is not stacked again");
            return;
        }
        pool.Push(item);
    }

    /// <summary>Destroys the stacked clones (at the end of the frame); those handed out stay.</summary>
    public void ClearPool()
    {
        while (pool.Count > 0) SceneObject.Destroy(pool.Pop().Object);
        stacked.Clear();
    }

    public void SetTemplate(MBH template) => this.template = template;
}

/// <summary>A template object cloned as a child of a place, or at its world position.</summary>
[Serializable]
public class InstanceTemplate : Model
{
    public enum InstantiatePos { childOfPosition = 1, atPosition = 2 }

    public SceneObject? template;
    public Transform? position;
    public InstantiatePos instantiatePos = InstantiatePos.childOfPosition;

    public SceneObject Instantiate()
    {
        if (template is null) throw new InvalidOperationException("the instance template has no template object");
        if (instantiatePos != InstantiatePos.atPosition) return SceneObject.Instantiate(template, position, worldPositionStays: false);
        var anchor = position ?? template.Transform;
        return SceneObject.Instantiate(template, anchor.Position, anchor.Rotation);
    }
}

/// <summary>A template component cloned as a child of a place, or at its world pose and scale.</summary>
[Serializable]
public class InstanceTemplate<T> : Model where T : Component
{
    public T? template;
    public InstanceTemplate.InstantiatePos instantiateBehaviour;
    public Transform? parent;

    public T Instantiate()
    {
        if (template is null) throw new InvalidOperationException("the instance template has no template component");
        if (instantiateBehaviour != InstanceTemplate.InstantiatePos.atPosition)
            return SceneObject.Instantiate(template, parent, worldPositionStays: false);
        if (parent is null) throw new InvalidOperationException("an instance template placing at a position needs a place");
        var clone = SceneObject.Instantiate(template, parent.Position, parent.Rotation);
        clone.Transform.LocalScale = parent.LossyScale;
        return clone;
    }
}
