/*
 * Turns a record into JSON text at a given path and back, while the base class picks the paths and
 * does the backup and renaming. A false from DoSave makes the base delete the temporary file and
 * leave the old save alone; a false from DoLoad sends a load on to the next copy.
 */
using System.Text;
using engine;
using voskador.core;

namespace voskador.modules.save;

/// <summary>The file is the record's JSON text, UTF-8 with a byte-order mark.</summary>
public class JsonFileSaver<T> : FileSaver<T> where T : class, new()
{
    private static readonly UTF8Encoding Utf8WithBom = new(encoderShouldEmitUTF8Identifier: true);

    protected override Task<bool> DoSave(T data, string filepath)
    {
        var json = EngineJson.ToJson(data, pretty: Application.IsEditor);
        try
        {
            using (var file = new FileStream(filepath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // GetBytes never emits the mark, so it is written separately.
                file.Write(Utf8WithBom.Preamble);
                file.Write(Utf8WithBom.GetBytes(json));
                // Must precede the base's rename, so that the old file is not moved aside for
                // unwritten data.
                PersistentData.FlushToDisk(file);
            }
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
        var fresh = new T();
        if (!File.Exists(filepath))
        {
            // Absence is no read failure, so nothing is held for the error log.
            LogInfo("FILE " + filepath + " DOES NOT EXIST");
            return Task.FromResult((false, fresh));
        }
        try
        {
            EngineJson.CheckSize(filepath);
            var text = File.ReadAllText(filepath, Encoding.UTF8);
            var record = ReadRecord(text);
            return Task.FromResult((true, record));
        }
        catch (Exception e)
        {
            LoadFailed(e, tagged: true);
            return Task.FromResult((false, fresh));
        }
    }
}
