/*
 * Each read of the property makes a new feature whose screen template is built through the lambda.
 */
namespace pomdrift.menu.goldcounter;

/// <summary>The menus' gold counter.</summary>
public static class GoldCounterFeature
{
    public static Feature Feature => new("menu/goldcounter")
    {
        Templates = { ScreenTemplate.For<GoldCounter>(c => c.objectTemplate = GoldCounterTemplate.Build()) },
    };
}
