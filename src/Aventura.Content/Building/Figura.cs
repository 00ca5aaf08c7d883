using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>
/// A figure a question depends on, as the level drew it: under the name the catalogue gives it
/// (<see cref="Preguntas.Figuras"/>), the things it is made of and the words written over it. Drawn
/// again for other numbers, it holds the new drawing.
/// </summary>
public sealed class Figura : Component
{
    public string nombre = "";

    /// <summary>What it is made of: boards, boxes, animals, shapes on the paving; each with its children.</summary>
    public List<GameObject> partes = [];

    /// <summary>The words written over it: its numbers, names and title.</summary>
    public List<WorldLabel> rotulos = [];

    /// <summary>Takes a drawing as the figure: the tags written among it are its words, the rest its parts.</summary>
    public void Poner(IEnumerable<GameObject> dibujo)
    {
        partes.Clear();
        rotulos.Clear();
        foreach (var go in dibujo)
        {
            if (go.GetComponent<WorldLabel>() is { } rotulo)
                rotulos.Add(rotulo);
            else
                partes.Add(go);
        }
    }
}
