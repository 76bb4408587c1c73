/*
 * Loads the creature's settings and checks that its nine sounds each hold one clip that was
 * rendered, is audible and has a mixer group, and that both haptics are set.
 */
using engine;
using pomdrift.game.character;
using voskador.core;
using voskador.modules.sound;

namespace pomdrift.tests.gamecharacter;

public class CreatureContentTests
{
    [Fact]
    public void The_creatures_settings_name_its_sounds_and_vibrations_and_every_sound_is_synthesised()
    {
        using var t = new CreatureHost(column: false);
        var s = Settings.Get<CreatureSettings>();
        Assert.Equal(-1f, s.sensorDirection.Y);
        Assert.Equal(16f, s.sensivity);
        var sounds = new[] { s.hitSound, s.hitPomletSound, s.deathSound, s.burnSound, s.laserSound, s.iceCrackSound, s.iceLoopSound, s.skinChangeSound, s.coinSound };
        foreach (var sound in sounds)
        {
            Assert.NotNull(sound);
            var clip = Assert.Single(sound!.Clips);
            Assert.NotNull(clip);
            Assert.False(clip!.IsFallback, $"{clip.Name} did not render");
            Assert.InRange(clip.Length, 0.05f, 2.5f);
            float peak = 0f;
            foreach (var v in clip.Data) peak = MathF.Max(peak, MathF.Abs(v));
            // The lower bound catches a clip that rendered but is all but silent, the upper one
            // samples beyond full scale.
            Assert.InRange(peak, 0.05f, 1f);
            Assert.NotNull(sound.MixerGroup);
        }
        Assert.True(s.iceLoopSound!.loop);
        Assert.NotNull(s.hitHaptic);
        Assert.NotNull(s.deathHaptic);
        Assert.Empty(t.H.Errors);
    }
}
