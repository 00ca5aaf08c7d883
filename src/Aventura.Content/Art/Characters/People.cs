/*
 * Builds the two main children, Paola and Juan, and the head, arms and legs that other human
 * figures can reuse. Each builder takes a root, body and walk pose from Figure, hangs the clothes
 * on the body, and calls Head for the joint that carries the face and hair. Arm and Leg then add
 * their joints to the pose, which swings them. Last, Dress receives the root, body, head and the
 * result of Covered, so the head parts named there must already exist.
 */
using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content;

public static partial class Characters
{
    private static readonly Color Skin = Color.Hex("#f2c7a2");
    private static readonly Color Cheek = Color.Hex("#f09a8c");
    private static readonly Color Eye = Color.Hex("#2b2320");
    /// <summary>
    /// An off-white for the glints in the eyes, Paola's soles and the icons' light spots; the pets'
    /// eyes and teeth use the pure Color.White instead.
    /// </summary>
    private static readonly Color White = Color.Hex("#fbf7f0");

    /// <summary>The girl: a long dark ponytail with a bow, a coral top, a teal skirt and red shoes; about 1.75 tall.</summary>
    public static GameObject Paola(Scene scene, string name = "Paola", Transform? parent = null)
    {
        // Body parts are placed from the ground up, since the figure's feet are at y 0; parts hung
        // on the head are measured from the head's centre.
        var (root, body, pose) = Figure(scene, name, parent);
        var hair = Color.Hex("#4a2c1d");
        var top = Color.Hex("#ff7a6b");
        var skirt = Color.Hex("#2bb3a3");
        var bow = Color.Hex("#ffd23f");
        var shoes = Color.Hex("#d2394e");

        Part(scene, body, "Blusa", MeshShape.Capsule, V(0, 1.16f, 0), V(0.78f, 0.58f, 0.6f), top);
        Part(scene, body, "Cuello", MeshShape.Cylinder, V(0, 1.42f, 0), V(0.12f, 0.1f, 0.12f), Skin);
        Part(scene, body, "Falda", MeshShape.Cone, V(0, 0.86f, 0), V(0.68f, 0.46f, 0.6f), skirt);
        Part(scene, body, "Cinturon", MeshShape.Cylinder, V(0, 0.98f, 0), V(0.34f, 0.05f, 0.28f), bow);
        Head(scene, body, 1.62f, out var head);
        // The hair is larger than the 0.42 face but sits 0.07 further back. Its front reaches z
        // 0.16 while the face reaches 0.21, so the face stays uncovered.
        Part(scene, head, "Pelo", MeshShape.Sphere, V(0, 0.05f, -0.07f), V(0.48f, 0.47f, 0.46f), hair);
        Part(scene, head, "Flequillo", MeshShape.Sphere, V(0, 0.15f, 0.1f), V(0.36f, 0.14f, 0.2f), hair);
        Part(scene, head, "Cola", MeshShape.Capsule, V(0, -0.1f, -0.29f), V(0.3f, 0.5f, 0.3f), hair, V(18, 0, 0));
        Part(scene, head, "Melena izquierda", MeshShape.Capsule, V(-0.17f, -0.14f, -0.05f), V(0.26f, 0.42f, 0.32f), hair, V(0, 0, -6));
        Part(scene, head, "Melena derecha", MeshShape.Capsule, V(0.17f, -0.14f, -0.05f), V(0.26f, 0.42f, 0.32f), hair, V(0, 0, 6));
        Part(scene, head, "Melena trasera", MeshShape.Capsule, V(0, -0.16f, -0.13f), V(0.6f, 0.44f, 0.3f), hair);
        Part(scene, head, "Flor", MeshShape.Sphere, V(0.15f, 0.15f, 0.08f), V(0.09f, 0.09f, 0.05f), bow, V(0, 30, 0));
        Part(scene, head, "Centro de la flor", MeshShape.Sphere, V(0.165f, 0.155f, 0.1f), S(0.04f), top);
        Part(scene, head, "Lazo izquierdo", MeshShape.Sphere, V(-0.06f, 0.16f, -0.25f), V(0.12f, 0.09f, 0.06f), bow);
        Part(scene, head, "Lazo derecho", MeshShape.Sphere, V(0.06f, 0.16f, -0.25f), V(0.12f, 0.09f, 0.06f), bow);
        // The flags cross over: the left arm shares its phase with the right leg, and the right
        // arm with the left leg. Change them in pairs or an arm will swing with the leg on its own
        // side.
        Arm(scene, body, pose, "BrazoIzquierdo", -0.27f, top, Skin, forwardFirst: false);
        Arm(scene, body, pose, "BrazoDerecho", 0.27f, top, Skin, forwardFirst: true);
        Leg(scene, body, pose, "PiernaIzquierda", -0.1f, 0.7f, Skin, shoes, White, forwardFirst: true);
        Leg(scene, body, pose, "PiernaDerecha", 0.1f, 0.7f, Skin, shoes, White, forwardFirst: false);
        // These strings repeat the part names given above, so rename both together.
        Dress(scene, root, body, head, Covered(head, "Flor", "Centro de la flor", "Lazo izquierdo", "Lazo derecho"));
        return root;
    }

