/*
 * Builds the adults and children of the town from one recipe, with a Look supplying the colours,
 * headwear, skirt and size. Looks holds the ready-made ones, and Townsperson turns a Look into a
 * figure through the Figure, Head, Arm and Leg methods that also build Paola and Juan. Headwear
 * selects the extra shapes put over a common layer of hair. The Look is only read, so one can
 * serve for many people.
 */
using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content;

/// <summary>How one of the farm's or the hospital's people is dressed: clothes, hair, what they wear on the head, their size.</summary>
public sealed record Look(Color Top, Color Bottom, Color Hair, Color Shoes, Headwear Head, bool Skirt = false, float Size = 1.12f, Color? Skin = null);

/// <summary>
/// Each value other than Hair has its own case in Townsperson. A new value also needs a case there,
/// or the person shows plain hair without any error.
/// </summary>
public enum Headwear
{
    Hair,
    StrawHat,
    Scarf,
    NurseCap,
    Bun,
}

public static partial class Characters
{
    /// <summary>The farmer, the farmer's wife, the children of the farm, the nurses and doctors of the hospital.</summary>
    public static class Looks
    {
        /// <summary>
        /// The four colours go by position: top, bottom, hair, shoes. They have the same type, so
        /// the compiler won't notice if two are swapped.
        /// </summary>
        public static readonly Look Granjero = new(Color.Hex("#c0563f"), Color.Hex("#4a5a7a"), Color.Hex("#5b4636"), Color.Hex("#6e4a2b"), Headwear.StrawHat);
        public static readonly Look Peon = new(Color.Hex("#6a994e"), Color.Hex("#5b4636"), Color.Hex("#2b2320"), Color.Hex("#6e4a2b"), Headwear.StrawHat, Size: 1.08f);
        public static readonly Look Granjera = new(Color.Hex("#e8a33d"), Color.Hex("#7a4f9a"), Color.Hex("#3b2a20"), Color.Hex("#6e4a2b"), Headwear.Scarf, Skirt: true);
        /// <summary>
        /// The children are the adult figure made smaller, with the same proportions; without a
        /// Size the factor is 1.12.
        /// </summary>
        public static readonly Look Nina = new(Color.Hex("#f48fb1"), Color.Hex("#5c7cfa"), Color.Hex("#6b3b22"), Color.Hex("#e2453c"), Headwear.Bun, Skirt: true, Size: 0.8f);
        public static readonly Look Nino = new(Color.Hex("#4dabf7"), Color.Hex("#6e4a2b"), Color.Hex("#2f2118"), Color.Hex("#f4f1ea"), Headwear.Hair, Size: 0.82f);
        public static readonly Look Enfermera = new(Color.Hex("#f6f8f7"), Color.Hex("#2a9d8f"), Color.Hex("#3b2a20"), Color.Hex("#f6f8f7"), Headwear.NurseCap, Skirt: true);
        public static readonly Look Enfermero = new(Color.Hex("#5fb8ad"), Color.Hex("#2a9d8f"), Color.Hex("#2f2118"), Color.Hex("#f6f8f7"), Headwear.Hair);
        public static readonly Look Doctor = new(Color.Hex("#fbfbfb"), Color.Hex("#3d4a66"), Color.Hex("#7a7a7a"), Color.Hex("#2b2d42"), Headwear.Hair);
        public static readonly Look Doctora = new(Color.Hex("#fbfbfb"), Color.Hex("#3d4a66"), Color.Hex("#4a2c1d"), Color.Hex("#2b2d42"), Headwear.Bun, Skirt: true);
        public static readonly Look Vendedora = new(Color.Hex("#e07a4f"), Color.Hex("#2f6f6a"), Color.Hex("#2b2320"), Color.Hex("#6e4a2b"), Headwear.Scarf, Skirt: true);
    }

