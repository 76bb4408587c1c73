/*
 * Pairs an item with a count for loot results; its text form reads "Name (count)", with an empty
 * name when no item is set.
 */
using System.Globalization;
using voskador.core;

namespace voskador.modules.economy;

/// <summary>An item with a count.</summary>
[Serializable]
public class ItemQuantity : Model
{
    public Item? item;
    public int quantity = 1;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} ({1})", item?.Name ?? "", quantity);
}
