using voskador.modules.save;

namespace voskador.tests.save;

public class SaveFaultTests
{
    private sealed class Interrupted : Exception { }

    [Theory]
    [InlineData(0, "old")]
    [InlineData(1, "old")]
    [InlineData(2, "old")]
    public void A_write_cut_short_at_any_step_leaves_a_loadable_old_or_new_record(int stepNumber, string expected)
    {
        var step = (SaveStep)stepNumber;
        using var h = new SaveHost();
        h.Run(new EncryptedJsonFileSaver<Rec>().Save("p", Rec.Of("older")));
        h.Run(new EncryptedJsonFileSaver<Rec>().Save("p", Rec.Of("old")));
        var dying = new EncryptedJsonFileSaver<Rec> { stepHook = s => { if (s == step) throw new Interrupted(); } };
        var save = dying.Save("p", Rec.Of("new"));
        Assert.Throws<Interrupted>(() => h.Run(save));

        // The next run's saver reads what the interrupted one left.
        var (ok, rec) = h.Run(new EncryptedJsonFileSaver<Rec>().Load("p"));
        Assert.True(ok);
        Assert.Equal(expected, rec.name);
        // And the next save after that still lands.
        Assert.True(h.Run(new EncryptedJsonFileSaver<Rec>().Save("p", Rec.Of("next"))));
        Assert.Equal("next", h.Run(new EncryptedJsonFileSaver<Rec>().Load("p")).data.name);
    }

    [Fact]
    public void Random_and_truncated_files_never_throw_and_never_hide_a_readable_copy()
    {
        using var h = new SaveHost();
        var saver = new JsonFileSaver<Rec>();
        var encrypted = new EncryptedJsonFileSaver<Rec>();
        h.Run(saver.Save("good", Rec.Of("plain")));
        h.Run(encrypted.Save("egood", Rec.Of("secret")));
        var goodPlain = File.ReadAllBytes(h.PathOf("good.vdr"));
        var goodEncrypted = File.ReadAllBytes(h.PathOf("egood.vdr"));
        var random = new Random(1234);
        for (int i = 0; i < 1000; i++)
        {
            bool useEncrypted = (i & 1) == 1;
            var good = useEncrypted ? goodEncrypted : goodPlain;
            byte[] Junk()
            {
                switch (random.Next(3))
                {
                    case 0: return good[..random.Next(good.Length)];
                    case 1:
                        var b = new byte[random.Next(0, 200)];
                        random.NextBytes(b);
                        return b;
                    default:
                        var flipped = (byte[])good.Clone();
                        flipped[random.Next(flipped.Length)] ^= (byte)(1 + random.Next(255));
                        return flipped;
                }
            }
            // 0: junk main, good backup; 1: good main, junk backup; 2: both junk
            int layout = random.Next(3);
            File.WriteAllBytes(h.PathOf("f.vdr"), layout == 1 ? good : Junk());
            File.WriteAllBytes(h.PathOf("f.vdro"), layout == 0 ? good : Junk());
            var (ok, rec) = useEncrypted ? h.Run(encrypted.Load("f")) : h.Run(saver.Load("f"));
            Assert.NotNull(rec);
            if (layout != 2)
            {
                // A damaged main file that still parses is a readable copy too; the good file is never lost.
                Assert.True(ok, $"case {i}: a readable copy was present");
            }
            h.Core.Logs.Clear();
        }
    }
}
