using System.Text;

namespace voskador.modules.economy;

/// <summary>One part of a price: how it reads, whether it can be paid now, and paying it.</summary>
[Serializable]
public abstract class CostLine
{
    protected CostLine() { }

    public abstract string DisplayCost { get; }

    public abstract bool CanPay();

    /// <summary>Pays the line; true when it was paid.</summary>
    public abstract Task<bool> Pay();
}

/// <summary>A line that names a quantity of an item.</summary>
[Serializable]
public abstract class ItemCost : CostLine
{
    public int quantity;
    public Item? item;

    public int Quantity => quantity;
    public Item? Item => item;
}

/// <summary>A price made of cost lines, shown, checked and paid in list order.</summary>
[Serializable]
public class Cost
{
    public List<CostLine> costs = new();

    [NonSerialized] private bool paying;

    public Cost() { }

    public Cost(CostLine[] costs) => this.costs = new List<CostLine>(costs);

    /// <summary>True while a payment runs; a second <see cref="Pay"/> meanwhile answers false without paying.</summary>
    public bool IsPaying => paying;

    public virtual string DisplayCost
    {
        get
        {
            if (costs.Count == 0) return "";
            var text = new StringBuilder();
            foreach (var line in costs) text.Append(line.DisplayCost);
            return text.ToString();
        }
    }

    /// <summary>Asks every line (also after one said no); a cost without lines can be paid.</summary>
    public bool CanPay()
    {
        bool result = true;
        foreach (var line in costs) result &= line.CanPay();
        return result;
    }

    /// <summary>
    /// Pays the lines one after the other and stops at the first that answers false, so that nothing more is
    /// taken once the price cannot be met (put lines that cannot be given back last). A payment started
    /// while one runs (a double click) answers false and pays nothing.
    /// </summary>
    public virtual async Task<bool> Pay()
    {
        if (paying) return false;
        if (!CanPay()) return false;
        paying = true;
        try
        {
            for (int i = 0; i < costs.Count; i++)
                if (!await costs[i].Pay()) return false;
            return true;
        }
        finally
        {
            paying = false;
        }
    }
}
