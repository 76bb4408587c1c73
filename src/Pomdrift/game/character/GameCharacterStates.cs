namespace pomdrift.game.character;

/// <summary>The creature's life during a game.</summary>
public enum PomletState
{
    /// <summary>Playing or idling; collisions count.</summary>
    Alive = 0,
    /// <summary>A kill was accepted; the death sequence runs.</summary>
    Dying = 1,
    /// <summary>The death effects are over; the creature is hidden.</summary>
    Dead = 2,
    /// <summary>The delay after death is over; the game screen ends the run.</summary>
    GameLost = 3,
    /// <summary>Never entered.</summary>
    Revive = 4,
}

/// <summary>The motion the creature's body gets each physics step.</summary>
public enum MotionState
{
    /// <summary>Steering and falling; the first steering input switches to <see cref="Playing"/>.</summary>
    Idle = 0,
    /// <summary>Steering and falling.</summary>
    Playing = 1,
    /// <summary>The velocity is damped to zero.</summary>
    SlowStop = 2,
    /// <summary>No motion applied.</summary>
    Pause = 3,
    /// <summary>Kinematic, moved vertically at the creature's speed (down when positive, up when negative).</summary>
    CodeDriven = 4,
    /// <summary>Kinematic, no motion, speed 0.</summary>
    Off = 5,
}

/// <summary>How the creature died, which picks its death sequence.</summary>
public enum DeathType
{
    Splat = 0,
    Sawed = 1,
    Lava = 2,
    Laser = 3,
    Fire = 4,
    HeatingPipe = 5,
}
