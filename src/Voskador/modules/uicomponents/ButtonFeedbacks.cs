using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.haptics;
using voskador.modules.sound;

namespace voskador.modules.uicomponents;

/// <summary>One effect of a button: a sound, a vibration or a spawned object.</summary>
[Serializable]
public abstract class UIFeedback
{
    public virtual void Init() { }
    public abstract void Trigger();
}

/// <summary>Plays a clip once at the world origin through a temporary source, removed when the clip has ended.</summary>
[Serializable]
public class AudioClipFeedback : UIFeedback
{
    public AudioClip? clip;
    public float volume = 1f;

    public override void Trigger()
    {
        if (clip is null) return;
        OneShotAudio.Play(clip, Vector3.Zero, volume);
    }
}

/// <summary>Restarts an audio source of the scene from its beginning.</summary>
[Serializable]
public class AudioSourceFeedback : UIFeedback
{
    public AudioSource? source;

    public override void Init()
    {
        if (source is null) return;
        source.PlayOnEnable = false;
        source.Stop();
    }

    public override void Trigger()
    {
        if (source is null) return;
        source.Stop();
        source.Play();
    }
}

/// <summary>Restarts a <see cref="Sound"/>.</summary>
[Serializable]
public class VoskSoundFeedback : UIFeedback
{
    public Sound? sound;

    public override void Trigger()
    {
        if (sound is null) return;
        sound.Stop();
        sound.Play();
    }
}

/// <summary>A preset vibration of the device.</summary>
[Serializable]
public class HapticFeedback : UIFeedback
{
    public HapticProfile profile = HapticProfile.LightImpact;

    public override void Trigger() => Haptics.Play(profile);
}

/// <summary>Restarts a <see cref="Haptic"/> for one pass.</summary>
[Serializable]
public class CustomHapticFeedback : UIFeedback
{
    public Haptic? haptic;

    public override void Trigger()
    {
        if (haptic is null) return;
        haptic.Stop();
        haptic.Play(0);
    }
}

/// <summary>Spawns a copy of a template object, placed as the template is (under its parent, at its position).</summary>
[Serializable]
public class TemplateFeedback : UIFeedback
{
    public SceneObject? template;

    public override void Trigger()
    {
        if (template is null || !template.IsAlive) return;
        var copy = SceneObject.Instantiate(template, template.Transform.Parent, worldPositionStays: false);
        copy.SetActive(true);
    }
}

/// <summary>The feedbacks of each pointer event of a button, authored once and shared by many buttons.</summary>
public class ButtonFeebacksTemplate : ScriptableModel
{
    public const string CREATE_MENU = "voskador/UI/ButtonFeedbacks";

    [Polymorphic] public List<UIFeedback?> clickFeedbacks = new();
    [Polymorphic] public List<UIFeedback?> downFeedbacks = new();
    [Polymorphic] public List<UIFeedback?> upFeedbacks = new();
    [Polymorphic] public List<UIFeedback?> pointerEnterFeedbacks = new();
    [Polymorphic] public List<UIFeedback?> pointerExitFeedbacks = new();

    public IReadOnlyList<UIFeedback?> ClickFeebacks => clickFeedbacks;
    public IReadOnlyList<UIFeedback?> DownFeedbacks => downFeedbacks;
    public IReadOnlyList<UIFeedback?> UpFeedbacks => upFeedbacks;
    public IReadOnlyList<UIFeedback?> PointerEnterFeedbacks => pointerEnterFeedbacks;
    public IReadOnlyList<UIFeedback?> PointerExitFeedbacks => pointerExitFeedbacks;

    public void Init()
    {
        InitAll(downFeedbacks);
        InitAll(upFeedbacks);
        InitAll(clickFeedbacks);
        InitAll(pointerEnterFeedbacks);
        InitAll(pointerExitFeedbacks);
    }

    private static void InitAll(List<UIFeedback?> list)
    {
        foreach (var f in list) f?.Init();
    }
}

/// <summary>Plays a feedback template's effects for the pointer events of its button.</summary>
public class ButtonFeedbacks : ModelBehaviour<ButtonFeebacksTemplate>, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public ButtonFeebacksTemplate? template;
    [NonSerialized] private Button? button;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        SetModel(template);
    }

    protected override void OnModelSet() => model!.Init();

    public void OnPointerDown(PointerEventData e) => Play(model?.downFeedbacks);
    public void OnPointerUp(PointerEventData e) => Play(model?.upFeedbacks);
    public void OnPointerClick(PointerEventData e) => Play(model?.clickFeedbacks);
    public void OnPointerEnter(PointerEventData e) => Play(model?.pointerEnterFeedbacks);
    public void OnPointerExit(PointerEventData e) => Play(model?.pointerExitFeedbacks);

    private void Play(List<UIFeedback?>? list)
    {
        if (list is null) return;
        if (button is not null && !button.IsInteractable()) return;
        for (int i = 0; i < list.Count; i++) list[i]?.Trigger();
    }
}

/// <summary>A temporary audio source that removes its object once its clip has ended.</summary>
public sealed class OneShotAudio : Component
{
    private AudioSource? source;

    public AudioSource? Source => source;

    public static OneShotAudio Play(AudioClip clip, Vector3 position, float volume)
    {
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Play();
        var shot = obj.AddComponent<OneShotAudio>();
        shot.source = s;
        return shot;
    }

    protected override void OnLateUpdate()
    {
        if (source is null || !source.IsPlaying) SceneObject.Destroy(Object);
    }
}
