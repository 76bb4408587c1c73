using engine;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// Plays the creature's death: stops or slows it by the death type, runs the burn or laser step, always ends with
/// a splat (orange in the endless game, purple in a challenge), hides the creature, waits a moment and declares
/// the game lost. An appearance reset brings the creature back, visible and alive.
/// </summary>
public class PomletDeath : ModelBehaviour<PomletGameCharacter>
{
    public float deathToLostGameDelay = 1f;

    private Action<DeathType>? onKill;
    private Action? onRevive;
    // A reset during a death ends that death's sequence: its later steps would undo the reset.
    private int life;

    protected override void OnWireModel()
    {
        onKill ??= Kill;
        onRevive ??= Revive;
        model!.OnKill += onKill;
        model.OnResetAppearance += onRevive;
    }

    protected override void OnUnwireModel()
    {
        model!.OnKill -= onKill;
        model.OnResetAppearance -= onRevive;
    }

    public void Kill(DeathType deathType) => KillAsync(deathType).Forget();

    public async Task KillAsync(DeathType deathType)
    {
        var c = model;
        if (c is null) return;
        int death = life;
        switch (deathType)
        {
            case DeathType.Splat:
                c.Camera?.HitShake();
                c.ChangeMotionState(MotionState.Off);
                break;
            case DeathType.Sawed:
                c.ChangeMotionState(MotionState.Off);
                break;
            case DeathType.Lava:
                c.ChangeMotionState(MotionState.Off);
                await c.BurnEffect();
                break;
            case DeathType.Laser:
                c.ChangeMotionState(MotionState.Off);
                await c.LaserizeEffect();
                break;
            case DeathType.Fire:
            case DeathType.HeatingPipe:
                c.ChangeMotionState(MotionState.SlowStop);
                await c.BurnEffect();
                if (death != life) return;
                c.ChangeMotionState(MotionState.Off);
                break;
        }
        if (death != life) return;
        await c.SplatEffect(c.IsInChallenge);
        if (death != life) return;
        if (c.Renderer is not null) c.Renderer.Enabled = false;
        c.ChangeState(PomletState.Dead);
        await Wait.Seconds(deathToLostGameDelay);
        if (death != life) return;
        c.ChangeMotionState(MotionState.Off);
        c.ChangeState(PomletState.GameLost);
    }

    public void Revive()
    {
        life++;
        if (model is null) return;
        if (model.Renderer is not null) model.Renderer.Enabled = true;
        model.ChangeState(PomletState.Alive);
    }
}
