namespace Aventura.Engine.Rendering;

/// <summary>The simple shapes the window can draw. Each is unit-sized and centred on its object.</summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}

/// <summary>Draws its object as a coloured shape scaled by the transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Cube;

    /// <summary>This renderer's own material colour; changing it touches no other object.</summary>
    public Color color = Color.White;

    /// <summary>Set by the window when drawing; null until then.</summary>
    public object? DrawCache;
}
