using engine;
using pomdrift.game.character;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.game.level;

/// <summary>
/// One endless column of tubes: which tubes may follow which, how likely each category is as the run goes on, how
/// fast the creature falls, what a metre is worth and which lighting, palette and modifiers the level carries.
/// From one seed it generates, only when asked, the placements along the column, ahead or behind, and keeps every
/// placement in its history: the same seed, data and asks always give the same tubes, rotations and starts.
/// </summary>
public class Level : ScriptableModel
{
    public const string LOG = "Level";

    /// <summary>Placements made ready when the level is initialised, so that streaming a run allocates nothing.</summary>
    public const int RESERVED_PLACEMENTS = 512;

    public LevelDirection direction = LevelDirection.forward;
    public EnvironmentLightingSettings? envSettings;
    public LevelBuffer buffer = LevelBuffer.Default;
    public FloatCurve speedCurve = new();
    public float maxSpeed;
    public float endSpeedPoints;
    public bool allowEarlySpeedModification;
    public int seed;
    public float coinProbability = 0.1f;
    public float metersToPoints;
    public ProbaMode probaMode = ProbaMode.Points;
    public List<LDProbability> levelDesign = new();
    public SerializableDict<Tube.TubeType, Tube.TubeType> typeExclusions = new();
    public SerializableDict<Tube.TubeLength, Tube.TubeLength> lengthExclusions = new();
    public List<float> rotations = new();
    public List<LevelMod> mods = new();
    /// <summary>The colours the level's tube pool paints its instances with.</summary>
    public TubePalette? palette;

    [NotSerialized] public bool isInitialized;
    [NotSerialized] public LevelBounds bounds;
    [NotSerialized] public List<Tube.Position>? generatedPositions;
    [NotSerialized] public float generatedStart;
    [NotSerialized] public float generatedEnd;

    // The exclusion rules as arrays, read without enumerators in every generation.
    private (Tube.TubeType key, Tube.TubeType excluded)[]? typeRules;
    private (Tube.TubeLength key, Tube.TubeLength excluded)[]? lengthRules;
    private readonly Tube.TubeFilter candidate = new();
    private readonly Tube.TubeFilter exclusion = new();
    private readonly Tube.TubeFilter noNeighbour = new();
    private readonly Stack<Tube.Position> spare = new();
    private string? noTubesWarning;

    public LevelDirection Direction => direction;
    public EnvironmentLightingSettings? EnvSettings => envSettings;
    public LevelBuffer Buffer => buffer;
    public bool AllowEarlySpeedModification => allowEarlySpeedModification;
    public int Seed => seed;
    public float CoinProbability => coinProbability;
    public float MeterToPoints => metersToPoints;
    public bool IsInitialized => isInitialized;
    public IReadOnlyList<LevelMod> Mods => mods;
    public IReadOnlyList<Tube.Position> History => generatedPositions ?? (IReadOnlyList<Tube.Position>)Array.Empty<Tube.Position>();

    /// <summary>Every tube of every category, category by category, repeats kept.</summary>
    public IEnumerable<Tube> Tubes
    {
        get
        {
            foreach (var category in levelDesign)
            {
                if (category is null) continue;
                foreach (var tube in category.tubes)
                    if (tube is not null) yield return tube;
            }
        }
    }

    protected override void OnEnable()
    {
        levelDesign ??= new List<LDProbability>();
        rotations ??= new List<float>();
        mods ??= new List<LevelMod>();
        typeExclusions ??= new SerializableDict<Tube.TubeType, Tube.TubeType>();
        lengthExclusions ??= new SerializableDict<Tube.TubeLength, Tube.TubeLength>();
        speedCurve ??= new FloatCurve();
        OnValidate();
    }

    /// <summary>Each category's filter becomes the union of its tubes' descriptions, and its name that filter's text.</summary>
    public void OnValidate()
    {
        foreach (var category in levelDesign)
            category?.Refresh();
        typeRules = null;
        lengthRules = null;
    }

