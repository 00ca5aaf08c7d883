using Aventura.Engine;
using Aventura.Engine.Gui;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Game.puzzles;

/// <summary>
/// Beside the loop puzzle's slots: the program being walked, unrolled into its steps ("Paso 3 de 8") with
/// the step under way lit and each loop's rounds bracketed under the steps they repeat, so that two rounds
/// of three steps read as six. It also says on screen what the puzzle only writes to the log: a program
/// thrown away, and a return to the start. It reads the puzzle and changes nothing in it.
/// </summary>
public class VistaPrograma : Component
{
    public Bucle? puzzle;

    /// <summary>Steps shown at once; a longer walk scrolls with the step under way.</summary>
    public int celdas = 20;

    /// <summary>How far from the bottom of the screen the view's lower edge sits, in pixels.</summary>
    public float margen_inferior = 116f;

    public float segundos_aviso = 3.5f;

    /// <summary>Panels the view must not cover (the last goal's, the pause): it is not drawn while one of them shows.</summary>
    public GameObject[] ocultar_con = [];

    private const float Cell = 40f;
    private const float Gap = 4f;
    private const float RowHeight = 22f;

    private static readonly Color Ink = Color.Hex("#2b2d42");
    private static readonly Color Paper = new(1f, 0.98f, 0.94f, 0.94f);
    private static readonly Color Lit = Color.Hex("#f6c945");
    private static readonly Color Warning = new(0.62f, 0.16f, 0.14f, 0.94f);

    private readonly List<UnrolledProgram.Cell> cells = [];
    private readonly List<UnrolledProgram.Round> rounds = [];
    private UnrolledProgram? program;
    private int seenRuns;
    private int seenRejections;
    private int seenReturns;
    private string? notice;
    private float noticeUntil;
    private bool returning;
    private int runsAtReturn;

    /// <summary>The line over the steps: where the walk is, or what to do before one.</summary>
    public string Titulo { get; private set; } = "";

    /// <summary>The warning on screen now, if any.</summary>
    public string? Aviso => notice;

    internal IReadOnlyList<UnrolledProgram.Cell> Cells => cells;

    internal IReadOnlyList<UnrolledProgram.Round> Rounds => rounds;

    public static string PasoDe(long step, long of) => $"Paso {step} de {of}";

    protected override void Update()
    {
        if (puzzle == null)
            return;
        if (puzzle.Corridas != seenRuns)
        {
            seenRuns = puzzle.Corridas;
            program = new UnrolledProgram(puzzle.ProgramaEnCurso);
        }
        if (puzzle.Rechazos != seenRejections)
        {
            seenRejections = puzzle.Rechazos;
            Notify("Cada { necesita su }. Tu programa no se pudo recorrer: escríbelo otra vez.");
        }
        if (puzzle.Vueltas != seenReturns)
        {
            seenReturns = puzzle.Vueltas;
            Notify("¡Chocaste! Vuelves al comienzo de esta parte. Prueba otro programa.");
            returning = true;
        }
        if (notice != null && Time.time >= noticeUntil)
            notice = null;
        // A new run is a new try.
        if (returning && (notice == null || puzzle.Corridas != runsAtReturn))
            returning = false;
        if (!returning)
            runsAtReturn = puzzle.Corridas;
        Layout();
    }

    /// <summary>True when the character walking the program is drawn under this rectangle of the screen.</summary>
    private bool Covers(Rect box)
    {
        if (Runtime.MainCamera is not { } camera)
            return false;
        foreach (var height in new[] { 0.2f, 1f, 1.7f })
        {
            var p = camera.WorldToScreenPoint(puzzle!.transform.position + new System.Numerics.Vector3(0f, height, 0f));
            if (p.Z > 0f && box.Contains(p.X, p.Y))
                return true;
        }
        return false;
    }

    private void Notify(string text)
    {
        notice = text;
        noticeUntil = Time.time + segundos_aviso;
    }

    private void Layout()
    {
        if (program == null || program.Length == 0 || puzzle!.PasosTotales == 0)
        {
            Titulo = program == null ? "Escribe tu programa y pulsa Espacio para recorrerlo." : "Tu programa no tenía pasos.";
            cells.Clear();
            rounds.Clear();
            return;
        }
        var done = puzzle.PasosDados;
        var total = program.Length;
        // After a crash the walk did not go through, whatever steps were counted: the title says so with the notice.
        Titulo = returning ? "Vuelves al comienzo de esta parte" : done >= total ? $"¡Recorrido! {total} pasos de {total}" : PasoDe(done + 1, total);
        var first = Math.Clamp(done - celdas / 3, 0, Math.Max(0, total - celdas));
        program.Window(first, celdas, cells, rounds);
    }

