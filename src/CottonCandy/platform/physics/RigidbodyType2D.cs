namespace CottonCandy.Platform.Physics;

/// <summary>Dynamic: moved by the simulation. Kinematic: moved by the game, pushes dynamic bodies. Static: never moves by itself.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }
