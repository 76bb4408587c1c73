using voskador.core;

namespace voskador.modules.haptics;

/// <summary>Plays a <see cref="Haptic"/> at chosen moments of its object's life.</summary>
public class HapticPlayer : MomentPlayer
{
    public Haptic? haptic;

    protected override void PlayNow() => haptic?.Play(0);

    public override void Stop() => haptic?.Stop();
}
