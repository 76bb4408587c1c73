using engine;

namespace voskador.modules.localization;

/// <summary>An asset chosen per language: a default and authored overrides.</summary>
public abstract class LocalizedAsset<T> : DataAsset where T : class
{
    [Serializable]
    public class Asset
    {
        public SystemLanguage language;
        public T? asset;
    }

    public T? defaultAsset;
    public List<Asset> assets = new();

    [NonSerialized] private Dictionary<SystemLanguage, T?>? assetsDict;

    public T? this[SystemLanguage language]
    {
        get
        {
            if (assetsDict is null)
            {
                assetsDict = new Dictionary<SystemLanguage, T?>();
                foreach (var a in assets)
                    if (a is not null) assetsDict[a.language] = a.asset;
            }
            return assetsDict.TryGetValue(language, out var found) ? found : defaultAsset;
        }
    }
}

/// <summary>The fonts of one language: one for rich-text labels, one for plain UI text labels.</summary>
public class LocalizedFont : LocalizedAsset<LocalizedFont.Fonts>
{
    [Serializable]
    public class Fonts
    {
        public Font? richTextFont;
        public Font? font;
    }
}