    // ---------------------------------------------------------------- life cycle

    /// <summary>A fresh random seed (from a newly made unique identifier).</summary>
    public void Randomize()
    {
        var bytes = Guid.NewGuid().ToByteArray();
        seed = BitConverter.ToInt32(bytes, 0) ^ BitConverter.ToInt32(bytes, 4) ^ BitConverter.ToInt32(bytes, 8) ^ BitConverter.ToInt32(bytes, 12);
    }

    public void Initialize(LevelBounds bounds)
    {
        if (Vosklogger.IsDebug) Vosklogger.Debug(LOG, $"{Name} : Initalize ({bounds})");
        this.bounds = bounds;
        ClearTubes();
        isInitialized = true;
        Compile();
        while (spare.Count < RESERVED_PLACEMENTS) spare.Push(new Tube.Position());
    }

    public void UpdateBounds(LevelBounds bounds)
    {
        if (Vosklogger.IsDebug) Vosklogger.Debug(LOG, $"{Name} : Update bouds {bounds}");
        this.bounds = bounds;
    }

    public void Reset()
    {
        isInitialized = false;
        ResetTubes();
    }

    /// <summary>Forgets the history and the bounds; the initialised flag stays.</summary>
    public void ResetTubes()
    {
        bounds = LevelBounds.Zero;
        generatedPositions = null;
        generatedStart = generatedEnd = 0f;
    }

    public void ClearTubes()
    {
        if (generatedPositions is null) generatedPositions = new List<Tube.Position>(RESERVED_PLACEMENTS);
        else generatedPositions.Clear();
    }

    // ---------------------------------------------------------------- speed

    public float GetSpeed(float points)
    {
        float t = endSpeedPoints == 0f ? 0f : Math.Clamp(points / endSpeedPoints, 0f, 1f);
        return speedCurve.Evaluate(t) * maxSpeed;
    }

    // ---------------------------------------------------------------- modifiers

    public void OnLevelStart(PomletGameCharacter creature)
    {
        for (int i = 0; i < mods.Count; i++) mods[i]?.OnLevelStart(creature);
    }

    public void OnLevelUpdate(PomletGameCharacter creature, float deltaTime)
    {
        for (int i = 0; i < mods.Count; i++) mods[i]?.OnLevelUpdate(creature, deltaTime);
    }

    public void OnLevelEnd()
    {
        for (int i = 0; i < mods.Count; i++) mods[i]?.OnLevelEnd();
    }

    // ---------------------------------------------------------------- the window

    /// <summary>The placements to show around <paramref name="position"/>, top to bottom, generating as needed.</summary>
    public IEnumerable<Tube.Position> GetTubes(float position, float points)
    {
        var list = new List<Tube.Position>();
        GetTubes(position, points, list);
        foreach (var p in list) yield return p;
    }

    /// <summary>The same placements into a list the caller keeps, so that streaming allocates nothing.</summary>
    public void GetTubes(float position, float points, List<Tube.Position> results)
    {
        results.Clear();
        if (generatedPositions is null) ClearTubes();
        float from = ClampToBounds(position + buffer.behind);
        float to = ClampToBounds(position + buffer.ahead);
        if (generatedPositions!.Count == 0) generatedStart = generatedEnd = direction == LevelDirection.forward ? from : to;
        if (from == to) return;
        var first = GetTube(from, points);
        var last = GetTube(to, points);
        // Generating towards the far end may have covered the near one.
        first ??= GetTube(from, points);
        if (first is null || last is null)
        {
            Vosklogger.Warn(LOG, noTubesWarning ??= Name + " - No tubes found");
            return;
        }
        for (int i = first.index; i <= last.index; i++) results.Add(generatedPositions[i]);
    }

    private float ClampToBounds(float x)
    {
        if (x < bounds.minPosition) return bounds.minPosition;
        if (x > bounds.maxPosition) return bounds.maxPosition;
        return x;
    }

