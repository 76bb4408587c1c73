using engine;

namespace voskador.core;

/// <summary>Swaps the materials of a scene's active renderers by a designer's table.</summary>
public class MaterialReplacer : ScriptableModel
{
    [Serializable]
    public class ReplacementItem
    {
        public Material? original;
        public Material? replacement;
    }

    public List<ReplacementItem> materials = new();
    private Dictionary<Material, Material?>? matsDict;

    /// <summary>Builds the lookup once; a later row of the same original wins, a row without one is skipped.</summary>
    internal void GenerateMatsDict()
    {
        if (matsDict is not null) return;
        var dict = new Dictionary<Material, Material?>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < materials.Count; i++)
        {
            var row = materials[i];
            if (row?.original is null)
            {
                Vosklogger.Warn("MATERIAL REPLACER " + Name + " : ROW " + i + " HAS NO ORIGINAL MATERIAL, SKIPPED");
                continue;
            }
            dict[row.original] = row.replacement;
        }
        matsDict = dict;
    }

    public void ReplaceMaterials(Scene scene)
    {
        GenerateMatsDict();
        foreach (var renderer in scene.FindObjectsOfType<MeshRenderer>())
        {
            var mats = renderer.Materials;
            for (int i = 0; i < mats.Length; i++)
                if (mats[i] is { } m && matsDict!.TryGetValue(m, out var replacement)) mats[i] = replacement;
            renderer.Materials = mats;
        }
    }

    public void ReplaceMaterialsInActiveScene()
    {
        if (SceneManager.ActiveScene is { } scene) ReplaceMaterials(scene);
    }
}

/// <summary>Renames the tags of the objects below a scene's roots by a designer's table (the roots keep theirs).</summary>
public class TagReplacer : ScriptableModel
{
    [Serializable]
    public class ReplacementItem
    {
        public string original = "";
        public string replacement = "";
    }

    public List<ReplacementItem> tags = new();
    private Dictionary<string, string>? tagsDict;

    /// <summary>
    /// Builds the lookup once; a later row of the same original wins. A row without an original, or whose
    /// replacement is no known tag, is skipped with a warning, so that a walk never stops half done.
    /// </summary>
    internal void GenerateTagsDict()
    {
        if (tagsDict is not null) return;
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < tags.Count; i++)
        {
            var row = tags[i];
            if (string.IsNullOrEmpty(row?.original))
            {
                Vosklogger.Warn("TAG REPLACER " + Name + " : ROW " + i + " HAS NO ORIGINAL TAG, SKIPPED");
                continue;
            }
            var replacement = string.IsNullOrEmpty(row.replacement) ? Tags.Untagged : row.replacement;
            if (!Tags.IsRegistered(replacement))
            {
                Vosklogger.Warn("TAG REPLACER " + Name + " : UNKNOWN TAG " + replacement + ", ROW " + i + " SKIPPED");
                continue;
            }
            dict[row.original] = replacement;
        }
        tagsDict = dict;
    }

    public void ReplaceTags(Scene scene)
    {
        GenerateTagsDict();
        var roots = scene.RootObjects;
        for (int r = 0; r < roots.Count; r++)
        {
            foreach (var t in roots[r].Transform.GetChildrenRecursive())
                if (tagsDict!.TryGetValue(t.Object.Tag, out var replacement)) t.Object.Tag = replacement;
        }
    }

    public void ReplaceTagsInActiveScene()
    {
        if (SceneManager.ActiveScene is { } scene) ReplaceTags(scene);
    }
}
