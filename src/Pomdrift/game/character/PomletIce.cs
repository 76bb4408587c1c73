using engine;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// The creature's ice level, from 0 (thawed) to 1 (frozen solid): a bone touching ice adds a step of ice
/// quickly, the ice challenge freezes gradually, a defrost melts it at once, and otherwise it melts by itself
/// after a short hold, at one full level per <see cref="outDuration"/>. Published to the creature every frame.
/// </summary>
public class PomletIce : ModelBehaviour<PomletGameCharacter>
{
    public float inDuration = 0.1f;
    public float outDuration = 4.5f;
    public float hitAmount = 0.3f;
    public float iceResistance = 0.3f;
    public LerpedFloat iceLevel = new(4.5f);
    public float outTime;

    private Action<float>? onFreeze;
    private Action? onFreezeHit, onDefrost;

    public float Level => iceLevel.Value;

    protected override void OnModelSet()
    {
        iceLevel = new LerpedFloat(outDuration);
        iceLevel.ForceValue(0f);
    }

    protected override void OnWireModel()
    {
        onFreeze ??= Freeze;
        onFreezeHit ??= FreezeHit;
        onDefrost ??= Defrost;
        model!.OnFreeze += onFreeze;
        model.OnFreezeHit += onFreezeHit;
        model.OnDefrost += onDefrost;
    }

    protected override void OnUnwireModel()
    {
        model!.OnFreeze -= onFreeze;
        model.OnFreezeHit -= onFreezeHit;
        model.OnDefrost -= onDefrost;
    }

    /// <summary>Adds ice at once; melting waits until the freezing stops.</summary>
    public void Freeze(float amount)
    {
        iceLevel.ForceValue(MathUtil.Clamp01(amount + iceLevel.Value));
        outTime = Time.TimeSinceStart + Time.DeltaTime;
    }

    public void FreezeHit()
    {
        float amount = hitAmount;
        if (model is not null && model.HasPower(SkinPower.iceResistant)) amount *= 1f - iceResistance;
        iceLevel.LerpTo(MathUtil.Clamp01(iceLevel.Value + amount), inDuration);
        outTime = Time.TimeSinceStart + inDuration;
    }

    public void Defrost() => iceLevel.LerpTo(0f, inDuration);

    protected override void OnUpdate()
    {
        if (model is null) return;
        iceLevel.ApplyLerp(Time.DeltaTime);
        if (iceLevel.Target != 0f && Time.TimeSinceStart >= outTime)
        {
            outTime = float.NegativeInfinity;
            iceLevel.LerpTo(0f, outDuration * iceLevel.Value);
        }
        model.UpdateIceEffect(iceLevel.Value);
    }
}