    /// <summary>The placement that covers x, generating ahead or behind until the history reaches it; none when x is covered only outside the bounds.</summary>
    public Tube.Position? GetTube(float x, float points)
    {
        if (!float.IsFinite(x)) return null;
        while (true)
        {
            var hit = GetFromHistory(x);
            if (hit is not null) return hit;
            if (x > generatedEnd) GenerateAhead(points);
            else if (x < generatedStart) GenerateBehind(points);
            else return null;
        }
    }

    /// <summary>The first placement, top down, that covers x and lies wholly inside the bounds; at a joint the upper tube wins.</summary>
    public Tube.Position? GetFromHistory(float x)
    {
        var history = generatedPositions;
        if (history is null || history.Count == 0 || x < generatedStart || x > generatedEnd) return null;
        // The history is contiguous and ordered: find the first placement whose bottom is not above x.
        int lo = 0, hi = history.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (history[mid].end < x) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < history.Count; i++)
        {
            var p = history[i];
            if (p.start > x) break;
            if (p.end >= x && p.start >= bounds.minPosition && p.end <= bounds.maxPosition) return p;
        }
        return null;
    }

    public void GenerateAhead(float points)
    {
        if (Vosklogger.IsDebug && Vosklogger.IsLabelEnabled(LOG, LogLevel.DEBUG)) Vosklogger.Debug(LOG, $"{Name} : Generate ahead {generatedEnd}");
        var history = generatedPositions ??= new List<Tube.Position>(RESERVED_PLACEMENTS);
        GenerateTube(generatedEnd, points, history.Count > 0 ? history[^1] : null, ahead: true);
    }

    public void GenerateBehind(float points)
    {
        if (Vosklogger.IsDebug && Vosklogger.IsLabelEnabled(LOG, LogLevel.DEBUG)) Vosklogger.Debug(LOG, $"{Name} : Generate behind {generatedStart}");
        var history = generatedPositions ??= new List<Tube.Position>(RESERVED_PLACEMENTS);
        GenerateTube(generatedStart, points, history.Count > 0 ? history[0] : null, ahead: false);
    }

    // ---------------------------------------------------------------- one tube

    /// <summary>The seed of the draws of the tube whose joint with its neighbour lies at <paramref name="position"/>.</summary>
    public int TubeSeed(float position) => unchecked(seed + RoundHalfEven(position));

    /// <summary>Rounds to the nearest integer, a half to the even neighbour (2.5 gives 2, 3.5 gives 4, -2.5 gives -2).</summary>
    public static int RoundHalfEven(float position)
    {
        double r = Math.Round((double)position, MidpointRounding.ToEven);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    /// <summary>
    /// Draws one tube next to the history's end (ahead) or start (behind). The category, the tube and the rotation
    /// each come from a sub-seed of one seed, so a tube kind and its rotation do not move together. A draw that finds
    /// nothing (every weight 0 after the exclusions, or no tubes at all) places an empty tube and logs one error,
    /// so the column never stops growing.
    /// </summary>
    public Tube.Position GenerateTube(float position, float points, Tube.Position? neighbour, bool ahead)
    {
        if (typeRules is null || lengthRules is null) Compile();
        int s = TubeSeed(position);
        bool log = Vosklogger.IsDebug && Vosklogger.IsLabelEnabled(LOG, LogLevel.DEBUG);

        var neighbourDescription = neighbour?.template?.description ?? noNeighbour;
        BuildCandidates(neighbourDescription, candidate);

        float x = probaMode switch
        {
            ProbaMode.Points => points,
            ProbaMode.Position => position,
            _ => throw new NotImplementedException($"The probability mode {probaMode} is not implemented"),
        };

        float total = 0f;
        for (int i = 0; i < levelDesign.Count; i++)
            if (levelDesign[i] is { } c) total += c.GetProbability(x, candidate);

        float v = RandomUtils.Value(RandomUtils.SubSeed(s, 1));
        LDProbability? picked = null;
        float running = 0f;
        int possible = 0;
        for (int i = 0; i < levelDesign.Count; i++)
        {
            var c = levelDesign[i];
            if (c is null) continue;
            float w = c.GetProbability(x, candidate);
            if (log) Vosklogger.Debug(LOG, $"Category {c} has proba {w}");
            if (w <= 0f) continue;
            possible++;
            running += w;
            if (picked is null && total * v <= running) picked = c;
            if (picked is not null && !log) break;
        }

        Tube? tube = null;
        if (picked is null)
        {
            tube = FallbackTube();
            Vosklogger.Error(LOG, $"{Name} : No compatbility found for ${neighbourDescription} at {position}; an empty tube ({tube.id}) takes its place");
        }
        else
        {
            if (log) Vosklogger.Debug(LOG, $"Category {picked} picked from {possible} possibilities ({candidate})");
            int count = 0;
            for (int i = 0; i < picked.tubes.Count; i++)
                if (picked.tubes[i] is { } t && candidate.Contains(t.description)) count++;
            int k = RandomUtils.Range(RandomUtils.SubSeed(s, 2), 0, count);
            for (int i = 0; i < picked.tubes.Count; i++)
            {
                if (picked.tubes[i] is not { } t || !candidate.Contains(t.description)) continue;
                if (k-- == 0) { tube = t; break; }
            }
            if (tube is null)
            {
                tube = FallbackTube();
                Vosklogger.Error(LOG, $"{Name} : No tube found for {picked} at {position}; an empty tube ({tube.id}) takes its place");
            }
            else if (log) Vosklogger.Debug(LOG, $"Tube {tube.Name} picked");
        }

        var placement = spare.Count > 0 ? spare.Pop() : new Tube.Position();
        placement.template = tube;
        placement.start = ahead ? position : position - tube.length;
        placement.rotation = rotations.Count == 0 ? 0f : rotations[RandomUtils.Range(RandomUtils.SubSeed(s, 3), 0, rotations.Count)];

        var history = generatedPositions ??= new List<Tube.Position>(RESERVED_PLACEMENTS);
        if (ahead)
        {
            placement.index = history.Count;
            history.Add(placement);
            generatedEnd = placement.end;
        }
        else
        {
            history.Insert(0, placement);
            generatedStart = placement.start;
            for (int i = 0; i < history.Count; i++) history[i].index = i;
        }
        return placement;
    }

    /// <summary>The tubes a draw next to a neighbour of this description may give: everything, less what the exclusion rules take out.</summary>
    public void BuildCandidates(Tube.TubeFilter neighbourDescription, Tube.TubeFilter into)
    {
        if (typeRules is null || lengthRules is null) Compile();
        exclusion.Clear();
        foreach (var (key, excluded) in typeRules!)
            if ((neighbourDescription.type & key) == key) exclusion.type |= excluded;
        foreach (var (key, excluded) in lengthRules!)
            if ((neighbourDescription.length & key) == key) exclusion.length |= excluded;
        into.Set((Tube.TubeType)(-1), (Tube.TubeLength)(-1), (Tube.TubeDifficulty)(-1));
        into.Remove(exclusion);
    }

    /// <summary>The tube that stands in when a draw finds nothing: the level's first empty tube, else its first tube, else a plain one.</summary>
    public Tube FallbackTube()
    {
        Tube? first = null;
        foreach (var category in levelDesign)
        {
            if (category is null) continue;
            foreach (var t in category.tubes)
            {
                if (t is null) continue;
                if ((t.description.type & Tube.TubeType.Empty) != 0) return t;
                first ??= t;
            }
        }
        return first ?? TubeTemplates.PlainTube;
    }

    private void Compile()
    {
        var types = new List<(Tube.TubeType, Tube.TubeType)>();
        foreach (var kv in typeExclusions) types.Add((kv.Key, kv.Value));
        var lengths = new List<(Tube.TubeLength, Tube.TubeLength)>();
        foreach (var kv in lengthExclusions) lengths.Add((kv.Key, kv.Value));
        typeRules = types.ToArray();
        lengthRules = lengths.ToArray();
    }
}
