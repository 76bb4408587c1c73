using System.Text;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.localization;

namespace voskador.modules.economy;

/// <summary>
/// An item that opens into item quantities: fixed items, drawn counts, drawn items and other boxes. Its
/// opening counter, and the entries' bonuses and banks, live in the value assets they refer to.
/// </summary>
public class LootBox : Item
{
    public const string CREATE_ASSET_MENU = EconomyConsts.CREATE_ASSET_MENU + "/Lootbox";

    public string nameKey = "";
    public Sprite? icon;
    public IntReference openCounter = new();
    public List<LootBoxContent> content = new();

    // The boxes being opened right now, outermost first: a box met again inside itself is refused.
    private static readonly List<LootBox> opening = new();

    static LootBox() => EngineHost.RegisterReset(opening.Clear);

    /// <summary>The display name in the current language.</summary>
    public new string Name => Localization.Translation[nameKey];

    public Sprite? Icon => icon;

    /// <summary>True when the box is reached again from its own contents, directly or through other boxes.</summary>
    public bool ContainsItself() => Reaches(this, new HashSet<LootBox>(ReferenceEqualityComparer.Instance));

    private bool Reaches(LootBox target, HashSet<LootBox> seen)
    {
        if (!seen.Add(this)) return false;
        foreach (var c in content)
            if (c is SubBoxContent { subBox: { } sub } && (ReferenceEquals(sub, target) || sub.Reaches(target, seen))) return true;
        return false;
    }

    public List<ItemQuantity> Open()
    {
        var result = new List<ItemQuantity>();
        if (opening.Contains(this))
        {
            Vosklogger.Error(EconomyLog.TAG, "LOOT BOX " + base.Name + " CONTAINS ITSELF, IT IS NOT OPENED AGAIN");
            return result;
        }
        opening.Add(this);
        try
        {
            openCounter.Value = openCounter.Value + 1;
            foreach (var c in content)
            {
                if (c is null) continue;
                result.AddRange(c.Open(openCounter.Value));
            }
        }
        finally
        {
            opening.Remove(this);
        }
        return result;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var c in content)
        {
            if (c is null) continue;
            text.Append(c.ToString());
            text.Append(Environment.NewLine);
        }
        return text.ToString();
    }
}

/// <summary>The economy module's log tag.</summary>
public static class EconomyLog
{
    public const string TAG = "Economy";
}

/// <summary>What one opening of a box yields, as one entry of its contents.</summary>
[Serializable]
public abstract class LootBoxContent
{
    public string name = "";

    public abstract List<ItemQuantity> Open(int openCounter);

    internal static ItemQuantity Copy(Item item, int quantity) => new() { item = item.Clone<Item>(), quantity = quantity };
}

/// <summary>Another box, opened a number of times.</summary>
[Serializable]
public class SubBoxContent : LootBoxContent
{
    public LootBox? subBox;
    public int quantity;

    public override List<ItemQuantity> Open(int openCounter)
    {
        var result = new List<ItemQuantity>();
        if (subBox is null) return result;
        for (int i = 0; i < quantity; i++) result.AddRange(subBox.Open());
        return result;
    }
}

/// <summary>The same item and count at every opening.</summary>
[Serializable]
public class ItemLootBoxContent : LootBoxContent
{
    public ItemQuantity? item;

    public override List<ItemQuantity> Open(int openCounter)
    {
        var result = new List<ItemQuantity>();
        if (item is null || item.quantity == 0 || item.item is null) return result;
        result.Add(Copy(item.item, item.quantity));
        return result;
    }

    public override string ToString()
    {
        var head = item?.item is { } asset ? name + " (" + asset.Name + ") :" : name + " : ";
        return head + Probability.F(":\t {0} (100%)", item?.quantity) + Environment.NewLine;
    }
}

/// <summary>A drawn count of one item.</summary>
[Serializable]
public class RandomQuantityContent : LootBoxContent
{
    public Item? item;
    public List<QuantityProbability> quantities = new();

    public override List<ItemQuantity> Open(int openCounter)
    {
        var result = new List<ItemQuantity>();
        var winner = ProbabilitiesUtils.Evaluate(quantities);
        if (winner is null) return result;
        int count = winner.EvaluateQty(openCounter);
        if (count != 0 && item is not null) result.Add(Copy(item, count));
        return result;
    }

    public override string ToString()
    {
        var head = item is not null ? name + " (" + item.Name + ") :" : name + " :";
        return head + Probability.F("\t {0}%", ProbabilitiesUtils.GetSomethingProbability(quantities) * 100f) + Environment.NewLine
            + ProbabilitiesUtils.Details(quantities);
    }
}

/// <summary>A drawn item with a drawn count.</summary>
[Serializable]
public class RandomItemContent : LootBoxContent
{
    public List<ItemProbability> items = new();

    public override List<ItemQuantity> Open(int openCounter)
    {
        var result = new List<ItemQuantity>();
        var winner = ProbabilitiesUtils.Evaluate(items);
        if (winner?.item is null) return result;
        int count = winner.EvaluateQty(openCounter);
        result.Add(Copy(winner.item, count));
        return result;
    }

    public override string ToString() =>
        name + " :" + Probability.F("\t {0}%", ProbabilitiesUtils.GetSomethingProbability(items) * 100f) + Environment.NewLine
        + ProbabilitiesUtils.Details(items);
}
