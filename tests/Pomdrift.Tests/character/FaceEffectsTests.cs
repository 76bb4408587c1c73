/*
 * Checks how the face view turns a creature's face into a drawn state and changes timed faces by
 * itself as the host steps. The creature's model holds the face, and the view both reads it and
 * writes it back when a blink or a hit runs out. Time passes only through the host's frames, so
 * the waits are counted in sixtieths of a second.
 */
using pomdrift.character;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.tests.character;

public class FaceEffectsTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_smiling_creature_blinks_every_one_to_four_seconds_once_or_twice_and_smiles_again()
    {
        using var t = new LookHost();
        var (c, obj) = t.Creature(t.Catalogue.Skins[0]);
        var faces = obj.GetComponentInChildren<FaceEffects>()!;
        var changes = new List<(float time, PomletFace face)>();
        float now = 0f;
        var states = new List<float>();
        c.OnFaceChanged += f => changes.Add((now, f));
        c.Face = PomletFace.Smile;
        Assert.Equal(1f, faces.FaceState);
        // 2400 frames make 40 s. Even if each smile lasted the full 4 s there would be nearly ten
        // smile and blink pairs, close to 20 changes, so the minimum of 16 leaves some room.
        for (int i = 0; i < 60 * 40; i++)
        {
            t.H.Host.Step();
            now += Frame;
            // The model's face stays on Blink through a double blink while the drawn state goes
            // back to 1 between the two closings, so the state is sampled on every step.
            if (c.Face == PomletFace.Blink) states.Add(faces.FaceState);
        }
        // Smile, Blink, Smile, Blink...: each smile lasts 1 to 4 s, each blink one step or three.
        Assert.True(changes.Count >= 16, $"only {changes.Count} face changes in 40 s");
        int singles = 0, doubles = 0;
        // Entry 0 is the smile set by hand, which makes odd entries blinks. The time held belongs
        // to the face before the change: on reaching a blink it is the length of the smile.
        for (int i = 1; i < changes.Count; i++)
        {
            float held = changes[i].time - changes[i - 1].time;
            Assert.Equal(i % 2 == 1 ? PomletFace.Blink : PomletFace.Smile, changes[i].face);
            if (changes[i].face == PomletFace.Blink)
                Assert.InRange(held, 1f - Frame, 4f + Frame);
            else if (MathF.Abs(held - FaceEffects.BLINK_STEP) <= 1.5f * Frame) singles++;
            else if (MathF.Abs(held - 3 * FaceEffects.BLINK_STEP) <= 2.5f * Frame) doubles++;
            else Assert.Fail($"a blink lasted {held} s");
        }
        Assert.True(singles > 0 && doubles > 0, $"{singles} single and {doubles} double blinks");
        // A double blink opens the eyes for a step in between.
        Assert.Contains(1f, states);
        Assert.Contains(2f, states);
    }

    [Theory]
    [InlineData(PomletFace.Hit, 3f, true)]
    [InlineData(PomletFace.Dead, 4f, false)]
    [InlineData(PomletFace.Sleep, 5f, false)]
    public void A_hit_face_turns_back_to_a_smile_after_a_fifth_of_a_second_and_the_others_hold(PomletFace face, float state, bool smilesAgain)
    {
        using var t = new LookHost();
        var (c, obj) = t.Creature(t.Catalogue.Skins[0]);
        var faces = obj.GetComponentInChildren<FaceEffects>()!;
        c.Face = face;
        Assert.Equal(state, faces.FaceState);
        // 11 frames are 0.183 s, just short of the fifth of a second; two more make 0.217 s, just
        // past it.
        t.H.Host.RunFrames(11);
        Assert.Equal(face, c.Face);
        t.H.Host.RunFrames(2);
        Assert.Equal(smilesAgain ? PomletFace.Smile : face, c.Face);
        Assert.Equal(smilesAgain ? 1f : state, faces.FaceState);
        t.H.Host.RunFrames(300);
        // After five more seconds a smiling creature may be in the middle of a blink, so only the
        // faces that hold have a certain state here.
        if (!smilesAgain) Assert.Equal(state, faces.FaceState);
    }

    [Fact]
    public void A_disabled_face_view_stops_its_timed_steps_and_shows_the_current_face_when_enabled()
    {
        using var t = new LookHost();
        var (c, obj) = t.Creature(t.Catalogue.Skins[0]);
        var faces = obj.GetComponentInChildren<FaceEffects>()!;
        c.Face = PomletFace.Hit;
        faces.Enabled = false;
        t.H.Host.RunFrames(60);
        Assert.Equal(PomletFace.Hit, c.Face);
        Assert.Equal(3f, faces.FaceState);
        faces.Enabled = true;
        Assert.Equal(3f, faces.FaceState);
        // 13 frames cover a whole wait of 0.2 s counted from the enabling, even though the second
        // spent disabled did not count.
        t.H.Host.RunFrames(13);
        Assert.Equal(PomletFace.Smile, c.Face);
    }
}