    /// <summary>The boy: short hair under a red cap, a yellow-green T-shirt, blue jeans and white trainers; about 1.8 tall.</summary>
    public static GameObject Juan(Scene scene, string name = "Juan", Transform? parent = null)
    {
        var (root, body, pose) = Figure(scene, name, parent);
        var hair = Color.Hex("#2f2118");
        var shirt = Color.Hex("#8fd14f");
        var stripe = Color.Hex("#f7f3e8");
        var jeans = Color.Hex("#3d5a98");
        var cap = Color.Hex("#e2453c");
        var shoes = Color.Hex("#f4f1ea");

        Part(scene, body, "Camiseta", MeshShape.Capsule, V(0, 1.14f, 0), V(0.86f, 0.64f, 0.6f), shirt);
        // The shirt capsule is really 0.43 by 0.30, half its scale. The stripe is 0.44 by 0.31,
        // just enough to show instead of being buried.
        Part(scene, body, "Franja", MeshShape.Cylinder, V(0, 1.16f, 0), V(0.44f, 0.07f, 0.31f), stripe);
        Part(scene, body, "Cuello", MeshShape.Cylinder, V(0, 1.44f, 0), V(0.13f, 0.1f, 0.13f), Skin);
        Part(scene, body, "Cadera", MeshShape.Cylinder, V(0, 0.8f, 0), V(0.38f, 0.16f, 0.28f), jeans);
        Head(scene, body, 1.64f, out var head);
        Part(scene, head, "Pelo", MeshShape.Sphere, V(0, 0.04f, -0.05f), V(0.46f, 0.42f, 0.44f), hair);
        Part(scene, head, "Patilla izquierda", MeshShape.Cube, V(-0.2f, -0.02f, 0.02f), V(0.04f, 0.12f, 0.1f), hair);
        Part(scene, head, "Patilla derecha", MeshShape.Cube, V(0.2f, -0.02f, 0.02f), V(0.04f, 0.12f, 0.1f), hair);
        Part(scene, head, "Gorra", MeshShape.Sphere, V(0, 0.11f, -0.02f), V(0.47f, 0.3f, 0.47f), cap);
        Part(scene, head, "Visera", MeshShape.Cylinder, V(0, 0.1f, 0.2f), V(0.3f, 0.03f, 0.24f), cap, V(-8, 0, 0));
        Part(scene, head, "Boton", MeshShape.Sphere, V(0, 0.26f, -0.02f), S(0.05f), stripe);
        Arm(scene, body, pose, "BrazoIzquierdo", -0.3f, shirt, Skin, forwardFirst: false);
        Arm(scene, body, pose, "BrazoDerecho", 0.3f, shirt, Skin, forwardFirst: true);
        // The cap's colour is passed as the sole, which gives the white shoes a red edge.
        Leg(scene, body, pose, "PiernaIzquierda", -0.11f, 0.78f, jeans, shoes, cap, forwardFirst: true);
        Leg(scene, body, pose, "PiernaDerecha", 0.11f, 0.78f, jeans, shoes, cap, forwardFirst: false);
        // Only the cap's three parts are listed; the hair and the sideburns are left out.
        Dress(scene, root, body, head, Covered(head, "Gorra", "Visera", "Boton"));
        return root;
    }

