/*
 * Checks the encrypted save format and how the saver behaves when decryption fails. Pbkdf2Sha1 and
 * Decrypt rebuild the format independently: password and salt give a key and an initialisation
 * vector, and the file holds nothing but the AES-CBC ciphertext of the JSON. The remaining tests
 * go through the saver itself, whose second save leaves a backup beside the main file for loading
 * to fall back on. The salt defaults to the device identifier unless a saver is given its own.
 */
using System.Security.Cryptography;
using System.Text;
using engine;
using voskador.modules.save;

namespace voskador.tests.save;

public class EncryptedSaverTests
{
    // PBKDF2 (RFC 2898) written out over HMAC-SHA1, and AES-CBC from the primitive, so the saver is checked
    // against the format rather than against itself.
    private static byte[] Pbkdf2Sha1(byte[] password, byte[] salt, int iterations, int length)
    {
        using var hmac = new HMACSHA1(password);
        var output = new byte[length];
        int written = 0;
        // Block numbers start at 1, as the standard requires. Each HMAC-SHA1 block yields 20
        // bytes, so the 48 bytes needed here take three rounds.
        for (int block = 1; written < length; block++)
        {
            // The block number follows the salt as four bytes, highest first; another byte order
            // would derive a different key.
            var input = salt.Concat(new[] { (byte)(block >> 24), (byte)(block >> 16), (byte)(block >> 8), (byte)block }).ToArray();
            var u = hmac.ComputeHash(input);
            var t = (byte[])u.Clone();
            // Starts at 1 because the hash above is already the first iteration; 1000 iterations
            // mean 999 more here.
            for (int i = 1; i < iterations; i++)
            {
                u = hmac.ComputeHash(u);
                for (int k = 0; k < t.Length; k++) t[k] ^= u[k];
            }
            // The last block is cut to fit: after 40 bytes only 8 of its 20 are still needed.
            int take = Math.Min(t.Length, length - written);
            Array.Copy(t, 0, output, written, take);
            written += take;
        }
        return output;
    }

