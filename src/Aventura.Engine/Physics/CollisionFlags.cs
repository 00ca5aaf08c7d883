namespace Aventura.Engine.Physics;

/// <summary>Which sides a character controller touched during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
