using System.Numerics;
using engine;
using pomdrift.game.character;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.game.level;

/// <summary>
/// A spot in a tube where a coin may hang. At each placement of its tube it decides from a seed made of the level
/// seed and its height whether to show a coin; the creature flying through takes it.
/// </summary>
public class CoinPopPoint : TubePlacedBehaviour, ITriggerHandler
{
    public bool forceCoin;
    public bool hasCoin;
    public CoinsPool? coinsPool;
    public CoinBehaviour? coin;
    public Collider? collectCollider;

    protected override void OnModelSet()
    {
        coinsPool = Object.GetComponentInParent<CoinsPool>(includeInactive: true);
        collectCollider = GetComponent<Collider>();
        // The coin hangs here during runs.
        Transform.ReserveChildren(1);
    }

    protected override bool HearsRelease => true;

    /// <summary>The point's height in the column: the tube's local height in the level plus the point's own, floored.</summary>
    public int HeightKey(Vector3 tubeLocalPosition) => (int)MathF.Floor(tubeLocalPosition.Y + Transform.LocalPosition.Y);

    protected override void OnPlaced(Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        int k = HeightKey(localPosition);
        if (forceCoin) hasCoin = true;
        else
        {
            hasCoin = coinsPool is not null && coinsPool.HasCoinRandom(-k);
            if (!hasCoin) return;
        }
        if (coinsPool is null) { hasCoin = false; return; }
        if (collectCollider is not null) collectCollider.Enabled = true;
        coin = coinsPool.Pop();
        coin.Transform.SetParent(Transform, worldPositionStays: false);
    }

    protected override void OnReleased(Transform parent) => ReturnCoin();

    private void ReturnCoin()
    {
        if (!hasCoin) return;
        hasCoin = false;
        if (coin is not null) coinsPool?.Push(coin);
        coin = null;
        if (collectCollider is not null) collectCollider.Enabled = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!hasCoin) return;
        var components = other.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ModelBehaviour { IModel: PomletGameCharacter character })
            {
                character.CollectCoin();
                ReturnCoin();
                return;
            }
        }
    }
}
