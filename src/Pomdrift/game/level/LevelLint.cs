using engine;
using pomdrift.game.tubes;

namespace pomdrift.game.level;

/// <summary>
/// Checks a level's data before it is streamed: that after any neighbour, at any score or position, some category
/// has weight (so a draw never comes up empty), that its tubes have distinct ids and a length above 0, and that one physics step at top
/// speed never crosses more than one whole point.
/// </summary>
public static class LevelLint
{
    public static List<string> Check(Level level)
    {
        var problems = new List<string>();
        if (level.levelDesign.Count == 0) problems.Add("has no tube categories");
        var ids = new Dictionary<string, Tube>(StringComparer.Ordinal);
        var breakpoints = new SortedSet<float> { 0f };
        foreach (var category in level.levelDesign)
        {
            if (category is null) { problems.Add("has an empty category entry"); continue; }
            if (category.tubes.Count == 0) problems.Add($"category {category} has no tubes");
            if (category.probabilities.Count == 0) problems.Add($"category {category} has no probability points");
            for (int i = 0; i < category.probabilities.Count; i++)
            {
                var p = category.probabilities[i];
                if (p is null) { problems.Add($"category {category} has an empty probability point"); continue; }
                if (p.probability < 0f) problems.Add($"category {category} has the negative weight {p.probability} at {p.value}");
                if (i > 0 && category.probabilities[i - 1] is { } prev && prev.value > p.value) problems.Add($"category {category} has its probability points out of order at {p.value}");
                breakpoints.Add(p.value);
            }
            foreach (var tube in category.tubes)
            {
                if (tube is null) { problems.Add($"category {category} lists a missing tube"); continue; }
                // A tube that takes no room never moves the generation on: it would be placed for ever.
                if (tube.length <= 0) problems.Add($"the tube {tube.Name} has the length {tube.length}; a tube must be longer than 0");
                if (string.IsNullOrEmpty(tube.id)) problems.Add($"the tube {tube.Name} has no id");
                else if (ids.TryGetValue(tube.id, out var other) && !ReferenceEquals(other, tube)) problems.Add($"the tubes {other.Name} and {tube.Name} share the id {tube.id}");
                else ids[tube.id] = tube;
            }
        }

        // Between two breakpoints every weight is linear, so positive at both ends means positive in between.
        var samples = new List<float>();
        float? last = null;
        foreach (var b in breakpoints)
        {
            if (last is { } l) samples.Add((l + b) * 0.5f);
            samples.Add(b);
            last = b;
        }
        samples.Add(breakpoints.Min - 1f);
        samples.Add(breakpoints.Max + 1f);

        var neighbours = new List<Tube?> { null };
        neighbours.AddRange(ids.Values);
        var candidates = new Tube.TubeFilter();
        var none = new Tube.TubeFilter();
        foreach (var neighbour in neighbours)
        {
            level.BuildCandidates(neighbour?.description ?? none, candidates);
            foreach (float x in samples)
            {
                float total = 0f;
                foreach (var category in level.levelDesign)
                    if (category is not null) total += category.GetProbability(x, candidates);
                if (total > 0f) continue;
                problems.Add($"no category has weight at {x} after {(neighbour is null ? "the first tube" : "the tube " + neighbour.id)}");
                break;
            }
        }

        float topSpeed = 0f;
        foreach (var point in level.speedCurve.Points) topSpeed = MathF.Max(topSpeed, point.value);
        float pointsPerStep = topSpeed * level.maxSpeed * Time.FixedDeltaTime * level.metersToPoints;
        if (pointsPerStep > 1f) problems.Add($"one physics step at top speed crosses {pointsPerStep:0.##} points; at most one whole point may be crossed");
        if (level.envSettings is null) problems.Add("has no lighting preset");
        // A tube that takes no room has its own line above and is never built.
        foreach (var tube in ids.Values)
            if (tube.length > 0f && AxisLint.Check(tube) is { } axis) problems.Add(axis);
        return problems;
    }

    /// <summary>
    /// Takes the tubes that take no room (a length of 0 or less) out of the level's categories, each with the line
    /// <see cref="Check"/> gives it: streamed, such a tube would be placed again and again within one frame.
    /// </summary>
    public static void RefuseEmptyTubes(Level level, Action<string> report)
    {
        foreach (var category in level.levelDesign)
        {
            if (category is null) continue;
            for (int i = category.tubes.Count - 1; i >= 0; i--)
            {
                if (category.tubes[i] is not { length: <= 0 } tube) continue;
                report($"the tube {tube.Name} has the length {tube.length}; a tube must be longer than 0, and it is left out");
                category.tubes.RemoveAt(i);
            }
        }
    }
}
