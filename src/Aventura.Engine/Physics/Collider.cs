namespace Aventura.Engine.Physics;

/// <summary>Base of the shapes physics knows. (Filled in by the physics work.)</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
