namespace Aventura.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the next fixed step: divided by mass.</summary>
    Force,

    /// <summary>Acceleration over the next fixed step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant push: divided by mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
