namespace pomdrift.game.tubes;

/// <summary>The tube kinds of the column, their shared looks, the collider tags and layers and the column's shader.</summary>
public static class TubesFeature
{
    public static Feature Feature => new("game/tubes")
    {
        Resources = () =>
        {
            ColliderTagUtils.RegisterTags();
            TubeLayers.Register();
            TubeShader.Ensure();
        },
    };
}
