/*
 * Supplies the record type and the host that the save tests share. SaveHost wraps a CoreTestHost,
 * gives it save settings with a known password, and drives asynchronous saves and loads to
 * completion on the calling thread.
 */
using engine;
using voskador.core;
using voskador.modules.save;
using voskador.tests.core;

namespace voskador.tests.save;

[Serializable]
public class Rec
{
    public string name = "";
    public int n;
    public List<int> list = new();

    public static Rec Of(string name, int n = 0) => new() { name = name, n = n };
}

/// <summary>A core host with the save module's default password set and helpers for files in the data folder.</summary>
public sealed class SaveHost : IDisposable
{
    public const string Password = "AbcdEfghIj";
    public readonly CoreTestHost Core;

    public SaveHost()
    {
        Core = new CoreTestHost();
        var save = DataAsset.Create<SaveSettings>();
        save.defaultPassword = Password;
        // Settings go in during construction, before a test can create a saver that needs the
        // password.
        Core.UseSettings(save);
        // A fixed identifier keeps the tests independent of the machine they run on.
        DeviceInfo.UniqueIdentifier = "0123456789abcdef0123456789abcdef";
    }

    public string PathOf(string file) => Path.Combine(Core.DataFolder, file);

    /// <summary>
    /// Builds a new list on each read, so clearing the logs later does not change a list already
    /// taken.
    /// </summary>
    public List<string> Lines => Core.Logs.Select(l => l.Message).ToList();

    public T Run<T>(Task<T> task) => Core.Host.RunUntilComplete(task, 10);

    public void Dispose() => Core.Dispose();
}