    private static string Decrypt(byte[] file, string password, byte[] salt)
    {
        // One derived stream serves both purposes: bytes 0 to 31 are the key, which selects
        // AES-256, and bytes 32 to 47 are the initialisation vector. That is why the file needs no
        // header.
        var stream = Pbkdf2Sha1(Encoding.UTF8.GetBytes(password), salt, 1000, 48);
        using var aes = Aes.Create();
        aes.Key = stream[..32];
        var plain = aes.DecryptCbc(file, stream[32..48], PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    [Fact]
    public void File_is_the_bare_ciphertext_of_the_compact_json()
    {
        using var h = new SaveHost();
        var saver = new EncryptedJsonFileSaver<Rec>();
        var rec = new Rec { name = "pomlet", n = 42, list = { 3 } };
        Assert.True(h.Run(saver.Save("enc", rec)));
        var bytes = File.ReadAllBytes(h.PathOf("enc.vdr"));
        var json = EngineJson.ToJson(rec);
        Assert.Equal(json, Decrypt(bytes, SaveHost.Password, Encoding.UTF8.GetBytes(DeviceInfo.UniqueIdentifier)));
        Assert.DoesNotContain("pomlet", Encoding.UTF8.GetString(bytes));
        int plainLength = Encoding.UTF8.GetByteCount(json);
        // PKCS7 adds between 1 and 16 bytes, never none, so the size is the next multiple of 16
        // above the plaintext length.
        Assert.Equal((plainLength / 16 + 1) * 16, bytes.Length);
        var (ok, back) = h.Run(saver.Load("enc"));
        Assert.True(ok);
        Assert.Equal(("pomlet", 42), (back.name, back.n));
    }

    [Fact]
    public void A_plaintext_of_a_whole_number_of_blocks_gets_a_full_padding_block_and_saves_repeat_byte_for_byte()
    {
        using var h = new SaveHost();
        var saver = new EncryptedJsonFileSaver<Rec>();
        // {"name":"ABCDE","n":0,"list":[]} has exactly 32 bytes.
        var rec = Rec.Of("ABCDE");
        Assert.Equal(32, Encoding.UTF8.GetByteCount(EngineJson.ToJson(rec)));
        h.Run(saver.Save("blk", rec));
        var first = File.ReadAllBytes(h.PathOf("blk.vdr"));
        // 32 bytes already fill two blocks, so the padding takes a whole third one: (32 / 16 + 1)
        // * 16 = 48.
        Assert.Equal(48, first.Length);
        h.Run(saver.Save("blk", rec));
        // Key and vector depend only on password and salt, so equal content encrypts to equal
        // bytes, and the backup from the first save matches as well.
        Assert.Equal(first, File.ReadAllBytes(h.PathOf("blk.vdr")));
        Assert.Equal(first, File.ReadAllBytes(h.PathOf("blk.vdro")));
    }

    [Theory]
    [InlineData("password")]
    [InlineData("salt")]
    public void Another_password_or_salt_loads_as_failure_after_trying_the_backup(string change)
    {
        using var h = new SaveHost();
        h.Run(new EncryptedJsonFileSaver<Rec>().Save("w", Rec.Of("A")));
        // The second save creates the backup, so the load below has two files to try.
        h.Run(new EncryptedJsonFileSaver<Rec>().Save("w", Rec.Of("B")));
        var other = new EncryptedJsonFileSaver<Rec>();
        if (change == "password") other.Password = "ZyxwVutsRq";
        else other.EncryptionKey = Encoding.UTF8.GetBytes("another-device-id");
        h.Core.Logs.Clear();
        var (ok, rec) = h.Run(other.Load("w"));
        Assert.False(ok);
        Assert.Equal("", rec.name);
        var errors = h.Core.Errors.Select(e => e.Message).ToList();
        // Two messages for each file tried: one without the saver's tag, followed by the saver's
        // own line.
        Assert.Equal(4, errors.Count);
        Assert.Equal("[ERROR][SAVER] AN EXCEPTION OCCURED DURING LOADING", errors[1]);
        Assert.Equal("[ERROR][SAVER] AN EXCEPTION OCCURED DURING LOADING", errors[3]);
        Assert.StartsWith("[ERROR]", errors[0]);
        Assert.DoesNotContain("[SAVER]", errors[0]);
        Assert.All(h.Lines, l => Assert.DoesNotContain(SaveHost.Password, l));
    }

    [Fact]
    public void A_short_salt_or_a_missing_password_is_refused_without_leaking_it()
    {
        using var h = new SaveHost();
        // Seven bytes are too short a salt. Save and load both report failure, and no file is
        // created.
        var shortSalt = new EncryptedJsonFileSaver<Rec> { EncryptionKey = Encoding.UTF8.GetBytes("1234567") };
        Assert.False(h.Run(shortSalt.Save("short", Rec.Of("x"))));
        Assert.False(File.Exists(h.PathOf("short.vdr")));
        Assert.False(h.Run(shortSalt.Load("short")).ok);
        var noPassword = new EncryptedJsonFileSaver<Rec> { Password = "" };
        Assert.False(h.Run(noPassword.Save("nopw", Rec.Of("x"))));
        Assert.Contains(h.Lines, l => l.StartsWith("[ERROR][SAVER] AN EXCEPTION OCCURED DURING SAVE (CryptographicException: ", StringComparison.Ordinal));
        Assert.All(h.Lines, l => Assert.DoesNotContain(SaveHost.Password, l));
    }

    [Fact]
    public void Truncated_or_damaged_files_fail_and_the_backup_is_used()
    {
        using var h = new SaveHost();
        var saver = new EncryptedJsonFileSaver<Rec>();
        h.Run(saver.Save("d", Rec.Of("good")));
        h.Run(saver.Save("d", Rec.Of("newer")));
        var main = File.ReadAllBytes(h.PathOf("d.vdr"));
        // Cut by 3, the 48-byte file is no longer whole blocks; the second case is empty. In the
        // third, CBC garbles the first 16 plaintext bytes and alters one in the next block, but
        // leaves the padding in the last block intact. Decryption can therefore succeed, and the
        // damage has to be caught when the JSON is read.
        foreach (var damaged in new[] { main[..^3], Array.Empty<byte>(), main.Select((b, i) => i == 5 ? (byte)(b ^ 0xFF) : b).ToArray() })
        {
            File.WriteAllBytes(h.PathOf("d.vdr"), damaged);
            var (ok, rec) = h.Run(saver.Load("d"));
            Assert.True(ok);
            // The backup holds the first save, hence "good" and not "newer". Falling back must
            // leave it untouched, since the next round needs it again.
            Assert.Equal("good", rec.name);
        }
    }

    [Fact]
    public void Without_a_stored_device_identifier_nothing_is_encrypted_under_it_that_session()
    {
        using var h = new SaveHost();
        // The identifier cannot be stored: a folder stands where its temporary file goes.
        DeviceInfo.UniqueIdentifier = null!;
        Directory.CreateDirectory(h.PathOf(DeviceInfo.IdentifierFileName + ".tmp"));
        h.Core.Logs.Clear();
        var saver = new EncryptedJsonFileSaver<Rec>();
        Assert.False(h.Run(saver.Save("e", Rec.Of("lost"))));
        // A new saver is refused as well, so the failure belongs to the session and not to one
        // saver instance. The two refused saves still log only one error between them.
        Assert.False(h.Run(new EncryptedJsonFileSaver<Rec>().Save("e", Rec.Of("lost"))));
        Assert.False(File.Exists(h.PathOf("e.vdr")));
        Assert.Single(h.Core.Errors);
        // A saver given a salt of its own does not depend on the identifier.
        var own = new EncryptedJsonFileSaver<Rec> { EncryptionKey = Encoding.UTF8.GetBytes("a salt of its own") };
        Assert.True(h.Run(own.Save("o", Rec.Of("kept"))));
    }
}
