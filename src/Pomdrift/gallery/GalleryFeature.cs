namespace pomdrift.gallery;

/// <summary>The skin gallery: its screen, its scene, its sounds and its texts.</summary>
public static class GalleryFeature
{
    public static Feature Feature => new("gallery") { Scenes = { (Gallery.SCENE, GalleryScene.Build) } };
}
