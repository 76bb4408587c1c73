namespace pomdrift.game.character;

/// <summary>Stand-in for the creature's life states, until they live in game/character.</summary>
public enum PomletState { Alive = 0, Dying = 1, Dead = 2, GameLost = 3, Revive = 4 }
