using voskador.core;

namespace voskador.modules.economy;

public static class EconomyConsts
{
    public const string CREATE_ASSET_MENU = "voskador/Economy";
}

/// <summary>An authored thing the player can own, known by its text id.</summary>
public class Item : ScriptableModel
{
    public string id = "";

    public virtual string Id => id;
}