    /// <summary>An empty head joint with the face on it, so hair and hats are placed in plain units around it.</summary>
    private static void Head(Scene scene, Transform body, float height, out Transform head)
    {
        head = Joint(scene, body, "Cabeza", V(0, height, 0));
        Part(scene, head, "Cara", MeshShape.Sphere, V(0, 0, 0), S(0.42f), Skin);
        // The face's surface is at about z 0.195 behind each eye, and the eye's front is at 0.205,
        // so it stands out by 0.01. A smaller z would sink it into the face.
        Part(scene, head, "Ojo izquierdo", MeshShape.Sphere, V(-0.075f, 0.02f, 0.185f), V(0.06f, 0.07f, 0.04f), Eye);
        Part(scene, head, "Ojo derecho", MeshShape.Sphere, V(0.075f, 0.02f, 0.185f), V(0.06f, 0.07f, 0.04f), Eye);
        // Both glints are shifted 0.01 towards +x from their eyes, not mirrored, so they look lit
        // from the same side.
        Part(scene, head, "Brillo izquierdo", MeshShape.Sphere, V(-0.065f, 0.04f, 0.205f), S(0.02f), White);
        Part(scene, head, "Brillo derecho", MeshShape.Sphere, V(0.085f, 0.04f, 0.205f), S(0.02f), White);
        Part(scene, head, "Mejilla izquierda", MeshShape.Sphere, V(-0.12f, -0.05f, 0.16f), V(0.07f, 0.04f, 0.03f), Cheek);
        Part(scene, head, "Mejilla derecha", MeshShape.Sphere, V(0.12f, -0.05f, 0.16f), V(0.07f, 0.04f, 0.03f), Cheek);
        Part(scene, head, "Boca", MeshShape.Sphere, V(0, -0.085f, 0.185f), V(0.07f, 0.025f, 0.03f), Color.Hex("#b5483f"));
        Part(scene, head, "Nariz", MeshShape.Sphere, V(0, -0.025f, 0.205f), S(0.04f), Color.Hex("#e8b08a"));
    }

    /// <summary>
    /// Hangs sleeve, forearm and hand from a shoulder joint, so that turning the joint swings the
    /// whole arm. The sign of x picks the side and mirrors the offsets and the tilt; x must not be
    /// 0, or both vanish.
    /// </summary>
    private static void Arm(Scene scene, Transform body, WalkPose pose, string name, float x, Color sleeve, Color hand, bool forwardFirst)
    {
        var shoulder = Joint(scene, body, name, V(x, 1.36f, 0));
        var side = MathF.Sign(x);
        // Capsules are half as wide as they are scaled: 0.26 gives an arm 0.13 thick.
        Part(scene, shoulder, "Manga", MeshShape.Capsule, V(0.02f * side, -0.12f, 0), V(0.28f, 0.3f, 0.28f), sleeve, V(0, 0, 6 * side));
        // Each piece lies 0.02 further out than the one above, which follows the six-degree tilt
        // and keeps the arm in one line.
        Part(scene, shoulder, "Antebrazo", MeshShape.Capsule, V(0.04f * side, -0.33f, 0), V(0.21f, 0.34f, 0.21f), hand, V(0, 0, 6 * side));
        Part(scene, shoulder, "Mano", MeshShape.Sphere, V(0.06f * side, -0.5f, 0), S(0.12f), hand);
        pose.AddLimb(shoulder, forwardFirst);
    }

    /// <summary>
    /// The joint is at hip height, so everything below is placed with negative y. Subtracting hip
    /// again in the shoe and sole puts them at the same height above the ground for any leg length.
    /// </summary>
    private static void Leg(Scene scene, Transform body, WalkPose pose, string name, float x, float hip, Color leg, Color shoe, Color sole, bool forwardFirst)
    {
        var joint = Joint(scene, body, name, V(x, hip, 0));
        // Stops the leg 0.1 above the ground, inside the shoe. With hip 0.7 the leg is 0.6 long,
        // centred at 0.4, and runs from 0.7 down to 0.1.
        var length = hip - 0.1f;
        Part(scene, joint, "Pierna", MeshShape.Capsule, V(0, -length / 2, 0), V(0.3f, length, 0.3f), leg);
        // Turned 90 degrees about x, the capsule lies along z: 0.28 becomes its length and half of
        // 0.24 its height. The 0.05 offset pushes the toes forward.
        Part(scene, joint, "Zapato", MeshShape.Capsule, V(0, -hip + 0.065f, 0.05f), V(0.32f, 0.28f, 0.24f), shoe, V(90, 0, 0));
        // Centred at 0.015 and 0.03 thick, the sole rests exactly on y 0.
        Part(scene, joint, "Suela", MeshShape.Cube, V(0, -hip + 0.015f, 0.05f), V(0.15f, 0.03f, 0.26f), sole);
        pose.AddLimb(joint, forwardFirst);
    }
}
