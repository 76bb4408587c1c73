using pomdrift.character;

namespace pomdrift.menu.commons;

/// <summary>
/// The creature shown outside a run (the menu, the gallery, the reward popups, the screenshot tool): the look's
/// model with one more request, the lock effect, that greys a creature out when the player gives its skin back.
/// </summary>
public class PomletMenuCharacter : PomletCharacter
{
    public event Action? OnLocked;

    /// <summary>Plays the lock effect on every view that shows it (the grey fades in, the creature falls asleep).</summary>
    public void LockEffect() => OnLocked?.Invoke();
}
