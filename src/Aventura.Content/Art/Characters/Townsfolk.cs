using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content;

/// <summary>How one of the town's grown-ups is dressed.</summary>
public sealed record Outfit(Color Coat, Color Legs, Color Hair, Color? Hat = null, bool Robe = false);

public static partial class Characters
{
    public static readonly Outfit Sacristan = new(Color.Hex("#7a5235"), Color.Hex("#5b3d27"), Color.Hex("#9a9a9a"), Robe: true);
    public static readonly Outfit Guide = new(Color.Hex("#3f7cac"), Color.Hex("#2e3a59"), Color.Hex("#3a2618"), Hat: Color.Hex("#e8b96a"));
    public static readonly Outfit Miller = new(Color.Hex("#f3ecdf"), Color.Hex("#6b7f4e"), Color.Hex("#5a3b22"), Hat: Color.Hex("#8a5a34"));
    public static readonly Outfit MillerWife = new(Color.Hex("#c8553d"), Color.Hex("#2a9d8f"), Color.Hex("#2b1a12"), Robe: true);

    /// <summary>A grown-up of the town, a head taller than the children, in a coat or a long robe and maybe a hat.</summary>
    public static GameObject Townsperson(Scene scene, string name, Outfit outfit, Transform? parent = null)
    {
        var (root, body, pose) = Figure(scene, name, parent);
        body.localScale = S(1.12f);
        Part(scene, body, "Abrigo", MeshShape.Capsule, V(0, 1.14f, 0), V(0.86f, 0.66f, 0.62f), outfit.Coat);
        Part(scene, body, "Cuello", MeshShape.Cylinder, V(0, 1.44f, 0), V(0.13f, 0.1f, 0.13f), Skin);
        if (outfit.Robe)
            Part(scene, body, "Tunica", MeshShape.Cone, V(0, 0.62f, 0), V(0.78f, 0.9f, 0.7f), outfit.Coat);
        Head(scene, body, 1.64f, out var head);
        Part(scene, head, "Pelo", MeshShape.Sphere, V(0, 0.05f, -0.06f), V(0.46f, 0.42f, 0.44f), outfit.Hair);
        if (outfit.Hat is { } hat)
        {
            Part(scene, head, "Ala", MeshShape.Cylinder, V(0, 0.14f, 0), V(0.62f, 0.03f, 0.62f), hat);
            Part(scene, head, "Copa", MeshShape.Cylinder, V(0, 0.24f, 0), V(0.38f, 0.2f, 0.38f), hat);
        }
        Arm(scene, body, pose, "BrazoIzquierdo", -0.3f, outfit.Coat, Skin, forwardFirst: false);
        Arm(scene, body, pose, "BrazoDerecho", 0.3f, outfit.Coat, Skin, forwardFirst: true);
        Leg(scene, body, pose, "PiernaIzquierda", -0.11f, 0.78f, outfit.Legs, Palette.DarkWood, Palette.Ink, forwardFirst: true);
        Leg(scene, body, pose, "PiernaDerecha", 0.11f, 0.78f, outfit.Legs, Palette.DarkWood, Palette.Ink, forwardFirst: false);
        return root;
    }
}
