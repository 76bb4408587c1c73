using System.Numerics;
using engine;

namespace pomdrift.menu.environment;

/// <summary>The menu scene's places and its creature's physics: designer data, read when the scene is built.</summary>
public class MenuCreatureSettings : DataAsset
{
    public float cameraFieldOfView = 40f;
    public Vector3 cameraMenuPosition = new(0f, 2.3f, 11.5f);
    public Vector3 cameraMenuLookAt = new(0f, 0.5f, 0f);
    public Vector3 cameraGalleryPosition = new(0f, 4.4f, 7.5f);
    public Vector3 cameraGalleryLookAt = new(0f, 3f, 0f);

    /// <summary>The creature's place in the gallery arrangement: position, turn (degrees) and size.</summary>
    public Vector3 galleryPosition = new(0f, 3.4f, 3f);
    public Vector3 galleryEuler = new(0f, 0f, 0f);
    public float galleryScale = 0.6f;

    public float podiumRadius = 2.3f;

    /// <summary>Height of the creature's centre when it sits on the podium.</summary>
    public float restHeight = 0.95f;
    public float bodyRadius = 0.95f;
    public float bodyMass = 1f;
    public float bodyDrag = 0.1f;
    public float boneRadius = 0.4f;
    /// <summary>How far from the body's centre each bone rests.</summary>
    public float boneDistance = 0.55f;
    public float boneMass = 0.08f;
    public float boneSpring = 55f;
    public float boneDamper = 0.8f;
    public float boneDrag = 0.5f;
    /// <summary>How much of a bone's stretch the body's mesh shows.</summary>
    public float deformationGain = 1f;
}
