/*
 * Draws loot entries at random and adapts their odds and counts from one opening to the next. A
 * draw adds up the current chances, picks at most one winner, then updates the bonus of every
 * entry in the list. The caller next asks the winner for its count, which also settles that
 * entry's bank. Bonus and bank are held through value references, so each draw depends on the ones
 * before it. The description methods compute from the same chances but change neither.
 */
using System.Globalization;
using System.Text;
using engine;
using voskador.core;

namespace voskador.modules.economy;

/// <summary>
/// One entry of a weighted draw, authored in percent. Its bonus grows while it keeps losing and drops when it
/// wins, so a long losing streak becomes likelier to end.
/// </summary>
[Serializable]
public abstract class Probability
{
    public float probability;
    public FloatReference bonus = new();
    public float failBonus;
    public float successMalus;

    public float BaseProba => probability / 100f;

    public float BonusProba => bonus.Value / 100f;

    /// <summary>
    /// Authored percent and bonus are added before clamping: 30 with a bonus of 5 gives 0.35. Only
    /// this result is clamped, so the stored bonus can run past the point where it still matters.
    /// </summary>
    public float Proba => Math.Clamp(probability / 100f + bonus.Value / 100f, 0f, 1f);

    /// <summary>
    /// Works in percent points. With failBonus 5 and successMalus 10, two losses take the bonus
    /// from 0 to 10; a win then sets it to -10, dropping the whole streak, and a second win lowers
    /// it to -20.
    /// </summary>
    public void SetEvaluationResult(bool success)
    {
        float b = bonus.Value;
        if (!success) bonus.Value = b + failBonus;
        else if (b > 0f) bonus.Value = -successMalus;
        else bonus.Value = b - successMalus;
    }

    public abstract string Details<T>(IReadOnlyList<T> list) where T : Probability;

    /// <summary>
    /// Invariant culture keeps the decimal separator the same in every language.
    /// </summary>
    internal static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>An entry that also draws a count, with a bank that pays back draws that fell short of the mean.</summary>
[Serializable]
public class QuantityProbability : Probability
{
    public int minQuantity;
    public int maxQuantity;
    public FloatReference bank = new();
    public int debank;

    public int EvaluateQty(int openCounter)
    {
        // Rounding gives the two end counts half the share of the inner ones: for 1 to 5, a 1
        // needs v up to 1.5, an eighth of the range, while a 2 gets a quarter.
        float t = Math.Clamp(EngineRandom.Value, 0f, 1f);
        float v = minQuantity + (maxQuantity - minQuantity) * t;
        int result = (int)MathF.Round(v, MidpointRounding.ToEven);
        // Banks the mean minus the draw: for 1 to 5, drawing 1 adds 2 and drawing 5 takes 2 away,
        // so the bank may go negative.
        bank.Value = bank.Value + ((maxQuantity - minQuantity) * 0.5f + minQuantity - result);
        // Testing debank first avoids a modulo by zero, and 0 or less disables payouts. The payout
        // can lift the count above maxQuantity; only its whole amount leaves the bank, so 1.5 pays
        // 2 and leaves -0.5.
        if (debank >= 1 && openCounter % debank == 0 && bank.Value > 0f)
        {
            int payout = (int)MathF.Round(bank.Value, MidpointRounding.ToEven);
            result += payout;
            bank.Value = bank.Value - payout;
        }
        return result;
    }

    /// <summary>The chance that this entry wins with at least that count.</summary>
    public float GetAtLeastProbability(int quantity)
    {
        // A fixed count would otherwise divide zero by zero below when asked for exactly that
        // count.
        if (minQuantity == maxQuantity) return quantity > minQuantity ? 0f : Proba;
        // Falls linearly from the full chance at minQuantity to 0 at maxQuantity: for 1 to 5,
        // asking for 3 gives half of Proba.
        float f = Math.Clamp((quantity - minQuantity) / (float)(maxQuantity - minQuantity), 0f, 1f);
        return (1f - f) * Proba;
    }

    protected bool IsRange => minQuantity != maxQuantity;

    public override string Details<T>(IReadOnlyList<T> list)
    {
        var text = new StringBuilder();
        float absolute = ProbabilitiesUtils.GetProbabilityAbsolute(list, this as T);
        if (!IsRange) text.Append(F("\t- {0} : ", minQuantity));
        else text.Append(F("\t- [{0} -> {1}] : ", minQuantity, maxQuantity));
        text.Append(F("\t {0:f2}% ({1:f2}% Bonus)", absolute * 100f, BonusProba * 100f));
        if (IsRange) text.Append(F("\t ({0:f2}% by step)", absolute / (maxQuantity - minQuantity) * 100f));
        text.Append(Environment.NewLine);
        // Sums over the whole list when its entries carry quantities, so this figure includes the
        // other entries' chances, unlike the bonus printed beside it.
        float atLeast = list is IReadOnlyList<QuantityProbability> quantities ? ProbabilitiesUtils.GetAtLeastProbability(quantities, minQuantity) : GetAtLeastProbability(minQuantity);
        text.Append(F("\t- {0} or more : ", minQuantity));
        text.Append(F("\t {0:f2}% ({1:f2}% Bonus)", atLeast * 100f, BonusProba * 100f));
        text.Append(Environment.NewLine);
        return text.ToString();
    }
}

/// <summary>A quantity entry that names the item it yields.</summary>
[Serializable]
public class ItemProbability : QuantityProbability
{
    public Item? item;

