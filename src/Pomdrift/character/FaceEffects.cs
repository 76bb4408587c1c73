using engine;
using pomdrift.shaders;
using voskador.core;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.character;

/// <summary>
/// Animates the creature's face through its own instance of the face material (the renderer's second material):
/// a smile that blinks every 1 to 4 s (sometimes twice), a short hit face, the dead face and sleep. The timed
/// steps run in scaled game time while the component is enabled, and every face change starts them afresh.
/// </summary>
public class FaceEffects : ModelBehaviour<PomletCharacter>
{
    public const string POMLET_FACE = PomletShaders.FACE_STATE;

    public const float BLINK_STEP = 0.07f;
    public const float HIT_DURATION = 0.2f;

    public Material? faceMaterial;

    private enum Routine { None, Smile, Blink, Hit }

    private Routine routine;
    private float wait;
    private int step;
    private Action<PomletFace>? onFaceChanged;

    /// <summary>The value last written to "_FaceState" (0 before any).</summary>
    public float FaceState => faceMaterial?.GetFloat(POMLET_FACE) ?? 0f;

    protected override void OnModelSet()
    {
        var renderer = model!.Renderer ?? GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer is not null)
        {
            var materials = renderer.Materials;
            if (materials.Length < 2) Array.Resize(ref materials, 2);
            var shared = materials[1];
            // One instance for this creature's whole life: binding again keeps it.
            if (!ReferenceEquals(shared, faceMaterial))
            {
                var source = shared ?? PomletFaceMaterial.Shared;
                if (faceMaterial is null) faceMaterial = new Material(source);
                else faceMaterial.CopyFrom(source);
                materials[1] = faceMaterial;
                renderer.Materials = materials;
            }
        }
        else Vosklogger.Error(LOG, "The face of " + Object.Name + " has no renderer to draw on");
        if (Object.ActiveInHierarchy) ChangeFace(model.Face);
    }

    protected override void OnWireModel()
    {
        onFaceChanged ??= ChangeFace;
        model!.OnFaceChanged += onFaceChanged;
    }

    protected override void OnUnwireModel()
    {
        if (onFaceChanged is not null) model!.OnFaceChanged -= onFaceChanged;
    }

    protected override void OnEnable()
    {
        if (model is not null) ChangeFace(model.Face);
    }

    protected override void OnDisable() => StopRoutines();

    public void ChangeFace(PomletFace newFace)
    {
        if (!Object.ActiveInHierarchy) return;
        StopRoutines();
        switch (newFace)
        {
            case PomletFace.Smile: Smile(); break;
            case PomletFace.Blink: Blink(); break;
            case PomletFace.Hit: Hit(); break;
            case PomletFace.Dead: SetState(PomletFace.Dead); break;
            case PomletFace.Sleep: SetState(PomletFace.Sleep); break;
        }
    }

    private void Smile()
    {
        SetState(PomletFace.Smile);
        Start(Routine.Smile, EngineRandom.Range(1f, 4f));
    }

    private void Blink()
    {
        SetState(PomletFace.Blink);
        Start(Routine.Blink, BLINK_STEP);
    }

    private void Hit()
    {
        SetState(PomletFace.Hit);
        Start(Routine.Hit, HIT_DURATION);
    }

    private void Start(Routine r, float seconds)
    {
        routine = r;
        wait = seconds;
        step = 0;
    }

    private void StopRoutines() => routine = Routine.None;

    private void SetState(PomletFace value) => faceMaterial?.SetFloat(POMLET_FACE, (float)value);

    protected override void OnUpdate()
    {
        if (routine == Routine.None) return;
        wait -= Time.FrameDeltaTime;
        if (wait > 0f) return;
        switch (routine)
        {
            case Routine.Smile:
                routine = Routine.None;
                if (model is not null && model.Face != PomletFace.Blink) model.Face = PomletFace.Blink;
                break;
            case Routine.Hit:
                routine = Routine.None;
                if (model is not null && model.Face != PomletFace.Smile) model.Face = PomletFace.Smile;
                break;
            case Routine.Blink:
                // Eyes closed for one step; one time in three they open and close once more.
                if (step == 0 && EngineRandom.Value * 3f > 2f)
                {
                    SetState(PomletFace.Smile);
                    step = 1;
                    wait = BLINK_STEP;
                }
                else if (step == 1)
                {
                    SetState(PomletFace.Blink);
                    step = 2;
                    wait = BLINK_STEP;
                }
                else
                {
                    routine = Routine.None;
                    if (model is not null && model.Face != PomletFace.Smile) model.Face = PomletFace.Smile;
                }
                break;
        }
    }
}
