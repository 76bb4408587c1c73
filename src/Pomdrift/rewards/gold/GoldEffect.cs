using System.Globalization;
using engine;
using engine.ui;
using voskador.modules.sound;

namespace pomdrift.rewards.gold;

/// <summary>
/// The burst of coins: up to 60 coins spread round the effect and fly out, each to its own distance, where they
/// settle; and the coin label with the amount.
/// </summary>
public class GoldEffect : Component
{
    public const int MaxCoins = 60;
    public const float MinDistance = 250f;
    public const string LABEL_SUFFIX = " g";

    public int goldNumber;

    /// <summary>The flying coin pictures, each the first child of its pivot.</summary>
    public List<RectTransform> GoldPieces = new();

    /// <summary>The distance each coin flies to, in the order of <see cref="GoldPieces"/>.</summary>
    public List<float> GoldDistance = new();

    /// <summary>One coin: a pivot whose first child is the coin picture.</summary>
    public RectTransform? GoldTemplate;

    public Text? goldText;

    /// <summary>Played with each burst.</summary>
    public Sound? burstSound;

    [NonSerialized] private bool flying;

    /// <summary>True while the coins are flying.</summary>
    public bool IsFlying => flying;

    public void SetAmount(int n)
    {
        if (goldText is not null) goldText.Value = n.ToString(CultureInfo.InvariantCulture) + LABEL_SUFFIX;
    }

    public void Launch(int n)
    {
        goldNumber = n;
        SetAmount(n);
        flying = false;
        LaunchCoin();
        burstSound?.Play();
        flying = true;
    }

    /// <summary>
    /// The farthest a coin flies: 900 over twice the window's aspect ratio. A window wider than 1.8 times its height
    /// would put this below the nearest distance, so it never goes below that.
    /// </summary>
    public static float MaxDistance(int screenWidth, int screenHeight)
    {
        float aspect = screenHeight > 0 ? screenWidth / (float)screenHeight : 1f;
        float upper = 900f / (2f * aspect);
        return float.IsFinite(upper) ? MathF.Max(upper, MinDistance) : MinDistance;
    }

    private void LaunchCoin()
    {
        foreach (var piece in GoldPieces)
            if (piece is { IsAlive: true } && piece.Transform.Parent is { } pivot) SceneObject.Destroy(pivot.Object);
        GoldPieces.Clear();
        GoldDistance.Clear();
        if (GoldTemplate is null) return;
        int count = Math.Clamp(goldNumber, 0, MaxCoins);
        if (count == 0) return;
        int q = 360 / count;
        float upper = MaxDistance(UiScreen.Width, UiScreen.Height);
        for (int i = 0; i < count; i++)
        {
            var pivot = SceneObject.Instantiate(GoldTemplate.Object, Transform);
            pivot.SetActive(true);
            var pivotRect = pivot.GetComponent<RectTransform>()!;
            pivotRect.AnchoredPosition = System.Numerics.Vector2.Zero;
            pivotRect.Scale = System.Numerics.Vector3.One;
            pivotRect.RotationZ = i > 0 ? (EngineRandom.Range(0.2f, 0.8f) + i) * q : 0f;
            if (pivot.Transform.ChildCount == 0) continue;
            var picture = pivot.Transform.GetChild(0).Object.GetComponent<RectTransform>()!;
            picture.RotationZ = EngineRandom.Range(0, 360);
            picture.AnchoredPosition = System.Numerics.Vector2.Zero;
            GoldPieces.Add(picture);
            GoldDistance.Add(EngineRandom.Range(MinDistance, upper));
        }
    }

    // At the end of each frame every coin moves a tenth of a second's share of the way that is left.
    protected override void OnLateUpdate()
    {
        if (!flying) return;
        float k = Math.Clamp(10f * Time.DeltaTime, 0f, 1f);
        for (int i = 0; i < GoldPieces.Count; i++)
        {
            var piece = GoldPieces[i];
            if (!piece.IsAlive) continue;
            float x = piece.AnchoredX;
            piece.AnchoredPosition = new System.Numerics.Vector2(x + (GoldDistance[i] - x) * k, 0f);
        }
    }

    protected override void OnDisable() => flying = false;
}
