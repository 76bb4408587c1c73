/*
 * Keeps one process-wide set of known tags and a table of 32 layer names, whose indexes double as
 * bit positions in an int mask. The static constructor calls Reset, so the built-in entries exist
 * before the first lookup. Later calls to Register and NameLayer add to that shared state until
 * Reset wipes it.
 */
namespace engine;

/// <summary>The tag and layer registries. Tags must be registered before objects use them.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    private static readonly HashSet<string> Registered = new(StringComparer.Ordinal);
    private static readonly string[] LayerNames = new string[32];

    static Tags() => Reset();

    public static void Register(string tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) throw new ArgumentException("a tag needs a name", nameof(tag));
        Registered.Add(tag);
    }

    public static bool IsRegistered(string tag) => Registered.Contains(tag);

    public static IReadOnlyCollection<string> All => Registered;

    public static void NameLayer(int layer, string name)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        LayerNames[layer] = name;
    }

    public static string LayerToName(int layer) => (uint)layer > 31 ? "" : LayerNames[layer] ?? "";

    public static int NameToLayer(string name) => Array.IndexOf(LayerNames, name);

    /// <summary>The mask of the named layers; unknown names are ignored.</summary>
    public static int LayerMask(params string[] names)
    {
        // "Default" and "UI" sit in slots 0 and 5, giving 1 | 32 = 33.
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    internal static void Reset()
    {
        Registered.Clear();
        foreach (var t in new[] { Untagged, "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController" })
            Registered.Add(t);
        // Slots left unnamed hold null, which LayerToName turns into an empty string.
        Array.Clear(LayerNames);
        LayerNames[0] = "Default";
        LayerNames[1] = "TransparentFX";
        LayerNames[2] = "Ignore Raycast";
        LayerNames[4] = "Water";
        LayerNames[5] = "UI";
    }
}
