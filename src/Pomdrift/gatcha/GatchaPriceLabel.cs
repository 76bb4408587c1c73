using System.Globalization;
using engine.ui;
using pomdrift.economy;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>The capsule's price, as the economy sets it, on the labels of the paid buttons.</summary>
public class GatchaPriceLabel : ModelBehaviour<Gatcha>
{
    public const string CURRENCY = " G";

    public Text[] labels = Array.Empty<Text>();

    protected override void OnModelSet()
    {
        string price = Economy.GatchaGoldCost.ToString(CultureInfo.InvariantCulture) + CURRENCY;
        foreach (var label in labels)
            if (label is not null) label.Value = price;
    }
}
