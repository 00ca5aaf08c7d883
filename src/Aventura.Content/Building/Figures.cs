using System.Numerics;
using Aventura.Engine;

namespace Aventura.Content.Building;

/// <summary>Paola and Juan placed and turned in a scene (feet on the point, facing +z of the yaw).</summary>
public static class Figures
{
    public static GameObject Paola(Scene scene, Vector3 position, float yaw = 0f, Transform? parent = null) =>
        Place(Characters.Paola(scene, parent: parent), position, yaw);

    public static GameObject Juan(Scene scene, Vector3 position, float yaw = 0f, Transform? parent = null) =>
        Place(Characters.Juan(scene, parent: parent), position, yaw);

    private static GameObject Place(GameObject figure, Vector3 position, float yaw)
    {
        figure.transform.localPosition = position;
        figure.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        return figure;
    }
}
