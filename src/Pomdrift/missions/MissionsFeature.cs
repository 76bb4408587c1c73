using pomdrift.game.ui;

namespace pomdrift.missions;

/// <summary>The missions: their settings and templates, their texts, and the mission overlay of a run with its sound.</summary>
public static class MissionsFeature
{
    public static Feature Feature => new("missions")
    {
        Scenes = { (MissionScene.NAME, MissionScene.Build) },
    };
}
