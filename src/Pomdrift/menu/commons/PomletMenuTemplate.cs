using engine;
using pomdrift.character;
using pomdrift.pomlet.character;
using voskador.core;
using voskador.modules.controls;

namespace pomdrift.menu.commons;

/// <summary>
/// The creature of the menus, the gallery, the reward popups and the screenshot tool, made in one call: a root
/// that binds a <see cref="PomletMenuCharacter"/> to the look's creature inside it, with the behaviours a place
/// asks for (drag to turn, idle look-around, the lock look). Their tuning is designer data in
/// content/character (<see cref="ROTATE_VALUES"/>, <see cref="LOOK_VALUES"/>). The body's radius is about 1 and
/// its face looks along +Z of the root.
/// </summary>
public static class PomletMenuTemplate
{
    public const string ROOT = "Menu Pomlet";
    public const string ROTATE_VALUES = "character/PomletManualRotate";
    public const string LOOK_VALUES = "character/PomletLookAround";

    [Flags]
    public enum Behaviours
    {
        None = 0,
        /// <summary><see cref="PomletManualRotate"/>, on the drag gesture given.</summary>
        ManualRotate = 1,
        /// <summary><see cref="PomletLookAround"/>.</summary>
        LookAround = 2,
        /// <summary><see cref="SkinLockEffect"/>.</summary>
        LockEffect = 4,
        All = ManualRotate | LookAround | LockEffect,
    }

    /// <summary>
    /// A new menu creature bound to <paramref name="character"/> (it wears the character's skin, if any). The
    /// behaviours sit on the returned root, which they turn.
    /// </summary>
    public static PomletMenuBehaviour Create(PomletMenuCharacter character, Transform? parent = null, DragControl? drag = null, Behaviours behaviours = Behaviours.All)
    {
        var root = parent is null ? new SceneObject(ROOT) : new SceneObject(ROOT, parent.Object);
        if ((behaviours & Behaviours.ManualRotate) != 0)
        {
            var rotate = root.AddComponent<PomletManualRotate>();
            Resources.LoadInto(ROTATE_VALUES, rotate);
            rotate.drag = drag;
        }
        if ((behaviours & Behaviours.LookAround) != 0) Resources.LoadInto(LOOK_VALUES, root.AddComponent<PomletLookAround>());
        if ((behaviours & Behaviours.LockEffect) != 0) root.AddComponent<SkinLockEffect>();
        var menu = root.AddComponent<PomletMenuBehaviour>();
        var pomlet = SceneObject.Instantiate(PomletTemplate.Template, root.Transform);
        menu.pomletRenderer = pomlet.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        menu.SetModel(character);
        return menu;
    }
}
