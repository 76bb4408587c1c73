/*
 * Keeps track of which scene objects carry which labels. Assignments are stored as label ids per
 * object, while the label data comes from the settings list through two lookups, so name-based
 * calls first resolve the name to a label and then work on its id. DoInit fills the lookups, and
 * RefreshLabels must follow a change to the list, an id or a name. GOLabels feeds the service when
 * its object is created, and the extension methods forward to it.
 */
using engine;

namespace voskador.core;

/// <summary>A named, coloured label with a stable id.</summary>
[Serializable]
public class Label : Model
{
    public string name = "";
    public Color color = Color.White;
    public string id = Guid.NewGuid().ToString();

    public string Name => name;
    public Color Color => color;
    public string Id => id;
}

/// <summary>The labels that designers define.</summary>
public class LabelsSettings : Settings
{
    public List<Label> labels = new();
}

/// <summary>Which objects carry which labels, with lookups by id and by name.</summary>
public class Labels : Service<LabelsSettings>
{
    /// <summary>
    /// Label ids per object. Ids are not checked against the settings, and a set that becomes empty
    /// stays under its key.
    /// </summary>
    private Dictionary<SceneObject, HashSet<string>> goLabelIds = new();
    private Dictionary<string, Label> labelsById = new();
    private Dictionary<string, Label> labelsByName = new();

    public IReadOnlyList<Label> AllLabels { get; private set; } = Array.Empty<Label>();

    protected override Task DoInit()
    {
        goLabelIds = new Dictionary<SceneObject, HashSet<string>>();
        labelsById = new Dictionary<string, Label>();
        labelsByName = new Dictionary<string, Label>();
        // AsReadOnly wraps the list instead of copying it, so labels added to the settings later
        // appear here at once, while the lookups learn of them only in RefreshLabels.
        AllLabels = settings.labels.AsReadOnly();
        RefreshLabels();
        return Task.CompletedTask;
    }

    /// <summary>Rebuilds the lookups from the settings' list; a later label of the same id or name wins.</summary>
    public void RefreshLabels()
    {
        labelsById.Clear();
        labelsByName.Clear();
        foreach (var label in AllLabels)
        {
            if (label is null) continue;
            labelsById[label.id] = label;
            labelsByName[label.name] = label;
        }
    }

    public Label? GetLabelById(string id) => id is not null && labelsById.TryGetValue(id, out var l) ? l : null;

    public Label? GetLabelByName(string name) => name is not null && labelsByName.TryGetValue(name, out var l) ? l : null;

    /// <summary>
    /// The set makes a repeated add harmless; the id is stored even when no label has it.
    /// </summary>
    public void AddLabelIdToGo(SceneObject go, string id)
    {
        if (!goLabelIds.TryGetValue(go, out var set)) goLabelIds[go] = set = new HashSet<string>();
        set.Add(id);
    }

    public void AddLabelToGo(SceneObject go, Label? label)
    {
        if (label is not null) AddLabelIdToGo(go, label.id);
    }

    /// <summary>
    /// An unknown name resolves to null, which the Label overload ignores, so the object stays
    /// unlabelled and nothing is logged.
    /// </summary>
    public void AddLabelToGo(SceneObject go, string label) => AddLabelToGo(go, GetLabelByName(label));

    public void RemoveLabelIdFromGo(SceneObject go, string id)
    {
        if (goLabelIds.TryGetValue(go, out var set)) set.Remove(id);
    }

    public void RemoveLabelFromGo(SceneObject go, Label? label)
    {
        if (label is not null) RemoveLabelIdFromGo(go, label.id);
    }

    public void RemoveLabelFromGo(SceneObject go, string label) => RemoveLabelFromGo(go, GetLabelByName(label));

    public bool HasLabelId(SceneObject go, string id) => goLabelIds.TryGetValue(go, out var set) && set.Contains(id);

    public bool HasLabel(SceneObject go, Label? label) => label is not null && HasLabelId(go, label.id);

