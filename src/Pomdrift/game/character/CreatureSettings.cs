using System.Numerics;
using engine;
using voskador.core;
using voskador.modules.haptics;
using voskador.modules.sound;

namespace pomdrift.game.character;

/// <summary>
/// The creature's scene data: its bodies and soft-body bones, the motion, steering, sensor, ice, death and effect
/// values, the camera above it, and its sounds, vibrations and particle colours. Read when a creature is built.
/// </summary>
public class CreatureSettings : Settings
{
    // The main body and the bones of the soft body.
    public float bodyRadius = 0.62f;
    public float bodyMass = 6f;
    /// <summary>The creature slides along what it rests on, so that steering moves it off a ledge it landed on.</summary>
    public float friction;
    public float boneRadius = 0.55f;
    /// <summary>How far from the body's centre each bone rests (its local position's length).</summary>
    public float boneDistance = 0.4f;
    public float boneMass = 0.08f;
    public float boneSpring = 55f;
    public float boneDamper = 0.6f;
    public float breakDistance = 0.5f;
    public float deformationGain = 1.6f;
    /// <summary>
    /// Sweeps the bodies between steps. Off: a bone meets anything it would cross in a step as long as its
    /// diameter and the thinnest obstacle (0.3 m) exceed the step's travel, which holds up to 70 m/s.
    /// </summary>
    public bool continuousCollision;

    // Motion.
    public float gameDrag;
    public float bonesGameDrag = 0.05f;
    public float boneVelMultiplier = 50f;
    public float stopTime = 1f;
    public float stoppingDrag = 1f;
    public float bonesStoppingDrag = 1f;
    public float collisionHitMinInterval = 0.25f;
    public float bouncePowerForce = 140f;
    public float bounceFriction = 0.95f;

    // Steering.
    public float pointerSmoothTime = 0.02f;
    public float sensivity = 16f;

    // The ray ahead, from the body's centre.
    public Vector3 sensorDirection = new(0f, -1f, 0f);
    public float sensorLength = 1.05f;
    public bool sensorHitsTriggers = true;

    // Ice.
    public float iceInDuration = 0.1f;
    public float iceOutDuration = 4.5f;
    public float iceHitAmount = 0.3f;
    public float iceResistance = 0.3f;

    // Death.
    public float deathToLostGameDelay = 1f;
    public float splatDuration = 0.25f;
    public float burnDuration = 0.5f;
    public float laserDuration = 0.5f;

    // Shadow.
    public float shadowYOffset = 2.5f;
    public float shadowRadialOffset = 2.5f;
    public float shadowMaxAlpha = 0.7f;

    // Camera.
    public float cameraDistance = 14f;
    public float cameraPlanarFollowFactor = 1f;
    public float cameraSmoothTime = 0.08f;
    public float cameraPlanarLookFactor = 0.825f;
    public float cameraShakeTime = 0.12f;
    public float cameraShakeIntensity = 0.55f;
    public float cameraFieldOfView = 60f;
    public float keyLightIntensity = 0.75f;

    // Sounds and vibrations.
    public Sound? hitSound;
    public Sound? hitPomletSound;
    public Sound? deathSound;
    public Sound? burnSound;
    public Sound? laserSound;
    public Sound? iceCrackSound;
    public Sound? iceLoopSound;
    public Sound? skinChangeSound;
    public Sound? coinSound;
    public Haptic? hitHaptic;
    public Haptic? deathHaptic;

    // Particle colours.
    public Color orangeSplatA = new(1f, 0.62f, 0.12f);
    public Color orangeSplatB = new(1f, 0.36f, 0.05f);
    public Color purpleSplatA = new(0.74f, 0.34f, 1f);
    public Color purpleSplatB = new(0.46f, 0.16f, 0.78f);
    public Color flameA = new(1f, 0.85f, 0.3f);
    public Color flameB = new(1f, 0.32f, 0.05f);
    public Color sparkA = new(1f, 0.95f, 0.95f);
    public Color sparkB = new(1f, 0.2f, 0.45f);
    public Color iceA = new(0.85f, 0.96f, 1f);
    public Color iceB = new(0.5f, 0.78f, 1f);
    public Color hitA = new(1f, 1f, 0.92f);
    public Color hitB = new(1f, 0.86f, 0.55f);
    public Color puffA = new(1f, 1f, 1f);
    public Color puffB = new(1f, 0.8f, 0.95f);
    public Color coinA = new(1f, 0.86f, 0.3f);
    public Color coinB = new(1f, 0.98f, 0.75f);
}
