/*
 * Builds the four pets: a dog, a cat, a rabbit and an owl. Each builder gets its root, body and
 * walk pose from Figure, adds coloured shapes to the body and to a head joint, and registers its
 * legs or wings with the pose so that they swing while it walks. The dog and the cat share
 * FourLegs; the rabbit and the owl make their own limbs and also change the pose's settings. The
 * builders leave the tag alone: Pet chooses one of them and sets it.
 */
using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content;

public static partial class Characters
{
    /// <summary>
    /// Used for eyes and pupils as well as the dog's nose, so a new value changes all four pets.
    /// </summary>
    private static readonly Color Nose = Color.Hex("#2b2320");
    private static readonly Color Pink = Color.Hex("#f4a6b4");

    /// <summary>A golden dog with floppy ears, a red collar and a raised tail; about 0.9 tall.</summary>
    public static GameObject Perro(Scene scene, string name = "Perro", Transform? parent = null)
    {
        var (root, body, pose) = Figure(scene, name, parent);
        var coat = Color.Hex("#d49a52");
        var ears = Color.Hex("#7a4a25");
        var cream = Color.Hex("#f6e2bf");

        // Turned 90 degrees about x, the capsule lies along z. Its y scale of 0.72 becomes the
        // length of the trunk, while the other two, halved as for any capsule, give a width of
        // 0.35 and a height of 0.33.
        Part(scene, body, "Lomo", MeshShape.Capsule, V(0, 0.46f, 0), V(0.7f, 0.72f, 0.66f), coat, V(90, 0, 0));
        Part(scene, body, "Pecho", MeshShape.Sphere, V(0, 0.43f, 0.24f), V(0.28f, 0.26f, 0.22f), cream);
        Part(scene, body, "Collar", MeshShape.Cylinder, V(0, 0.6f, 0.3f), V(0.25f, 0.05f, 0.25f), Color.Hex("#e2453c"), V(-35, 0, 0));
        Part(scene, body, "Placa", MeshShape.Sphere, V(0, 0.55f, 0.41f), S(0.05f), Color.Hex("#ffd23f"));
        Part(scene, body, "Cola", MeshShape.Capsule, V(0, 0.62f, -0.42f), V(0.16f, 0.3f, 0.16f), coat, V(-40, 0, 0));

        // Head parts are relative to this joint, so moving it carries the whole head along. The
        // collar and its tag hang from the body and would stay behind.
        var head = Joint(scene, body, "Cabeza", V(0, 0.74f, 0.38f));
        Part(scene, head, "Craneo", MeshShape.Sphere, V(0, 0, 0), V(0.32f, 0.3f, 0.32f), coat);
        Part(scene, head, "Hocico", MeshShape.Sphere, V(0, -0.05f, 0.16f), V(0.18f, 0.14f, 0.22f), cream);
        Part(scene, head, "Trufa", MeshShape.Sphere, V(0, -0.01f, 0.27f), V(0.07f, 0.05f, 0.05f), Nose);
        Part(scene, head, "Lengua", MeshShape.Sphere, V(0, -0.11f, 0.22f), V(0.06f, 0.02f, 0.06f), Pink);
        Part(scene, head, "Ojo izquierdo", MeshShape.Sphere, V(-0.075f, 0.05f, 0.13f), S(0.05f), Nose);
        Part(scene, head, "Ojo derecho", MeshShape.Sphere, V(0.075f, 0.05f, 0.13f), S(0.05f), Nose);
        Part(scene, head, "Oreja izquierda", MeshShape.Capsule, V(-0.16f, -0.03f, -0.01f), V(0.2f, 0.26f, 0.1f), ears, V(0, 0, -15));
        Part(scene, head, "Oreja derecha", MeshShape.Capsule, V(0.16f, -0.03f, -0.01f), V(0.2f, 0.26f, 0.1f), ears, V(0, 0, 15));

        // Front and back legs at 0.22 from the middle stay under the trunk, which reaches 0.36
        // each way.
        FourLegs(scene, body, pose, hip: 0.34f, x: 0.1f, front: 0.22f, back: -0.22f, thickness: 0.2f, coat, cream);
        return root;
    }