    public bool HasLabel(SceneObject go, string name) => HasLabel(go, GetLabelByName(name));

    /// <summary>
    /// Tests the count because removing the last label leaves an empty set behind.
    /// </summary>
    public bool HasLabel(SceneObject go) => goLabelIds.TryGetValue(go, out var set) && set.Count > 0;

    public IEnumerable<SceneObject> GetGameObjectsWithLabel(Label label) => GetGameObjectsWithLabel(label.id);

    /// <summary>The objects carrying the label, in the order they were first labelled; destroyed ones are left out.</summary>
    public IEnumerable<SceneObject> GetGameObjectsWithLabel(string id)
    {
        // Runs lazily over the live dictionary: labelling a new object inside the caller's loop
        // makes the next step throw, so copy the result first if the loop adds labels.
        foreach (var (go, set) in goLabelIds)
            if (set.Contains(id) && !go.IsDestroyed) yield return go;
    }

    /// <summary>The names of the object's labels; ids that no label has are skipped.</summary>
    public IEnumerable<string> GetGameObjectLabels(SceneObject go)
    {
        if (!goLabelIds.TryGetValue(go, out var set)) yield break;
        // The name is read from the label itself, so a rename shows here at once, while finding
        // the label by its new name needs RefreshLabels.
        foreach (var id in set)
            if (labelsById.TryGetValue(id, out var label)) yield return label.name;
    }
}

/// <summary>Marks its object (and, when asked, its whole subtree) with label ids when it is created.</summary>
public class GOLabels : Component
{
    public bool applyLabelsToChildren;
    public List<string> labelIds = new();

    protected override void OnCreate() => UpdateGOLabels();

    /// <summary>
    /// Only adds: an id taken out of labelIds stays on the objects after another update, until it
    /// is removed through the service.
    /// </summary>
    public void UpdateGOLabels()
    {
        var service = Services.Get<Labels>();
        // Collected once before the loop, since the same subtree serves every id.
        List<Transform>? subtree = applyLabelsToChildren ? Transform.GetChildrenRecursive() : null;
        foreach (var id in labelIds)
        {
            service.AddLabelIdToGo(Object, id);
            if (subtree is null) continue;
            foreach (var t in subtree) service.AddLabelIdToGo(t.Object, id);
        }
    }

    /// <summary>
    /// Looks at this component's own list, not at the service, so labels given to the object by
    /// other means do not count.
    /// </summary>
    public bool ContainsLabelId(string id) => labelIds.Contains(id);
}

/// <summary>Label short-hands on objects and components, by label name.</summary>
public static class LabelsExtensions
{
    private static Labels? labelsService;

    static LabelsExtensions() => EngineHost.RegisterReset(() => labelsService = null);

    /// <summary>
    /// Fetched on first use and kept; the registered reset drops it, so a new host's service is
    /// looked up instead of the old one.
    /// </summary>
    private static Labels Service => labelsService ??= Services.Get<Labels>();

    public static bool HasLabel(this SceneObject go, string label) => Service.HasLabel(go, label);
    public static bool HasLabel(this SceneObject go) => Service.HasLabel(go);
    public static void AddLabel(this SceneObject go, string label) => Service.AddLabelToGo(go, label);
    public static void RemoveLabel(this SceneObject go, string label) => Service.RemoveLabelFromGo(go, label);
    public static IEnumerable<string> Labels(this SceneObject go) => Service.GetGameObjectLabels(go);

    public static bool HasLabel(this Component c, string label) => c.Object.HasLabel(label);
    public static bool HasLabel(this Component c) => c.Object.HasLabel();
    public static void AddLabel(this Component c, string label) => c.Object.AddLabel(label);
    public static void RemoveLabel(this Component c, string label) => c.Object.RemoveLabel(label);
    public static IEnumerable<string> Labels(this Component c) => c.Object.Labels();
}
