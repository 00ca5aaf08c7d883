namespace Aventura.Engine.Rendering;

/// <summary>The simple shapes the window can draw. Each is unit-sized and centred on its object.</summary>
public enum MeshShape
{
    /// <summary>1 × 1 × 1.</summary>
    Cube,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>Diameter 1, height 1 along y.</summary>
    Cylinder,

    /// <summary>Height 1 along y, diameter 0.5: two hemispheres of radius 0.25 joined by a cylinder.</summary>
    Capsule,

    /// <summary>Base diameter 1 at y = −0.5, tip at y = +0.5.</summary>
    Cone,

    /// <summary>1 × 1 in x and z, facing +y, seen from above only.</summary>
    Plane,

    /// <summary>
    /// A wedge 1 × 1 × 1: a triangle in x and z with its tip at z = +0.5 and its base along z = −0.5,
    /// 1 thick along y. Flattened, it is the head of an arrow pointing +z.
    /// </summary>
    Prism,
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
