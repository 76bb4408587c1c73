/*
 * Checks the names of the analytics events and the maps they build from their fields, where the
 * order of the labels counts as much as the values.
 */
using voskmere.pomdrift.analytics;

namespace pomdrift.tests.popupflow;

public class AnalyticsEventsTests
{
    [Fact]
    public void Each_read_builds_a_new_map_with_the_labels_in_order_and_unset_texts_missing()
    {
        var game = new GameEvent { score = 12 };
        var first = game.Values;
        var second = game.Values;
        Assert.NotSame(first, second);
        Assert.Equal(first, second);
        Assert.Equal("Game", game.Name);
        Assert.Equal(new[] { "Time", "Score", "Death type", "Pomlet", "Gold collected", "Gold popped" }, first.Keys);
        // An unset number comes out as zero and an unset text as null under its label, so the list
        // of keys is the same however much of the event is filled in.
        Assert.Equal(0f, first["Time"]);
        Assert.Equal(12, first["Score"]);
        Assert.Null(first["Death type"]);
        Assert.Null(first["Pomlet"]);
        var session = new SessionEvent();
        Assert.Equal("Session", session.Name);
        Assert.Equal(10, session.Values.Count);
        Assert.Equal("Ads Watched", session.Values.Keys.Last());
        Assert.Equal(new[] { "Name", "Button display", "first step tries count", "tries count", "ads count", "success count" }, new ChallengeEvent().Values.Keys);
        Assert.Equal("Orvendel Sdk", new OrvendelSdkEvent().Name);
        Assert.Equal("Notification", new StartNotificationEvent().Name);
    }
}
