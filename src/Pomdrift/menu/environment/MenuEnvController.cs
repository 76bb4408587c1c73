using engine;
using voskador.core;

namespace pomdrift.menu.environment;

/// <summary>
/// The menu scene's view: it binds the creature and moves the camera between its menu and gallery places, at once
/// or with a tween of <see cref="animDuration"/> seconds.
/// </summary>
public class MenuEnvController : ModelBehaviour<MenuEnv>
{
    public Transform? camTransform;
    public Transform? camGalleryPos;
    public Transform? camMenuPos;
    public PomletMenuEnvBehaviour? pomletBehaviour;
    /// <summary>Seconds of game time of an animated camera move, and of the wait of an animated mode change.</summary>
    public float animDuration = 0.5f;
    /// <summary>Seconds of game time of the creature's animated move to its gallery place.</summary>
    public float pomletAnimDuration = 0.5f;

    // Bound: the creature is bound, then camera and creature take the stored mode at once.
    protected override void OnModelSet()
    {
        pomletBehaviour?.SetModel(model!.character);
        ChangeMode(false).Forget();
    }

    /// <summary>Puts the camera and the creature in the state of the screen's mode.</summary>
    public async Task ChangeMode(bool animate)
    {
        if (model is null) return;
        if (model.mode == MenuEnv.Mode.Main)
        {
            pomletBehaviour?.UnFreeze();
            MoveCam(animate, camMenuPos);
        }
        else
        {
            pomletBehaviour?.AnimateToGalleryPos(animate ? pomletAnimDuration : 0f).Forget();
            MoveCam(animate, camGalleryPos);
        }
        if (animate) await Wait.Seconds(animDuration, DestroyToken);
    }

    /// <summary>Moves the camera to a place, with the tweens' default easing or at once; a move under way stops where it is.</summary>
    public void MoveCam(bool animate, Transform? target)
    {
        if (camTransform is null || target is null) return;
        Tweens.Kill(camTransform);
        if (animate)
        {
            camTransform.TweenRotation(target.Rotation, animDuration);
            camTransform.TweenPosition(target.Position, animDuration);
        }
        else camTransform.SetPositionAndRotation(target.Position, target.Rotation);
    }
}
