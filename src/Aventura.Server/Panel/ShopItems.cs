namespace Aventura.Server.Panel;

/// <summary>The shop's accessories in the order the game sends their bought flags, named as the shop names them.</summary>
public static class ShopItems
{
    public static readonly IReadOnlyList<string> Names =
    [
        "Gorro de lana", "Gafas redondas", "Bufanda de rayas", "Sombrero de paja", "Mochila de explorador", "Capa mágica", "Corona dorada",
    ];

    public static string Name(int index) => index < Names.Count ? Names[index] : $"Accesorio {index + 1}";
}
