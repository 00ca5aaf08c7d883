using Aventura.Engine.Rendering;

namespace Aventura.Engine.Physics;

/// <summary>Ready-made objects: a shape to draw with a collider that matches it.</summary>
public static class Primitives
{
    /// <summary>A unit cube centred on its object, drawn and solid.</summary>
    public static GameObject CreateCube(Scene scene, string name)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<MeshRenderer>().shape = MeshShape.Cube;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
