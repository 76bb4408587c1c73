using engine;
using engine.tests;
using engine.ui;
using pomdrift.testing;

namespace pomdrift.tests.tour;

/// <summary>
/// The layout audit: the tour's walks through every screen and popup, in every language and in three window
/// shapes, headless, each stop checked through the interface's own rectangles with the fonts' real advances
/// (the window part, <see cref="LayoutAuditWindowTests"/>, adds the drawn picture's contrast).
/// </summary>
public class LayoutAuditTests
{
    public static readonly (string Name, int Width, int Height)[] Shapes = { ("portrait", 540, 960), ("square", 720, 720), ("wide", 960, 540) };

    /// <summary>
    /// Every language in the portrait window; in the square and the wide ones, the languages whose texts run
    /// longest or are set in another script (POMDRIFT_AUDIT_ALL=1 walks every language in every shape, about
    /// eight minutes instead of four).
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        bool all = Environment.GetEnvironmentVariable("POMDRIFT_AUDIT_ALL") is "1" or "true";
        var data = new TheoryData<string, string>();
        foreach (var (culture, _) in TourWalks.Languages)
            foreach (var (shape, _, _) in Shapes)
                if (all || shape == "portrait" || culture is "de-DE" or "ru-RU" or "ja-JP" or "th-TH") data.Add(culture, shape);
        return data;
    }

    /// <summary>Walks the tour in a language and a shape and returns what the audit found at its stops.</summary>
    internal static List<string> Audit(string culture, string shape, bool window, Func<GameDriver, string, (int, int, byte[])?>? picture = null,
        params Action<string, bool, int, int, Action<GameDriver, string>>[] walks) => Walk(culture, shape, window, picture, walks).Findings;

    internal static LayoutAudit Walk(string culture, string shape, bool window, Func<GameDriver, string, (int, int, byte[])?>? picture = null,
        params Action<string, bool, int, int, Action<GameDriver, string>>[] walks)
    {
        var (_, width, height) = Array.Find(Shapes, s => s.Name == shape);
        var audit = new LayoutAudit(culture, shape);
        void Stop(GameDriver t, string name)
        {
            if (!window && RealMetrics()) t.Step(2);
            audit.Check(name, picture?.Invoke(t, name));
        }
        if (walks.Length == 0) walks = new Action<string, bool, int, int, Action<GameDriver, string>>[] { TourWalks.A_first_start, TourWalks.A_returning_player, TourWalks.A_rainbow_day };
        foreach (var walk in walks) walk(culture, window, width, height, Stop);
        return audit;
    }

    /// <summary>Gives the fonts made so far their files' advances; true when one changed, and every text is laid out again.</summary>
    private static bool RealMetrics()
    {
        bool changed = false;
        foreach (var canvas in UiSystem.DrawOrder)
            foreach (var text in canvas.Object.GetComponentsInChildren<Text>())
                changed |= TrueTypeMetrics.Apply(text.Font);
        if (!changed) return false;
        foreach (var canvas in UiSystem.DrawOrder)
            foreach (var text in canvas.Object.GetComponentsInChildren<Text>()) text.Invalidate();
        return true;
    }

    internal static void AssertNone(List<string> findings)
    {
        var distinct = findings.Distinct().ToList();
        Assert.True(distinct.Count == 0, distinct.Count + " layout faults:\n" + string.Join("\n", distinct.Take(80)));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_of_the_tour_is_laid_out_cleanly(string culture, string shape) => AssertNone(Audit(culture, shape, window: false));

    /// <summary>Every popup over a run treats the run's interface the same way: its score, best score, mission and hint are hidden.</summary>
    [Fact]
    public void The_runs_interface_hides_under_the_popups_over_the_run()
    {
        var seen = new List<string>();
        TourWalks.A_returning_player("en-US", false, 540, 960, (t, stop) =>
        {
            if (stop is not ("20-pause" or "22-revive-offer" or "24-new-best-score")) return;
            foreach (var canvas in UiSystem.DrawOrder)
                if (canvas.IsActiveAndEnabled && canvas.Object.Name is "Score UI" or "Mission Canvas" or "Tuto" or "Score Flames")
                    foreach (var text in TestHost.VisibleTexts(canvas.Object)) seen.Add(stop + ": " + canvas.Object.Name + " shows \"" + text + "\"");
        });
        Assert.Empty(seen);
    }

    [Fact]
    public void A_hidden_screen_draws_nothing_over_the_shown_ones() =>
        AssertNone(Walk("en-US", "portrait", window: false, null, TourWalks.A_returning_player).HiddenDrawing);
}