    /// <summary>An orange tabby cat with pointed ears, green eyes and a tall curled tail; about 0.75 tall.</summary>
    public static GameObject Gato(Scene scene, string name = "Gato", Transform? parent = null)
    {
        var (root, body, pose) = Figure(scene, name, parent);
        var coat = Color.Hex("#f0994a");
        var stripes = Color.Hex("#c0652a");
        var cream = Color.Hex("#fbeedd");

        Part(scene, body, "Lomo", MeshShape.Capsule, V(0, 0.36f, 0), V(0.56f, 0.64f, 0.54f), coat, V(90, 0, 0));
        // Three rings around the trunk at z -0.14, -0.03 and 0.08. They are 0.285 by 0.28 against
        // the trunk's 0.28 by 0.27, so only a thin edge shows; if the trunk grows, they must grow
        // too.
        for (var i = 0; i < 3; i++)
            Part(scene, body, "Raya " + (i + 1), MeshShape.Cylinder, V(0, 0.37f, -0.14f + i * 0.11f), V(0.285f, 0.035f, 0.28f), stripes, V(90, 0, 0));
        Part(scene, body, "Pecho", MeshShape.Sphere, V(0, 0.33f, 0.2f), V(0.2f, 0.2f, 0.16f), cream);
        // The tail is two capsules: this one leans 60 degrees back and the tip only 10. Their ends
        // meet near y 0.6, z -0.55, which makes the bend, so move or turn them together.
        Part(scene, body, "Cola", MeshShape.Capsule, V(0, 0.5f, -0.43f), V(0.12f, 0.36f, 0.12f), coat, V(-60, 0, 0));
        Part(scene, body, "Punta de la cola", MeshShape.Capsule, V(0, 0.75f, -0.56f), V(0.12f, 0.3f, 0.12f), stripes, V(-10, 0, 0));

        var head = Joint(scene, body, "Cabeza", V(0, 0.56f, 0.3f));
        Part(scene, head, "Craneo", MeshShape.Sphere, V(0, 0, 0), V(0.3f, 0.27f, 0.27f), coat);
        Part(scene, head, "Morro", MeshShape.Sphere, V(0, -0.05f, 0.11f), V(0.15f, 0.09f, 0.08f), cream);
        Part(scene, head, "Nariz", MeshShape.Sphere, V(0, -0.015f, 0.14f), V(0.04f, 0.03f, 0.03f), Pink);
        // Builds the left side at -1 and the right at 1. Multiplying x and the turns about y and z
        // by side mirrors each part; a turn about x would need no sign.
        foreach (var side in new[] { -1f, 1f })
        {
            // The same ending goes on every name in the loop, so the cat's left eye is "Ojo
            // izquierda" while the dog's is "Ojo izquierdo". Code that looks up a part by name
            // needs the exact text.
            var label = side < 0 ? " izquierda" : " derecha";
            Part(scene, head, "Oreja" + label, MeshShape.Cone, V(0.085f * side, 0.15f, -0.01f), V(0.1f, 0.14f, 0.06f), coat, V(0, 0, -15 * side));
            Part(scene, head, "Oreja interior" + label, MeshShape.Cone, V(0.085f * side, 0.14f, 0.015f), V(0.06f, 0.1f, 0.02f), Pink, V(0, 0, -15 * side));
            Part(scene, head, "Ojo" + label, MeshShape.Sphere, V(0.065f * side, 0.03f, 0.115f), V(0.065f, 0.07f, 0.04f), Color.Hex("#7ccf5a"));
            // A narrow upright slit. Its front is at z 0.1405 and the eye's at 0.135, so it shows
            // on the surface.
            Part(scene, head, "Pupila" + label, MeshShape.Sphere, V(0.065f * side, 0.03f, 0.133f), V(0.018f, 0.055f, 0.015f), Nose);
            Part(scene, head, "Bigote" + label, MeshShape.Cube, V(0.11f * side, -0.04f, 0.12f), V(0.14f, 0.006f, 0.006f), cream, V(0, -20 * side, 8 * side));
        }

        FourLegs(scene, body, pose, hip: 0.27f, x: 0.075f, front: 0.18f, back: -0.18f, thickness: 0.15f, coat, cream);
        return root;
    }

