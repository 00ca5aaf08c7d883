using Aventura.Engine;
using Aventura.Game.menus;

namespace Aventura.Game.scenario;

/// <summary>
/// Scene loads started from inside a level. A name or position the scene list does not hold is a
/// mistake of the level, not of the child: it goes to the log, a message box says so, and the
/// player stays where they are, in control.
/// </summary>
internal static class CargaEscena
{
    public const string Titulo = "¡Uy!";
    public const string Mensaje = "Ese camino todavía no está listo. ¡Sigue jugando aquí!";

    public static bool Existe(GameRuntime runtime, string escena) => runtime.Scenes.List.Find(escena) >= 0;

    public static bool Existe(GameRuntime runtime, int posicion) => posicion >= 0 && posicion < runtime.Scenes.List.Count;

    public static AsyncSceneLoad? Asincrona(Component quien, string escena) =>
        Existe(quien.Runtime, escena) ? quien.Runtime.Scenes.LoadSceneAsync(escena) : Falla(quien, $"la escena \"{escena}\"");

    public static AsyncSceneLoad? Asincrona(Component quien, int posicion) =>
        Existe(quien.Runtime, posicion) ? quien.Runtime.Scenes.LoadSceneAsync(posicion) : Falla(quien, $"la posición {posicion}");

    public static bool Inmediata(Component quien, int posicion)
    {
        if (Existe(quien.Runtime, posicion))
            return quien.Runtime.Scenes.LoadScene(posicion);
        Falla(quien, $"la posición {posicion}");
        return false;
    }

    private static AsyncSceneLoad? Falla(Component quien, string que)
    {
        quien.Runtime.Log.Error($"{quien}: no se puede cargar {que}: la lista de escenas no la tiene ({quien.Runtime.Scenes.List.Count} escenas).");
        Dialog.MessageBox(quien.Runtime, Titulo, Mensaje);
        return null;
    }
}
