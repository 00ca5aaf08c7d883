using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content;

/// <summary>
/// The golden arrow that floats over the character and shows the way: a flat wedge head and a shaft,
/// pointing along its parent's +z. It floats about as high as the follow camera, so it is raised nose-up
/// to face the camera behind it: seen from there its tip points up the screen, the way to go, rather than
/// down at the ground like a funnel.
/// </summary>
public static class PointerArrow
{
    public const float Tilt = -60f;

    public static Transform Build(Scene scene, Transform parent)
    {
        var shape = World.Group(scene, "Forma", Vector3.Zero, 0f, parent);
        shape.localEulerAngles = new Vector3(Tilt, 0, 0);
        World.Block(scene, "Punta", new Vector3(0, 0, 0.32f), new Vector3(0.95f, 0.16f, 0.62f), Palette.Gold, MeshShape.Prism, shape);
        World.Block(scene, "Asta", new Vector3(0, 0, -0.3f), new Vector3(0.34f, 0.12f, 0.66f), Palette.Gold, parent: shape);
        return shape;
    }
}