    /// <summary>A pale grey rabbit with long pink-lined ears and a cotton tail; about 0.95 tall to the ear tips.</summary>
    public static GameObject Conejo(Scene scene, string name = "Conejo", Transform? parent = null)
    {
        var (root, body, pose) = Figure(scene, name, parent);
        // Figure leaves the pose's own values in place; these two replace them for the rabbit
        // only.
        pose.bobHeight = 0.1f;
        pose.stepsPerSecond = 2f;
        var coat = Color.Hex("#e4ddd6");
        var belly = Color.Hex("#fdfaf6");

        Part(scene, body, "Lomo", MeshShape.Sphere, V(0, 0.3f, -0.02f), V(0.42f, 0.38f, 0.5f), coat);
        Part(scene, body, "Barriga", MeshShape.Sphere, V(0, 0.27f, 0.1f), V(0.3f, 0.28f, 0.3f), belly);
        Part(scene, body, "Cola", MeshShape.Sphere, V(0, 0.33f, -0.27f), S(0.15f), belly);

        var head = Joint(scene, body, "Cabeza", V(0, 0.56f, 0.2f));
        Part(scene, head, "Craneo", MeshShape.Sphere, V(0, 0, 0), V(0.3f, 0.28f, 0.3f), coat);
        Part(scene, head, "Morro", MeshShape.Sphere, V(0, -0.05f, 0.12f), V(0.14f, 0.1f, 0.1f), belly);
        Part(scene, head, "Nariz", MeshShape.Sphere, V(0, -0.02f, 0.16f), V(0.04f, 0.03f, 0.03f), Pink);
        Part(scene, head, "Dientes", MeshShape.Cube, V(0, -0.095f, 0.145f), V(0.035f, 0.03f, 0.01f), Color.White);
        foreach (var side in new[] { -1f, 1f })
        {
            var label = side < 0 ? " izquierda" : " derecha";
            Part(scene, head, "Oreja" + label, MeshShape.Capsule, V(0.06f * side, 0.28f, -0.03f), V(0.16f, 0.42f, 0.09f), coat, V(-8, 0, 8 * side));
            // The pink lining is thinner than the ear but further forward: leaving the tilt aside,
            // its front is at z 0, against -0.0075 for the ear. Both share one tilt, so they must
            // be turned together.
            Part(scene, head, "Oreja interior" + label, MeshShape.Capsule, V(0.06f * side, 0.28f, -0.005f), V(0.09f, 0.32f, 0.02f), Pink, V(-8, 0, 8 * side));
            Part(scene, head, "Ojo" + label, MeshShape.Sphere, V(0.095f * side, 0.03f, 0.1f), V(0.05f, 0.06f, 0.05f), Nose);
        }

        // Front paws and hind feet in opposite phase read as a hop.
        foreach (var (legName, x, z, forward) in new[] { ("PataDelanteraIzquierda", -0.08f, 0.15f, true), ("PataDelanteraDerecha", 0.08f, 0.15f, true) })
        {
            // The paw hangs from a joint 0.2 up and is 0.2 long, so it just reaches the ground.
            var joint = Joint(scene, body, legName, V(x, 0.2f, z));
            Part(scene, joint, "Pata", MeshShape.Capsule, V(0, -0.1f, 0), V(0.14f, 0.2f, 0.14f), coat);
            pose.AddLimb(joint, forward);
        }
        foreach (var (legName, x) in new[] { ("PataTraseraIzquierda", -0.13f), ("PataTraseraDerecha", 0.13f) })
        {
            // The thigh and the foot share this joint and swing as one piece; there is no knee.
            var joint = Joint(scene, body, legName, V(x, 0.2f, -0.1f));
            Part(scene, joint, "Muslo", MeshShape.Sphere, V(0, -0.04f, 0), V(0.14f, 0.22f, 0.24f), coat);
            // Lies along z like the trunk of the dog. Its centre is 0.03 above the ground and it
            // is 0.05 thick, so it clears the ground by 0.005.
            Part(scene, joint, "Pie", MeshShape.Capsule, V(0, -0.17f, 0.06f), V(0.14f, 0.24f, 0.1f), belly, V(90, 0, 0));
            pose.AddLimb(joint, false);
        }
        return root;
    }

