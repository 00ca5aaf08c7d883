namespace Aventura.Engine.Physics;

/// <summary>Bodies, colliders, triggers and queries. (Filled in by the physics work.)</summary>
public sealed class PhysicsWorld
{
    private readonly GameRuntime runtime;

    internal PhysicsWorld(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>One fixed step: moves bodies, then reports trigger entries and exits.</summary>
    internal void Step(float dt) { }

    /// <summary>Sends a click to the object under the mouse when the left button went down.</summary>
    internal void DispatchClicks() { }

    /// <summary>Drops a destroyed component from the world.</summary>
    internal void Forget(Component c) { }
}
