using pomdrift.skins;

namespace pomdrift.profile;

/// <summary>What the profile knows of one skin.</summary>
public class SkinOwnership
{
    public PomletSkin Skin;
    public bool IsShiny;
    public bool IsOwned;
    public bool IsNew;

    public SkinOwnership(PomletSkin skin) { Skin = skin; }

    /// <summary>The new mark follows whether this unlock gained something the entry did not have.</summary>
    public void Unlock(bool shiny)
    {
        bool wasShiny = IsShiny, wasOwned = IsOwned;
        IsNew = shiny ? !wasShiny : !wasOwned;
        IsOwned = true;
        IsShiny = wasShiny || shiny;
    }

    public void Lock()
    {
        IsShiny = false;
        IsOwned = false;
    }

    public void RemoveShinyness() => IsShiny = false;

    public void SetOld() => IsNew = false;
}
