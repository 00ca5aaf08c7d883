using System.Security.Cryptography;

namespace Aventura.Server.Students;

/// <summary>
/// Passwords a child can type: two short Spanish words and two digits, lower case, no accents,
/// e.g. "gatoluna27". 80 × 80 × 100 choices, enough behind the sign-in's delays.
/// </summary>
public static class ChildPassword
{
    public const int MinLength = 8;

    static readonly string[] Words =
    [
        "sol", "mar", "pan", "luz", "gato", "pato", "mesa", "casa", "nube", "luna", "flor", "rosa", "lobo", "oso",
        "rana", "vaca", "mono", "tren", "barco", "queso", "pera", "uva", "coco", "kiwi", "mango", "perro", "gallo",
        "tigre", "cabra", "toro", "pollo", "pavo", "foca", "ballena", "sapo", "koala", "cebra", "burro", "zorro",
        "puma", "llama", "nido", "hoja", "dado", "lago", "isla", "roca", "cielo", "nieve", "lluvia", "viento",
        "fuego", "arena", "piedra", "oveja", "fruta", "leche", "miel", "torta", "sopa", "arroz", "papa", "choclo",
        "globo", "pelota", "cometa", "bota", "libro", "regla", "mochila", "silla", "puerta", "reloj", "campana",
        "tambor", "flauta", "estrella", "planeta", "cohete", "robot",
    ];

    public static string New() =>
        Words[RandomNumberGenerator.GetInt32(Words.Length)] + Words[RandomNumberGenerator.GetInt32(Words.Length)]
        + RandomNumberGenerator.GetInt32(100).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
