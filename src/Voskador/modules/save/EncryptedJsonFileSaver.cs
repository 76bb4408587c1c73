using System.Security.Cryptography;
using System.Text;
using engine;
using voskador.core;

namespace voskador.modules.save;

/// <summary>
/// The file is the record's compact JSON (UTF-8, no byte-order mark) encrypted with AES-256-CBC and PKCS#7
/// padding; key and initialisation vector come from one PBKDF2-HMAC-SHA1 stream (1000 iterations) over the
/// password and the salt. The file holds nothing but the ciphertext. By default the salt is the device
/// identifier, so a file opens only on the device that wrote it.
/// </summary>
public class EncryptedJsonFileSaver<T> : FileSaver<T> where T : class, new()
{
    public const int ITERATIONS = 1000;
    public const int KEY_SIZE = 32;
    public const int IV_SIZE = 16;
    public const int MIN_SALT_SIZE = 8;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public EncryptedJsonFileSaver()
    {
        Password = Settings.Get<SaveSettings>().DefaultPassword;
        EncryptionKey = deviceSalt = Encoding.UTF8.GetBytes(DeviceInfo.UniqueIdentifier);
        deviceSaltStored = DeviceInfo.IsIdentifierStored;
    }

    // A file salted with an identifier that no later session knows could never be opened again: while the
    // device salt is in use and the identifier is not the stored one, nothing is written.
    private readonly byte[] deviceSalt;
    private readonly bool deviceSaltStored;

    /// <summary>The derivation's password; its UTF-8 bytes enter PBKDF2.</summary>
    public string? Password { get; set; }

    /// <summary>The derivation's salt (not the AES key).</summary>
    public byte[]? EncryptionKey { get; set; }

    protected override Task<bool> DoSave(T data, string filepath)
    {
        Vosklogger.Info(LOG, "SAVING TO FILE : " + filepath);
        if (!deviceSaltStored && ReferenceEquals(EncryptionKey, deviceSalt))
        {
            Vosklogger.Debug(LOG, "NOT SAVED: THE DEVICE IDENTIFIER OF THIS SESSION IS NOT THE STORED ONE");
            return Task.FromResult(false);
        }
        var json = EngineJson.ToJson(data, pretty: false);
        try
        {
            var (key, iv) = DeriveKeyAndIV();
            using var aes = Aes.Create();
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            using (var file = new FileStream(filepath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var crypto = new CryptoStream(file, aes.CreateEncryptor(key, iv), CryptoStreamMode.Write, leaveOpen: true))
                using (var writer = new StreamWriter(crypto, Utf8NoBom))
                {
                    writer.Write(json);
                }
                PersistentData.FlushToDisk(file);
            }
            CryptographicOperations.ZeroMemory(key);
            return Task.FromResult(true);
        }
        catch (Exception e)
        {
            SaveFailed(e);
            return Task.FromResult(false);
        }
    }

    protected override Task<(bool ok, T data)> DoLoad(string filepath)
    {
        LogInfo("LOADING FROM FILE : " + filepath);
        var fresh = new T();
        if (!File.Exists(filepath))
        {
            LogInfo("FILE " + filepath + " DOES NOT EXIST");
            return Task.FromResult((false, fresh));
        }
        try
        {
            EngineJson.CheckSize(filepath);
            var (key, iv) = DeriveKeyAndIV();
            string text;
            using var aes = Aes.Create();
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            using (var file = new FileStream(filepath, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var crypto = new CryptoStream(file, aes.CreateDecryptor(key, iv), CryptoStreamMode.Read))
            using (var reader = new StreamReader(crypto, Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
            {
                text = reader.ReadToEnd();
            }
            CryptographicOperations.ZeroMemory(key);
            var record = ReadRecord(text);
            return Task.FromResult((true, record));
        }
        catch (Exception e)
        {
            LoadFailed(e, tagged: false);
            return Task.FromResult((false, fresh));
        }
    }

    // Derived afresh on every call from the properties as they are now. The messages name the fault only,
    // never the password or the salt.
    private (byte[] key, byte[] iv) DeriveKeyAndIV()
    {
        if (string.IsNullOrEmpty(Password)) throw new CryptographicException("the save password is not set");
        if (EncryptionKey is null) throw new CryptographicException("the save salt is not set");
        if (EncryptionKey.Length < MIN_SALT_SIZE)
            throw new CryptographicException($"the save salt is shorter than {MIN_SALT_SIZE} bytes");
        var stream = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Password), EncryptionKey, ITERATIONS, HashAlgorithmName.SHA1, KEY_SIZE + IV_SIZE);
        var key = stream.AsSpan(0, KEY_SIZE).ToArray();
        var iv = stream.AsSpan(KEY_SIZE, IV_SIZE).ToArray();
        CryptographicOperations.ZeroMemory(stream);
        return (key, iv);
    }
}
