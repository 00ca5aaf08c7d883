using System.Numerics;
using Aventura.Content.Preguntas;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.scenario;

namespace Aventura.Content.Building;

public sealed partial class Level
{
    /// <summary>The level's questions that draw new numbers on a replay, and the figures that show them.</summary>
    public NumerosNuevos Numbers { get; private set; } = null!;

    private IReadOnlyList<Plantilla> plantillas = [];

    // The templates come from the catalogue; a catalogue that cannot be read leaves the level with
    // today's numbers only, and the flowchart says which of its {names} nobody fills.
    private void NewNumbers()
    {
        try
        {
            plantillas = [.. Catalogo.PlantillasDe(Catalogo.Cargar(), Plan.Name)];
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Scene.Runtime.Log.Error($"Catálogo de preguntas rechazado: {e.Message}");
        }
        Numbers = Scene.CreateObject("NumerosNuevos").AddComponent<NumerosNuevos>();
        Numbers.fc = Chart;
        Numbers.nivel = Plan.Name;
        Numbers.plantillas = [.. plantillas];
        Second = Scene.CreateObject(SegundaOportunidad.Nombre).AddComponent<SegundaOportunidad>();
        (Second.fc, Second.numeros) = (Chart, Numbers);
    }

    /// <summary>The second chance: the practice spots of the level's questions drawn anew.</summary>
    public SegundaOportunidad Second { get; private set; } = null!;

    /// <summary>How far before a question's marker its practice spot lies: the child walks back to it.</summary>
    public const float PracticeBack = 3.4f;

    // A question drawn anew gets a practice spot just before it, hidden until the question ends with an error.
    private void PracticeSpot(int number, float along)
    {
        if (!plantillas.Any(p => p.Numero == number))
            return;
        var at = At(along - PracticeBack);
        var spot = Volume("Practica_" + number, at, new Vector3(1.2f, 3f, HalfWidth * 2f));
        var puesto = spot.AddComponent<PuestoPractica>();
        (puesto.segunda, puesto.numero) = (Second, number);
        World.Block(Scene, "Baldosa de practica", new Vector3(0, -1.44f, 0), new Vector3(1.1f, 0.04f, 3f), Palette.Secondary, MeshShape.Cylinder, spot.transform);
        Tag(at + new Vector3(0, 2.2f, 0), SegundaOportunidad.Pregunta, Palette.Gold, 20, reach: 18f, shownWith: spot, rank: LabelRank.Enunciado);
        Second.puestos[number] = spot;
    }

    /// <summary>Today's value of a {name} of the level's templates (the numbers of a first play).</summary>
    public decimal Today(string name)
    {
        foreach (var p in plantillas)
            if (p.Hoy.TryGetValue(name, out var x))
                return x;
        throw new ArgumentException($"Ninguna pregunta de {Plan.Name} tiene el valor \"{name}\".", nameof(name));
    }

    /// <summary>
    /// Draws the figure <paramref name="figure"/> (its catalogue name) that shows a question's numbers: now
    /// with today's, and again, in place of the first drawing, whenever the level asks other numbers (a
    /// replay, a practice). <paramref name="draw"/> reads each number by its {name}.
    /// </summary>
    public void Follows(string figure, Action<Func<string, decimal>> draw)
    {
        var named = NamedFigure(figure);
        var made = Drawing(() => draw(Today));
        named.Poner(made);
        Numbers.figuras.Add(numbers =>
        {
            foreach (var go in made)
                Scene.Runtime.Destroy(go);
            made = Drawing(() => draw(numbers.Valor));
            LayOutLate(made);
            named.Poner(made);
        });
    }

    /// <summary>
    /// A figure that shows a question's numbers and appears when the player reaches <paramref name="along"/>,
    /// as <see cref="Reveal"/> makes it; drawn again it stays as shown or hidden as it was.
    /// </summary>
    public void RevealFollowing(string figure, float along, Func<Func<string, decimal>, GameObject> draw)
    {
        GameObject? shape = null;
        Ejercicio_1? spot = null;
        Follows(
            figure,
            n =>
            {
                var shown = shape != null && shape.activeSelf;
                shape = draw(n);
                shape.SetActive(shown);
                if (spot != null)
                    spot.figura = shape;
            }
        );
        spot = Reveal(along, shape!);
    }

    // What a drawing adds to the scene: the new objects whose parent is not new itself.
    private List<GameObject> Drawing(Action draw)
    {
        var before = new HashSet<GameObject>(Scene.AllObjects);
        draw();
        var made = Scene.AllObjects.Where(o => !before.Contains(o)).ToHashSet();
        return [.. made.Where(o => o.transform.parent == null || !made.Contains(o.transform.parent.gameObject))];
    }
}
