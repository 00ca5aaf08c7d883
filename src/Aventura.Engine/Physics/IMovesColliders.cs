namespace Aventura.Engine.Physics;

/// <summary>A component that moves its object, so the colliders under it are checked every step, not placed once.</summary>
internal interface IMovesColliders;
