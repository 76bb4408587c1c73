using System.Numerics;
using engine;
using pomdrift.skins;
using voskador.core;
using voskador.modules.controls;

namespace pomdrift.game.character;

/// <summary>
/// Turns the finger's (or the mouse's) drag into the creature's steering velocity: the pointer position,
/// smoothed a little each frame, adds its travel to a delta that each physics step hands over as a velocity, so
/// the creature moves by the pointer's travel times the sensitivity. The drunk power steers the other way.
/// </summary>
public class PomletGameControls : ModelBehaviour<PomletGameCharacter>
{
    public DragControl? drag;
    public DampedVector2 dampedPosition = new(0.02f);
    /// <summary>World units the creature moves per screen height of pointer travel.</summary>
    public float sensivity = 16f;
    public Vector2 dragDelta;

    private Action<MotionState, MotionState>? onChangeMotionState;

    private Vector2 Pointer
    {
        get
        {
            if (drag is null) return dampedPosition.Value;
            var p = drag.NormalizedPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void OnWireModel()
    {
        onChangeMotionState ??= OnChangeMotionState;
        model!.OnChangeMotionState += onChangeMotionState;
        model.controls = this;
    }

    protected override void OnUnwireModel()
    {
        model!.OnChangeMotionState -= onChangeMotionState;
        if (ReferenceEquals(model.controls, this)) model.controls = null;
    }

    protected override void OnUpdate()
    {
        if (model is null) return;
        Vector2 start;
        if (drag is { Down: true })
        {
            start = Pointer;
            dampedPosition.ForceValue(start);
        }
        else
        {
            start = dampedPosition.Value;
            dampedPosition.DampTo(Pointer);
        }
        dampedPosition.ApplyDamping(Time.DeltaTime);
        var travel = dampedPosition.Value - start;
        if (model.HasPower(SkinPower.drunk)) dragDelta -= travel;
        else dragDelta += travel;
    }

    /// <summary>Hands the travel gathered since the last step over as a velocity; run by the creature each physics step.</summary>
    public void PhysicsStep()
    {
        if (model is null) return;
        model.InputVel = dragDelta / Time.FixedDeltaTime * sensivity;
        dragDelta = Vector2.Zero;
    }

    private void OnChangeMotionState(MotionState last, MotionState next)
    {
        if (IsStopped(last) || IsStopped(next)) ResetInput();
    }

    private static bool IsStopped(MotionState s) => s is MotionState.SlowStop or MotionState.Pause or MotionState.CodeDriven or MotionState.Off;

    /// <summary>Forgets the travel so far; a finger held through a stop does not jerk the creature afterwards.</summary>
    public void ResetInput()
    {
        dampedPosition.ForceValue(Pointer);
        if (model is not null) model.InputVel = Vector2.Zero;
        dragDelta = Vector2.Zero;
    }
}
