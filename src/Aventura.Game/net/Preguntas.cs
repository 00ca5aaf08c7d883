namespace Aventura.Game.net;

/// <summary>The names of the 48 questions and of the flowchart variables that count their errors, made once.</summary>
public static class Preguntas
{
    private static readonly string[] Nombres = [.. Enumerable.Range(0, 49).Select(n => "Pregunta_" + n)];
    private static readonly string[] Contadores = [.. Enumerable.Range(0, 49).Select(n => "contador_error_" + n)];

    /// <summary>The number N of the question named exactly "Pregunta_N" (1 to 48), else 0.</summary>
    public static int Numero(string? nombre)
    {
        for (var n = 1; n < Nombres.Length; n++)
            if (string.Equals(Nombres[n], nombre, StringComparison.Ordinal))
                return n;
        return 0;
    }

    /// <summary>"contador_error_" followed by the number, 0 to 48.</summary>
    public static string Contador(int n) => Contadores[n];
}
