namespace pomdrift.profile;

/// <summary>A one-way conversion of an old save record into a newer one.</summary>
public abstract class Migration<FromVersion, ToVersion>
{
    public Type FromType => typeof(FromVersion);
    public Type ToType => typeof(ToVersion);

    public abstract Task<(bool success, FromVersion legacy)> LoadLegacy();

    public abstract Task<ToVersion> Migrate(FromVersion legacy);
}