    /// <summary>Someone of the town, built like the two children but dressed and sized by <paramref name="look"/>; faces +z.</summary>
    public static GameObject Townsperson(Scene scene, string name, Look look, Transform? parent = null)
    {
        var (root, body, pose) = Figure(scene, name, parent);
        // Scaling the root enlarges every part and joint together, and the feet stay on the ground
        // because the origin is there. A head at 1.63 ends up at about 1.83 with size 1.12 and
        // 1.30 with 0.8. Setting this scale again later would replace the person's size.
        root.transform.localScale = S(look.Size);
        Part(scene, body, "Ropa", MeshShape.Capsule, V(0, 1.15f, 0), V(0.84f, 0.62f, 0.62f), look.Top);
        // A Look without a Skin uses the colour shared by the class.
        Part(scene, body, "Cuello", MeshShape.Cylinder, V(0, 1.43f, 0), V(0.13f, 0.1f, 0.13f), look.Skin ?? Skin);
        // Only the piece at the hips differs. The legs are built in both cases and take the Bottom
        // colour even under a skirt.
        if (look.Skirt)
            Part(scene, body, "Falda", MeshShape.Cone, V(0, 0.84f, 0), V(0.72f, 0.5f, 0.62f), look.Bottom);
        else
            Part(scene, body, "Cadera", MeshShape.Cylinder, V(0, 0.8f, 0), V(0.38f, 0.16f, 0.28f), look.Bottom);
        Head(scene, body, 1.63f, out var head);
        Part(scene, head, "Pelo", MeshShape.Sphere, V(0, 0.05f, -0.06f), V(0.46f, 0.44f, 0.45f), look.Hair);
        // Headwear.Hair has no case, so it adds nothing to the hair above.
        switch (look.Head)
        {
            case Headwear.StrawHat:
                Part(scene, head, "Ala del sombrero", MeshShape.Cylinder, V(0, 0.14f, 0), V(0.78f, 0.03f, 0.78f), Color.Hex("#e9c46a"));
                Part(scene, head, "Copa del sombrero", MeshShape.Cylinder, V(0, 0.23f, 0), V(0.4f, 0.16f, 0.4f), Color.Hex("#e9c46a"));
                // The ribbon is 0.41 wide around a crown of 0.40, so it shows as a thin band.
                Part(scene, head, "Cinta", MeshShape.Cylinder, V(0, 0.18f, 0), V(0.41f, 0.04f, 0.41f), Color.Hex("#8a5a34"));
                break;
            case Headwear.Scarf:
                // At 0.49 wide the scarf covers the top of the 0.46 hair; the plait hangs below it
                // at the back.
                Part(scene, head, "Panuelo", MeshShape.Sphere, V(0, 0.1f, -0.04f), V(0.49f, 0.34f, 0.49f), Color.Hex("#d1495b"));
                Part(scene, head, "Trenza", MeshShape.Capsule, V(0, -0.2f, -0.22f), V(0.16f, 0.5f, 0.16f), look.Hair, V(12, 0, 0));
                break;
            case Headwear.NurseCap:
                Part(scene, head, "Cofia", MeshShape.Cube, V(0, 0.24f, -0.02f), V(0.3f, 0.12f, 0.22f), Color.White);
                // The cap's front is at z 0.09 and the cross reaches 0.102, so it stands out from
                // the cloth.
                Part(scene, head, "Cruz de la cofia", MeshShape.Cube, V(0, 0.25f, 0.092f), V(0.08f, 0.08f, 0.02f), Color.Hex("#d1495b"));
                break;
            case Headwear.Bun:
                Part(scene, head, "Mono", MeshShape.Sphere, V(0, 0.2f, -0.2f), S(0.2f), look.Hair);
                break;
        }
        Arm(scene, body, pose, "BrazoIzquierdo", -0.3f, look.Top, look.Skin ?? Skin, forwardFirst: false);
        Arm(scene, body, pose, "BrazoDerecho", 0.3f, look.Top, look.Skin ?? Skin, forwardFirst: true);
        // A hip of 0.76 is in unscaled units, like the other heights here; the root's scale
        // applies afterwards.
        Leg(scene, body, pose, "PiernaIzquierda", -0.11f, 0.76f, look.Bottom, look.Shoes, Palette.Ink, forwardFirst: true);
        Leg(scene, body, pose, "PiernaDerecha", 0.11f, 0.76f, look.Bottom, look.Shoes, Palette.Ink, forwardFirst: false);
        return root;
    }
}
