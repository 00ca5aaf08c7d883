using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Game.shop;

namespace Aventura.Content;

/// <summary>
/// One accessory of the shop: the letter it is sold and saved under, its name as the child reads it, its
/// price in coins, where on the body it goes ("cabeza", "cara", "cuello", "espalda"), a line about it, and
/// the pronoun that stands for its name ("lo", "la", "las"), so the shop can say «Es tuya» of a cape.
/// </summary>
public sealed record Accessory(char Letter, string Name, int Price, string Place, string Hint, string Pronoun)
{
    /// <summary>What the shop says of it once bought: «Es tuyo», «Es tuya», «Son tuyas».</summary>
    public string Mine => Pronoun switch
    {
        "la" => "Es tuya",
        "las" => "Son tuyas",
        "los" => "Son tuyos",
        _ => "Es tuyo",
    };

    /// <summary>What the shop says of it while it is worn: «Lo llevas puesto», «Las llevas puestas».</summary>
    public string Worn => Pronoun switch
    {
        "la" => "La llevas puesta",
        "las" => "Las llevas puestas",
        "los" => "Los llevas puestos",
        _ => "Lo llevas puesto",
    };
}

public static partial class Characters
{
    /// <summary>The accessories of the shop, in shop order. No letter is '0': the saved purchases start with one.</summary>
    public static readonly IReadOnlyList<Accessory> Accessories =
    [
        new('a', "Gorro de lana", 6, "cabeza", "Calentito para los días de frío.", "lo"),
        new('b', "Gafas redondas", 8, "cara", "Para leer los problemas con atención.", "las"),
        new('c', "Bufanda de rayas", 10, "cuello", "Larga, suave y de muchos colores.", "la"),
        new('d', "Sombrero de paja", 12, "cabeza", "Para el sol del fundo.", "lo"),
        new('e', "Mochila de explorador", 15, "espalda", "Para guardar el lápiz y el cuaderno.", "la"),
        new('f', "Capa mágica", 20, "espalda", "Ondea cuando caminas.", "la"),
        new('g', "Corona dorada", 25, "cabeza", "Para quien resuelve muchos problemas.", "la"),
    ];

    private static readonly Color Wool = Color.Hex("#d94f70");
    private static readonly Color Frame = Color.Hex("#2b2d42");
    private static readonly Color Glass = Color.Hex("#bfe6ff");
    private static readonly Color ScarfA = Color.Hex("#2a9d8f");
    private static readonly Color ScarfB = Color.Hex("#f6c945");
    private static readonly Color Straw = Color.Hex("#e9c46a");
    private static readonly Color Ribbon = Color.Hex("#d1495b");
    private static readonly Color Cloth = Color.Hex("#f4a259");
    private static readonly Color CanvasDark = Color.Hex("#c9773a");
    private static readonly Color Cape = Color.Hex("#7b5ea7");
    private static readonly Color Gold = Color.Hex("#f2c14e");

    /// <summary>
    /// Puts every accessory on the figure, hidden, with the wardrobe that shows the ones bought.
    /// <paramref name="covered"/> are the figure's own parts that a hat hides.
    /// </summary>
    private static Vestuario Dress(Scene scene, GameObject root, Transform body, Transform head, params GameObject[] covered)
    {
        var wardrobe = root.AddComponent<Vestuario>();
        foreach (var item in Accessories)
        {
            var onHead = item.Place is "cabeza" or "cara";
            var piece = scene.CreateObject("Accesorio " + item.Name, onHead ? head : body);
            Build(scene, item.Letter, piece.transform);
            piece.SetActive(false);
            wardrobe.prendas.Add(new Vestuario.Prenda
            {
                letra = item.Letter,
                lugar = item.Place,
                pieza = piece,
                tapa = item.Place == "cabeza" ? covered : [],
            });
        }
        return wardrobe;
    }

