using voskador.core;

namespace voskador.modules.save;

/// <summary>Which fields the field-set saver keeps, and how.</summary>
public class SavedFields : Settings
{
    public bool loadOnInit;
    public bool encryptSave;
    public string encryptionKey = Guid.NewGuid().ToString();
    public List<Field> fieldsToSave = new();

    public bool LoadOnInit => loadOnInit;
    public bool Encrypt => encryptSave;
    public string EncryptionKey => encryptionKey;
    public IReadOnlyList<Field> FieldsToSave => fieldsToSave;
}

/// <summary>Keeps the current values of a designer-chosen list of fields in one file, under the unnamed save.</summary>
public class FieldsSaver : Service<SavedFields>
{
    public Saver<FieldsSave> saver = null!;

    protected override async Task DoInit()
    {
        saver = settings.Encrypt
            ? new EncryptedJsonFileSaver<FieldsSave> { Password = settings.EncryptionKey }
            : new JsonFileSaver<FieldsSave>();
        if (settings.LoadOnInit) await LoadFields();
    }

    public async Task LoadFields()
    {
        foreach (var f in settings.FieldsToSave) f?.Reset();
        var (ok, record) = await saver.Load();
        if (ok) record.Deserialize(settings.FieldsToSave);
    }

    /// <summary>Saves the fields; false when the saver could not write them (it has logged why).</summary>
    public async Task<bool> SaveFields()
    {
        var record = new FieldsSave();
        record.Serialize(settings.FieldsToSave);
        return await saver.Save(record);
    }

    public async Task DeleteFields()
    {
        foreach (var f in settings.FieldsToSave) f?.Reset();
        await saver.Delete();
    }
}