    public override string Details<T>(IReadOnlyList<T> list)
    {
        var text = new StringBuilder();
        float absolute = ProbabilitiesUtils.GetProbabilityAbsolute(list, this as T);
        text.Append(item is not null ? "\t - " + item.Name : "\t - None");
        if (IsRange) text.Append(F(" [{0} -> {1}]", minQuantity, maxQuantity));
        text.Append(':');
        text.Append(F("\t {0:f2}% ({1:f2} % Bonus)", absolute * 100f, BonusProba * 100f));
        if (IsRange) text.Append(F(" -> {0:f2}% ({1:f2} % Bonus)", absolute / (maxQuantity - minQuantity) * 100f, BonusProba * 100f));
        text.Append(Environment.NewLine);
        return text.ToString();
    }
}

/// <summary>The weighted draw and the probability arithmetic shared by every entry kind.</summary>
public static class ProbabilitiesUtils
{
    /// <summary>
    /// Sorts a copy, leaving the authored order that the draw walks through untouched.
    /// </summary>
    public static List<T> GetSortedProbabilities<T>(IReadOnlyList<T> list, bool inverseOrder = false) where T : Probability
    {
        var sorted = new List<T>(list);
        if (inverseOrder) sorted.Sort((a, b) => a.Proba.CompareTo(b.Proba));
        else sorted.Sort((a, b) => b.Proba.CompareTo(a.Proba));
        return sorted;
    }

    public static float Not<T>(T entry) where T : Probability => 1f - entry.Proba;

    public static float GetProbabilitiesSum<T>(IReadOnlyList<T> list) where T : Probability
    {
        float sum = 0f;
        for (int i = 0; i < list.Count; i++) sum += list[i].Proba;
        return sum;
    }

    public static float GetSomethingProbability<T>(IReadOnlyList<T> list) where T : Probability =>
        Math.Clamp(GetProbabilitiesSum(list), 0f, 1f);

    public static float GetNothingProbability<T>(IReadOnlyList<T> list) where T : Probability =>
        Math.Clamp(1f - GetProbabilitiesSum(list), 0f, 1f);

    /// <summary>
    /// Dividing by at least 1 matches the range used by the draw: 0.2 in a total of 0.5 stays 0.2,
    /// while 0.9 in a total of 1.5 becomes 0.6.
    /// </summary>
    public static float GetProbabilityAbsolute<T>(IReadOnlyList<T> list, int index) where T : Probability
    {
        if (index < 0 || index >= list.Count) return 0f;
        return list[index].Proba / MathF.Max(GetProbabilitiesSum(list), 1f);
    }

    public static float GetProbabilityAbsolute<T>(IReadOnlyList<T> list, T? entry) where T : Probability
    {
        int index = -1;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], entry)) { index = i; break; }
        return GetProbabilityAbsolute(list, index);
    }

    public static float GetAtLeastProbability<T>(IReadOnlyList<T> list, int quantity) where T : QuantityProbability
    {
        float total = 0f;
        for (int i = 0; i < list.Count; i++) total += list[i].GetAtLeastProbability(quantity);
        return total / MathF.Max(GetProbabilitiesSum(list), 1f);
    }

    /// <summary>
    /// Draws on the engine's global generator: below a total of 1 the rest of the range is "nothing"; above it
    /// the entries share the range in proportion. Every entry then learns whether it won.
    /// </summary>
    public static T? Evaluate<T>(IReadOnlyList<T> list) where T : Probability
    {
        float sum = GetProbabilitiesSum(list);
        float r = EngineRandom.Range(0f, MathF.Max(sum, 1f));
        T? winner = null;
        float running = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            // With chances 0.2 and 0.3, r = 0.35 passes 0.2 and falls under 0.5, so the second
            // wins; r = 0.6 leaves no winner. The strict comparison keeps an entry with chance 0
            // from winning.
            running += list[i].Proba;
            if (r < running) { winner = list[i]; break; }
        }
        // Runs after the pick because it changes the chances that the sum and the walk rely on.
        // Without a winner, every entry counts as a loser.
        for (int i = 0; i < list.Count; i++) list[i].SetEvaluationResult(ReferenceEquals(list[i], winner));
        return winner;
    }

    public static string Details<T>(IReadOnlyList<T> list) where T : Probability
    {
        var text = new StringBuilder();
        float nothing = GetNothingProbability(list);
        if (nothing > 0f)
        {
            text.Append("\t- Nothing :");
            text.Append(Probability.F("\t {0}%", nothing * 100f));
            text.Append(Environment.NewLine);
        }
        for (int i = 0; i < list.Count; i++) text.Append(list[i].Details(list));
        return text.ToString();
    }
}
