/*
 * Checks how Cost combines several CostLine objects into one display text, one answer to CanPay
 * and one payment. A payment first asks the lines whether they can pay, then pays them in order
 * and stops at the first refusal or exception. The nested Line counts its calls, so a test sees
 * which lines were reached and not only the final result. Only the test with overlapping payments
 * runs frames, so it alone opens a ModulesHost.
 */
using engine;
using voskador.modules.economy;

namespace voskador.tests.economy;

public class CostTests
{
    /// <summary>A line that records its calls; its payment can be held open to play a slow line (an ad).</summary>
    private sealed class Line : CostLine
    {
        public string text = "";
        public bool canPay = true;
        public bool payAnswer = true;
        public bool throws;
        public TaskCompletionSource<bool>? hold;
        public int canPayCalls, payCalls;

        public override string DisplayCost => text;
        public override bool CanPay() { canPayCalls++; return canPay; }
        public override Task<bool> Pay()
        {
            payCalls++;
            // Pay is not an async method, so this leaves the call itself as an exception instead
            // of a faulted task; Cost still has to turn it into a failed payment.
            if (throws) throw new InvalidOperationException("line broke");
            // A held line returns the open task and ignores payAnswer: the result is then whatever
            // the test gives to SetResult.
            return hold?.Task ?? Task.FromResult(payAnswer);
        }
    }

    [Fact]
    public void A_cost_without_lines_reads_empty_can_pay_and_pays()
    {
        var cost = new Cost(Array.Empty<CostLine>());
        Assert.Equal("", cost.DisplayCost);
        Assert.True(cost.CanPay());
        Assert.True(cost.Pay().Result);
    }

    [Fact]
    public void Display_joins_the_lines_and_can_pay_asks_every_line()
    {
        var a = new Line { text = "10G", canPay = false };
        var b = new Line { text = " + ad" };
        var cost = new Cost(new CostLine[] { a, b });
        Assert.Equal("10G + ad", cost.DisplayCost);
        Assert.False(cost.CanPay());
        // The first line has already refused, yet the second was asked too: CanPay does not stop
        // at the first no.
        Assert.Equal(1, b.canPayCalls);
    }

    [Fact]
    public void A_line_that_cannot_pay_stops_the_payment_before_any_line_is_paid()
    {
        var a = new Line();
        var b = new Line { canPay = false };
        Assert.False(new Cost(new CostLine[] { a, b }).Pay().Result);
        Assert.Equal(1, a.canPayCalls);
        Assert.Equal(0, a.payCalls + b.payCalls);
    }

    [Fact]
    public void A_line_that_answers_false_stops_the_lines_after_it()
    {
        var a = new Line { payAnswer = false };
        var b = new Line();
        Assert.False(new Cost(new CostLine[] { a, b }).Pay().Result);
        Assert.Equal(1, a.payCalls);
        Assert.Equal(0, b.payCalls);
    }

    [Fact]
    public void A_second_payment_while_the_first_runs_pays_nothing()
    {
        using var t = new ModulesHost();
        var slow = new Line { hold = new TaskCompletionSource<bool>() };
        var gold = new Line();
        var cost = new Cost(new CostLine[] { slow, gold });
        var first = cost.Pay();
        // The slow line still holds the first payment. This call answers false at once instead of
        // queueing, and the counts of 1 below show that it reached no line.
        var second = cost.Pay();
        Assert.True(second.IsCompleted);
        Assert.False(second.Result);
        slow.hold.SetResult(true);
        t.Host.RunUntilComplete(first);
        Assert.True(first.Result);
        Assert.Equal(1, slow.payCalls);
        Assert.Equal(1, gold.payCalls);
        // Once done, the same cost can be paid again.
        slow.hold = null;
        Assert.True(cost.Pay().Result);
    }

    [Fact]
    public void A_failing_line_fails_the_payment_and_leaves_the_cost_payable()
    {
        var a = new Line { throws = true };
        var b = new Line();
        var cost = new Cost(new CostLine[] { a, b });
        var paid = cost.Pay();
        // Task.Exception wraps errors in an AggregateException, so the line's own error is one
        // level down.
        Assert.IsType<InvalidOperationException>(paid.Exception!.InnerException);
        Assert.Equal(0, b.payCalls);
        // The paying state must be cleared on failure too; if it stayed set, the retry below would
        // be refused as an overlapping payment.
        Assert.False(cost.IsPaying);
        a.throws = false;
        Assert.True(cost.Pay().Result);
    }

    [Fact]
    public void An_item_quantity_counts_one_until_set()
    {
        var item = DataAsset.Create<Item>("Gold");
        var q = new ItemQuantity { item = item };
        Assert.Equal("Gold (1)", q.ToString());
    }
}