    // Head pieces are placed around the head joint (the face is a ball of radius 0.21); body pieces in body units.
    private static void Build(Scene scene, char letter, Transform t)
    {
        switch (letter)
        {
            case 'a':
                Part(scene, t, "Copa", MeshShape.Sphere, V(0, 0.17f, -0.01f), V(0.5f, 0.34f, 0.5f), Wool);
                Part(scene, t, "Borde", MeshShape.Cylinder, V(0, 0.09f, -0.01f), V(0.51f, 0.08f, 0.51f), Ribbon);
                Part(scene, t, "Pompon", MeshShape.Sphere, V(0, 0.35f, -0.01f), S(0.13f), White);
                break;
            case 'b':
                foreach (var side in new[] { -1f, 1f })
                {
                    Part(scene, t, "Montura", MeshShape.Cylinder, V(0.075f * side, 0.025f, 0.212f), V(0.105f, 0.014f, 0.105f), Frame, V(90, 0, 0));
                    Part(scene, t, "Cristal", MeshShape.Cylinder, V(0.075f * side, 0.025f, 0.221f), V(0.08f, 0.006f, 0.08f), Glass, V(90, 0, 0));
                    Part(scene, t, "Patilla", MeshShape.Cube, V(0.13f * side, 0.035f, 0.12f), V(0.012f, 0.014f, 0.19f), Frame);
                }
                Part(scene, t, "Puente", MeshShape.Cube, V(0, 0.035f, 0.222f), V(0.05f, 0.014f, 0.014f), Frame);
                break;
            case 'c':
                Part(scene, t, "Vuelta", MeshShape.Cylinder, V(0, 1.455f, 0), V(0.3f, 0.06f, 0.28f), ScarfA);
                Part(scene, t, "Raya", MeshShape.Cylinder, V(0, 1.4f, 0), V(0.31f, 0.05f, 0.29f), ScarfB);
                Part(scene, t, "Punta", MeshShape.Cube, V(0.08f, 1.25f, 0.17f), V(0.1f, 0.28f, 0.035f), ScarfA, V(-6, 0, 4));
                Part(scene, t, "Raya de la punta", MeshShape.Cube, V(0.085f, 1.2f, 0.175f), V(0.105f, 0.05f, 0.036f), ScarfB, V(-6, 0, 4));
                break;
            case 'd':
                Part(scene, t, "Ala", MeshShape.Cylinder, V(0, 0.15f, 0), V(0.64f, 0.025f, 0.64f), Straw);
                Part(scene, t, "Copa", MeshShape.Cylinder, V(0, 0.24f, -0.01f), V(0.4f, 0.17f, 0.4f), Straw);
                Part(scene, t, "Cinta", MeshShape.Cylinder, V(0, 0.19f, -0.01f), V(0.405f, 0.045f, 0.405f), Ribbon);
                break;
            case 'e':
                Part(scene, t, "Bolsa", MeshShape.Cube, V(0, 1.12f, -0.3f), V(0.42f, 0.46f, 0.2f), Cloth);
                Part(scene, t, "Tapa", MeshShape.Cube, V(0, 1.33f, -0.3f), V(0.44f, 0.1f, 0.22f), CanvasDark);
                Part(scene, t, "Bolsillo", MeshShape.Cube, V(0, 1.0f, -0.41f), V(0.3f, 0.18f, 0.05f), CanvasDark);
                foreach (var side in new[] { -1f, 1f })
                    Part(scene, t, "Correa", MeshShape.Cube, V(0.12f * side, 1.2f, 0.16f), V(0.06f, 0.4f, 0.03f), CanvasDark);
                break;
            case 'f':
                // One curved sheet that hangs from the shoulders round the back, wider and further out at the hem,
                // in soft folds; the golden collar and the brooch hold it at the neck. Its pivot is at the
                // shoulders, so it can swing back from there as the figure walks.
                var hang = Joint(scene, t, "Capa", V(0, 1.42f, -0.01f));
                hang.localRotation = Angles.FromEuler(V(6, 0, 0));
                hang.gameObject.AddComponent<Flutter>();
                Part(scene, hang, "Tela", MeshShape.Drape, V(0, -0.46f, 0), V(0.9f, 0.92f, 0.74f), Cape);
                Part(scene, hang, "Forro", MeshShape.Drape, V(0, -0.47f, 0.012f), V(0.87f, 0.9f, 0.7f), Color.Lerp(Cape, Color.Black, 0.25f));
                Part(scene, t, "Cuello de la capa", MeshShape.Cylinder, V(0, 1.43f, -0.02f), V(0.34f, 0.05f, 0.3f), Gold);
                Part(scene, t, "Broche", MeshShape.Sphere, V(0, 1.42f, 0.15f), S(0.07f), Ribbon);
                break;
            case 'g':
                Part(scene, t, "Aro", MeshShape.Cylinder, V(0, 0.21f, -0.01f), V(0.37f, 0.09f, 0.37f), Gold);
                for (var k = 0; k < 5; k++)
                {
                    var a = k * 72f * MathF.PI / 180f;
                    Part(scene, t, "Punta", MeshShape.Cone, V(0.165f * MathF.Sin(a), 0.3f, 0.165f * MathF.Cos(a) - 0.01f), V(0.07f, 0.11f, 0.07f), Gold);
                }
                Part(scene, t, "Gema", MeshShape.Sphere, V(0, 0.21f, 0.18f), V(0.05f, 0.05f, 0.03f), Ribbon);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(letter), letter, "No hay un accesorio con esa letra.");
        }
    }

    /// <summary>The named parts of a figure's head.</summary>
    private static GameObject[] Covered(Transform head, params string[] names) =>
        [.. names.Select(n => head.Find(n)?.gameObject ?? throw new InvalidOperationException($"The head has no part \"{n}\"."))];
}
