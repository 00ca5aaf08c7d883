using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Content.Building;

/// <summary>Lets a flowchart release the body of its object, as a completed level releases a bridge.</summary>
public sealed class Liberar : Component
{
    public void soltar()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null)
            body.isKinematic = false;
    }
}