    /// <summary>A brown owl with big round eyes, ear tufts and flapping wings; about 1 tall.</summary>
    public static GameObject Buho(Scene scene, string name = "Lechuza", Transform? parent = null)
    {
        var (root, body, pose) = Figure(scene, name, parent);
        pose.bobHeight = 0.08f;
        // One value for the whole pose: AddLimb takes no angle of its own, so the wings and the
        // feet share these 35 degrees.
        pose.swingDegrees = 35f;
        var feathers = Color.Hex("#9a6840");
        var wing = Color.Hex("#6f4528");
        var chest = Color.Hex("#f0dcb4");
        var beak = Color.Hex("#f2a23a");

        Part(scene, body, "Plumaje", MeshShape.Sphere, V(0, 0.44f, 0), V(0.46f, 0.58f, 0.42f), feathers);
        Part(scene, body, "Pechuga", MeshShape.Sphere, V(0, 0.4f, 0.1f), V(0.32f, 0.4f, 0.24f), chest);
        // The spots stand at x -0.06, 0 and 0.06. The remainder i % 2 is 1 only for the middle
        // one, which is raised from 0.38 to 0.44.
        for (var i = 0; i < 3; i++)
            Part(scene, body, "Mancha " + (i + 1), MeshShape.Sphere, V(-0.06f + i * 0.06f, 0.38f + (i % 2) * 0.06f, 0.215f), V(0.035f, 0.02f, 0.02f), wing);

        var head = Joint(scene, body, "Cabeza", V(0, 0.8f, 0.01f));
        Part(scene, head, "Craneo", MeshShape.Sphere, V(0, 0, 0), V(0.44f, 0.36f, 0.38f), feathers);
        Part(scene, head, "Disco facial", MeshShape.Sphere, V(0, -0.01f, 0.1f), V(0.36f, 0.26f, 0.2f), chest);
        // Turning the cone 160 degrees about x points it down and a little forward.
        Part(scene, head, "Pico", MeshShape.Cone, V(0, -0.06f, 0.205f), V(0.06f, 0.1f, 0.06f), beak, V(160, 0, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            var label = side < 0 ? " izquierdo" : " derecho";
            // Turned to face forward, the white, iris and pupil are flat discs of equal thickness,
            // stacked 0.01 apart. Their fronts are at z 0.20, 0.21 and 0.22, so each smaller disc
            // shows on top of the larger one.
            Part(scene, head, "Ojo" + label, MeshShape.Cylinder, V(0.085f * side, 0.02f, 0.19f), V(0.15f, 0.02f, 0.15f), Color.White, V(90, 0, 0));
            Part(scene, head, "Iris" + label, MeshShape.Cylinder, V(0.085f * side, 0.02f, 0.2f), V(0.1f, 0.02f, 0.1f), Color.Hex("#ffc83a"), V(90, 0, 0));
            Part(scene, head, "Pupila" + label, MeshShape.Cylinder, V(0.085f * side, 0.02f, 0.21f), V(0.06f, 0.02f, 0.06f), Nose, V(90, 0, 0));
            Part(scene, head, "Brillo" + label, MeshShape.Sphere, V(0.1f * side, 0.04f, 0.22f), S(0.02f), Color.White);
            Part(scene, head, "Penacho" + label, MeshShape.Cone, V(0.14f * side, 0.17f, -0.02f), V(0.08f, 0.15f, 0.06f), wing, V(0, 0, -22 * side));

            // The wing's joint is on the body, not the head, and at its top edge, so the wing
            // flaps from the shoulder.
            var shoulder = Joint(scene, body, side < 0 ? "AlaIzquierda" : "AlaDerecha", V(0.22f * side, 0.62f, -0.02f));
            Part(scene, shoulder, "Ala", MeshShape.Sphere, V(0.01f * side, -0.17f, 0), V(0.1f, 0.38f, 0.26f), wing, V(0, 0, 8 * side));
            // The right wing gets true here and the left leg gets true below, so each wing moves
            // in phase with the opposite leg.
            pose.AddLimb(shoulder, side > 0);

            var leg = Joint(scene, body, side < 0 ? "PataIzquierda" : "PataDerecha", V(0.08f * side, 0.14f, 0.04f));
            Part(scene, leg, "Pata", MeshShape.Capsule, V(0, -0.06f, 0), V(0.1f, 0.12f, 0.1f), beak);
            // The claws are centred at 0.14 - 0.12 = 0.02 and are 0.04 high, so they rest on the
            // ground.
            Part(scene, leg, "Garras", MeshShape.Sphere, V(0, -0.12f, 0.04f), V(0.1f, 0.04f, 0.12f), beak);
            pose.AddLimb(leg, side < 0);
        }
        return root;
    }

    /// <summary>Four legs in a trot: each front leg swings with the opposite hind leg.</summary>
    private static void FourLegs(Scene scene, Transform body, WalkPose pose, float hip, float x, float front, float back, float thickness, Color coat, Color paws)
    {
        // The flag is true for front left and hind right, and false for the other diagonal. Legs
        // sharing a flag move together, so each diagonal needs equal values.
        foreach (var (legName, side, z, forward) in new[]
        {
            ("PataDelanteraIzquierda", -1f, front, true),
            ("PataDelanteraDerecha", 1f, front, false),
            ("PataTraseraIzquierda", -1f, back, false),
            ("PataTraseraDerecha", 1f, back, true),
        })
        {
            var joint = Joint(scene, body, legName, V(x * side, hip, z));
            // Raised by 0.02, the leg overlaps the trunk a little and ends above the ground. With
            // the dog's hip of 0.34 it runs from 0.36 down to 0.02.
            Part(scene, joint, "Pata", MeshShape.Capsule, V(0, -hip / 2 + 0.02f, 0), V(thickness, hip, thickness), coat);
            // The leg is really thickness / 2 wide, so 0.55 makes the paw slightly wider: 0.11
            // against 0.10 for the dog. Centred at 0.03 and 0.06 high, it stands on the ground
            // whatever the hip.
            Part(scene, joint, "Zarpa", MeshShape.Sphere, V(0, -hip + 0.03f, 0.02f), V(thickness * 0.55f, 0.06f, thickness * 0.65f), paws);
            pose.AddLimb(joint, forward);
        }
    }
}
