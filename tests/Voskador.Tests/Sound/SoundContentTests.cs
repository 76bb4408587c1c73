/*
 * Loads the game's real sound content through a ModulesHost and checks that it is complete and
 * wired together. One test goes through SoundService to the database, clips and mixer; the other
 * loads the button feedback templates directly from Resources. Both need the host created first
 * with the game's content folder.
 */
using engine;
using voskador.core;
using voskador.modules.haptics;
using voskador.modules.sound;
using voskador.modules.uicomponents;

namespace voskador.tests.sound;

/// <summary>The game's sound and feedback content loads and plays.</summary>
public class SoundContentTests
{
    [Fact]
    public void The_sound_database_holds_synthesised_sounds_routed_to_the_effects_group()
    {
        using var host = new ModulesHost(contentFolder: ModulesHost.GameContent);
        var task = Services.GetAsync<SoundService>();
        // The host has to drive the task to its end before Result is read.
        host.Host.RunUntilComplete(task);
        var service = task.Result;
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
        // Sorting makes the comparison independent of the order in which the database keeps its
        // keys.
        var names = service.Database.Sounds.Keys.Order().ToArray();
        Assert.Equal(new[] { "ButtonBack", "ButtonTap", "Error", "PopupClose", "PopupOpen", "Reward" }, names);
        foreach (var sound in service.Database.Sounds.Values)
        {
            var clip = Assert.Single(sound.Clips);
            Assert.False(clip!.IsFallback);
            Assert.InRange(clip.Length, 0.02f, 1.5f);
            Assert.Equal("FX", sound.MixerGroup!.Name);
        }
        var copy = service.Play("ButtonTap");
        Assert.True(copy!.Source!.IsPlaying);

        var fx = Resources.Load<AudioMixerParameter>("sounds/mixer/FxLevel")!;
        fx.Value = -80f;
        // A level of -80 dB counts as silence: the plain decibel formula would give 0.0001, not
        // exactly 0.
        Assert.Equal(0f, copy.MixerGroup!.ChainGain);
        // Being the same instance shows that the sound and the separately loaded mixer share one
        // object, so a level set through the parameter reaches the sound.
        Assert.Same(copy.MixerGroup.parent, Resources.Load<AudioMixer>("sounds/mixer/GameMixer")!.Master);
    }

    [Fact]
    public void The_button_feedback_templates_load_with_their_kinds()
    {
        using var host = new ModulesHost(contentFolder: ModulesHost.GameContent);
        var menu = Resources.Load<ButtonFeebacksTemplate>("sounds/feedback/MenuButtonFeedbacks")!;
        // Assert.Collection checks count and order too, so adding or swapping a feedback in the
        // template fails here.
        Assert.Collection(menu.ClickFeebacks,
            f => Assert.Equal("ButtonTap", Assert.IsType<VoskSoundFeedback>(f).sound!.Name),
            f => Assert.Equal(HapticProfile.LightImpact, Assert.IsType<HapticFeedback>(f).profile));
        var back = Resources.Load<ButtonFeebacksTemplate>("sounds/feedback/BackButtonFeedbacks")!;
        Assert.Equal(Haptic.Type.Preset, Assert.IsType<CustomHapticFeedback>(back.ClickFeebacks[1]).haptic!.type);
        Assert.Empty(host.Errors);
    }
}