    protected override void OnGUI()
    {
        if (puzzle == null || !puzzle.IsActiveAndEnabled || Covered.By(ocultar_con))
            return;
        var gui = Runtime.Gui;
        var depth = 0;
        foreach (var r in rounds)
            depth = Math.Max(depth, r.Depth + 1);
        // As wide as the steps it shows, and never too narrow for its title.
        var shown = Math.Clamp(cells.Count, 12, celdas);
        var width = shown * (Cell + Gap) - Gap + 32f;
        var height = cells.Count > 0 ? 52f + Cell + 10f + depth * RowHeight + 8f : 48f;
        var x = (gui.screenWidth - width) / 2f;
        var y = gui.screenHeight - margen_inferior - height;
        var box = new Rect(x, y, width, height);
        // Over the character (on the stairs, seen from the section's fixed camera) the card lets her show through.
        gui.Box(box, null, Fill(Covers(box) ? Paper with { a = 0.45f } : Paper, 14f));
        gui.Label(new Rect(x + 16f, y + 10f, width - 32f, 30f), Titulo, Text(20, Ink, TextAnchor.UpperLeft, bold: true));
        if (notice != null)
        {
            var noticeRect = new Rect(x, y - 62f, width, 52f);
            gui.Box(noticeRect, null, Fill(Warning, 12f));
            gui.Label(noticeRect, notice, Text(20, Color.White, TextAnchor.MiddleCenter, bold: true));
        }
        if (cells.Count == 0)
            return;
        var first = cells[0].Index;
        var top = y + 48f;
        float Left(long index) => x + 16f + (index - first) * (Cell + Gap);
        var walking = puzzle.PasosDados;
        foreach (var c in cells)
        {
            var r = new Rect(Left(c.Index), top, Cell, Cell);
            var here = c.Index == walking;
            if (here)
            {
                // Lit by a thick frame and a raised place, not only by its colour.
                gui.Box(new Rect(r.x - 4f, r.y - 6f, r.width + 8f, r.height + 8f), null, Fill(Ink, 8f));
                gui.Box(new Rect(r.x - 1f, r.y - 3f, r.width + 2f, r.height + 2f), null, Fill(Lit, 6f));
                r = r with { y = r.y - 2f };
            }
            else
                gui.Box(r, null, Fill(new Color(0.9f, 0.88f, 0.84f, c.Index < walking ? 0.5f : 1f), 6f));
            if (Picture(c.Step) is { } sprite)
            {
                gui.color = new Color(1f, 1f, 1f, c.Index < walking ? 0.35f : 1f);
                gui.DrawTexture(new Rect(r.x + 3f, r.y + 3f, r.width - 6f, r.height - 6f), sprite);
                gui.color = Color.White;
            }
        }
        foreach (var round in rounds)
        {
            var left = Left(round.First) + 2f;
            var right = Left(round.Last) + Cell - 2f;
            var row = top + Cell + 10f + round.Depth * RowHeight;
            gui.Box(new Rect(left, row, right - left, 3f), null, Fill(Ink, 1f));
            gui.Box(new Rect(left, row - 5f, 3f, 8f), null, Fill(Ink, 1f));
            gui.Box(new Rect(right - 3f, row - 5f, 3f, 8f), null, Fill(Ink, 1f));
            var span = right - left;
            var label = span >= 3 * Cell ? $"vuelta {round.Number} de {round.Of}" : $"{round.Number}/{round.Of}";
            gui.Label(new Rect(left, row + 2f, span, 18f), label, Text(13, Ink, TextAnchor.UpperCenter, bold: false));
        }
    }

    private Sprite? Picture(Bucle.Pair step) => puzzle!.PictureOf(step, puzzle.RumboEnCurso);

    private static GuiStyle Fill(Color background, float radius) => new() { background = background, cornerRadius = radius };

    private static GuiStyle Text(int size, Color color, TextAnchor alignment, bool bold) =>
        new()
        {
            fontSize = size,
            textColor = color,
            alignment = alignment,
            bold = bold,
            wordWrap = true,
        };
}
