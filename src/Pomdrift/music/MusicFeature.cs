namespace pomdrift.music;

/// <summary>The music: the screen that plays the three tracks, its clips and its loop points.</summary>
public static class MusicFeature
{
    public static Feature Feature => new("music")
    {
        Templates = { ScreenTemplate.For<MusicScreen>(m => m.objectTemplate = MusicTemplate.Build()) },
    };
}
