using System.Globalization;

namespace Aventura.Game.net;

/// <summary>The figure text of the area charts: plaza, fundo, molino, hospital, in decimal, joined by commas.</summary>
internal static class CifrasPorArea
{
    public static string Texto(int plaza, int fundo, int molino, int hospital) =>
        string.Create(CultureInfo.InvariantCulture, $"{plaza},{fundo},{molino},{hospital}");
}
