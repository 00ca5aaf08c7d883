using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Scenes.Catedral;
using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.platform;
using Aventura.Game.scenario;

namespace Aventura.Content.Scenes;

/// <summary>
/// The playground: a street of the town where each thing a level can hold stands once, in the order a
/// player meets them. The mission panel at the start and the mission board behind it; the tutorial
/// stripes; the gate that opens; the pages about polygons and the polygon board with its pieces; the
/// flashing figure; the book with the question cube; the hospital point, the bar chart and the dozen;
/// the bead helpers, the counting screen, the colour tiles and the shells; the question point that
/// travels to another level; the sound point, the help owl, the barrier and the bubbles; and last the
/// question whose right answer opens the exit.
/// </summary>
public static class PatioDeJuegosScene
{
    public const string Name = "Patio_de_juegos";

    private const float Length = 132f;
    private static readonly AreaPalette P = Palette.Plaza;

    public static void Build(Scene scene)
    {
        var level = Level.Begin(scene, new LevelPlan(Name, P, "Patio de juegos", Length));
        var s = new Stations(level);
        Sounds.Source(scene.CreateObject("SonidoRecoger"), Sounds.Recoger);
        Sounds.Source(scene.CreateObject("SonidoCorrecto"), Sounds.Correcto);
        Sounds.Source(scene.CreateObject("SonidoIncorrecto"), Sounds.Incorrecto);
        Sounds.Source(scene.CreateObject("SonidoPuerta"), Sounds.Puerta);

        s.MissionPanel(0f);
        level.Mission(GameScenes.Position(RetoPasosScene.Name), "Misión: el reto de los pasos", "Mantén pulsada la barra espaciadora para ir al reto.");
        s.TutorialStripes(3f);
        s.OpeningGate(13f);
        s.Pages(19f);
        s.PolygonBoard(25f);
        s.FlashingFigure(42f);
        s.BookAndCube(47f);
        s.TravelPoint(56f);
        s.Treasure(61f);
        s.HospitalPoint(67f);
        s.BarChart(72f);
        s.Dozen(79f);
        s.Beads(84f);
        s.CountingScreen(92f);
        s.Tiles(97f);
        s.Shells(101f);
        s.SoundPoint(110f);
        s.HelpOwl(114f);
        s.Barrier(118f);
        s.Bubbles(121f);
        s.LastQuestion(125f);
        level.Exit(129f);
    }

    /// <summary>The stations, each a short description of what stands there and what it does.</summary>
    private sealed class Stations(Level level)
    {
        private readonly Scene scene = level.Scene;
        private readonly Flowchart chart = level.Chart;

        private static Vector3 At(float along, float side = 0f) => Level.At(along, side);

        public void MissionPanel(float along)
        {
            var panel = Page("PanelMision", "Tu misión", "Recorre el patio y prueba todo lo que brilla. Camina con W o con la flecha ↑.", Anchors.Center(660f, 170f, 0f, -40f));
            panel.SetActive(true);
            // Off the street, where neither the player nor the pet walks out of it: the first exit would end it.
            level.Volume("Mision inicial", At(along, -Level.HalfWidth + 0.6f), new Vector3(1f, 3f, 1f)).AddComponent<muestra_mision>().entrada = panel;
        }

        public void TutorialStripes(float along)
        {
            // One tutorial over three stripes: the stripes' body tells it each time the player crosses one.
            var steps = new[]
            {
                scene.CreateObject("Inicio del tutorial"),
                Page("Paso 1", "Paso 1 de 2", "Gira con A y D, o con las flechas ← y →."),
                Page("Paso 2", "Paso 2 de 2", "Cada cosa que brilla hace algo distinto. ¡Acércate y descúbrelo!"),
                scene.CreateObject("Fin del tutorial"),
            };
            var tutorial = scene.CreateObject("Tutorial");
            var body = tutorial.AddComponent<Rigidbody>();
            (body.isKinematic, body.useGravity) = (true, false);
            var t = tutorial.AddComponent<Tutorial>();
            (t.nex_entramiento, t.fc) = (steps, chart);
            for (var i = 0; i < 3; i++)
            {
                var x = along + i * 3f;
                Stripe(tutorial.transform, x, i % 2 == 0 ? P.Accent : Palette.Secondary);
            }
        }

        private void Stripe(Transform owner, float x, Color color)
        {
            var stripe = level.Volume("Franja", At(x), new Vector3(0.8f, 3f, Level.HalfWidth * 2f));
            stripe.transform.SetParent(owner);
            World.Block(scene, "Pintura", At(x) + new Vector3(0, 0.05f, 0), new Vector3(0.6f, 0.03f, Level.HalfWidth * 2f - 0.4f), color);
        }

        public void OpeningGate(float along)
        {
            var bars = new GameObject[2];
            for (var k = 0; k < 2; k++)
            {
                var side = k == 0 ? -3f : 3f;
                bars[k] = World.Block(scene, k == 0 ? "Reja izquierda" : "Reja derecha", At(along + 1.6f, side) + new Vector3(0, 1.1f, 0), new Vector3(0.2f, 2.2f, 6f), Color.Hex("#3d3a40"), solid: true);
            }
            var gate = level.Volume("Reja", At(along), new Vector3(1.6f, 3f, Level.HalfWidth * 2f)).AddComponent<aBRIR>();
            (gate.a, gate.b) = (bars[0], bars[1]);
            level.Signpost(along - 1f, -4.8f, "Reja mágica");
        }

        public void Pages(float along)
        {
            Easel(At(along, 4.6f), P.Accent);
            var pages = level.Volume("Pizarra", At(along), new Vector3(2f, 3f, Level.HalfWidth * 2f)).AddComponent<Ejercicios>();
            pages.introducion = Page("Introduccion", "Los polígonos", "Un polígono es una figura plana y cerrada, hecha solo con lados rectos. Pulsa espacio.");
            pages.ejemplo = Page("Ejemplo", "Ejemplo", "El triángulo tiene 3 lados y el cuadrado tiene 4: los dos son polígonos. Pulsa espacio.");
            pages.ejemplo_2 = Page("Ejemplo 2", "Otro ejemplo", "El círculo no es un polígono: su borde es curvo y no tiene lados rectos. Pulsa espacio.");
            level.Tag(At(along, 4.6f) + new Vector3(0, 3f, 0), "Pizarra de los polígonos", Palette.Card);
        }

        // The pieces, their colours and whether each is a polygon, in the order the board counts them.
        private static readonly (string Name, Color Color, bool Polygon)[] Pieces =
        [
            ("triángulo", Color.Hex("#e76f51"), true),
            ("cuadrado", Color.Hex("#2a9d8f"), true),
            ("círculo", Color.Hex("#8d99ae"), false),
            ("rectángulo", Color.Hex("#f4a261"), true),
            ("rombo", Color.Hex("#9b5de5"), true),
            ("pentágono", Color.Hex("#00bbf9"), true),
            ("hexágono", Color.Hex("#f15bb5"), true),
            ("trapecio", Color.Hex("#80b918"), true),
        ];

        public void PolygonBoard(float along)
        {
            var boardAt = At(along + 7f, 5.2f);
            var board = World.Group(scene, "Tablero de polígonos", boardAt, 180f);
            World.Block(scene, "Tabla", new Vector3(0, 1.6f, 0), new Vector3(7.6f, 2.2f, 0.2f), Palette.Wood, parent: board, solid: true);
            var volume = level.Volume("Tablero", At(along), new Vector3(1.6f, 3f, Level.HalfWidth * 2f));
            Sounds.Source(volume, Sounds.Recoger);
            var problem = volume.AddComponent<Problema_2>();
            // The board's pages stay up once shown, so they are written on the board, not on the screen.
            problem.introducion = Hidden(level.Tag(boardAt + new Vector3(0, 4f, 0), "Toca los 7 polígonos del patio (pulsa espacio)", Palette.Card, 20));
            problem.ejemplo = Hidden(level.Tag(boardAt + new Vector3(0, 4f, 0), "¡Ojo! Una de las piezas no es un polígono", Ui.Tint(Palette.Primary, 0.6f), 20));
            problem.ejemplo_2 = scene.CreateObject("Tablero ejemplo 2");
            problem.clip = Sounds.Clip(Sounds.Recoger);
            // The board restarts its second clip in every frame once full; the pieces play the fanfare once.
            problem.clip_2 = null;
            problem.respuesta_correcto2 = scene.CreateObject("Tablero completo");
            problem.Ejercicio_2 = level.Tag(boardAt + new Vector3(0, 3.2f, 0), "Faltan polígonos", Palette.Card).gameObject;

            var slots = new List<GameObject>();
            var felicitar = Page("Felicitar", "¡Es un polígono!", "Muy bien: tiene lados rectos y es cerrado. Va al tablero.");
            var noFelicitar = Page("No felicitar", "No es un polígono", "El círculo tiene el borde curvo: no es un polígono.");
            var polygon = 0;
            for (var i = 0; i < Pieces.Length; i++)
            {
                var (name, color, isPolygon) = Pieces[i];
                var at = At(along + 2f + i * 1.6f, i % 2 == 0 ? -2.2f : 1.6f);
                var piece = level.Volume("Pieza " + name, at, new Vector3(1.2f, 3f, 1.2f));
                // The volume stands 1.5 above the ground; the face floats at 1.3.
                var shape = World.Group(scene, "Forma", new Vector3(0, -0.2f, 0), 90f, piece.transform);
                World.Block(scene, "Cara", Vector3.Zero, new Vector3(0.9f, 0.9f, 0.12f), color, isPolygon ? MeshShape.Cube : MeshShape.Cylinder, shape)
                    .transform.localEulerAngles = isPolygon ? Vector3.Zero : new Vector3(90f, 0, 0);
                var mark = World.Block(scene, "Marca", at + new Vector3(0, 0.05f, 0), new Vector3(1f, 0.03f, 1f), Ui.Tint(color, 0.5f), MeshShape.Cylinder);
                Owned(level.Tag(at + new Vector3(0, 2.3f, 0), name, Palette.Card, 18, reach: 14f), piece);
                Sounds.Source(piece, Sounds.Recoger);
                var p = piece.AddComponent<Poligono>();
                (p.felicitar, p.no_felicitar, p.scrip_problema, p.pasada) = (felicitar, noFelicitar, problem, mark);
                (p.clip_, p.clip_2, p.velocidad) = (Sounds.Clip(Sounds.Recoger), Sounds.Clip(Sounds.Correcto), 3);
                // The spinning face, not the volume, turns.
                p.rotacion = 2;
                shape.gameObject.AddComponent<Spin>().degreesPerSecond = 90f;
                if (!isPolygon)
                    continue;
                (p.no_es_poligono, p.numero_poligono, p.ejercicio2) = (1, polygon, 1);
                var slot = World.Block(scene, "Casilla " + name, new Vector3(-3f + polygon, 1.6f, -0.15f), new Vector3(0.7f, 0.7f, 0.06f), color, parent: board);
                slot.SetActive(false);
                slots.Add(slot);
                polygon++;
            }
            problem.piezas = [.. slots];
        }

        public void FlashingFigure(float along)
        {
            var figure = World.Group(scene, "Figura dorada", At(along, -4f));
            World.Block(scene, "Peana", new Vector3(0, 0.4f, 0), new Vector3(1f, 0.8f, 1f), Palette.Stone, MeshShape.Cylinder, figure, solid: true);
            World.Block(scene, "Rombo", new Vector3(0, 1.8f, 0), new Vector3(1.2f, 1.2f, 0.2f), Palette.Gold, parent: figure).transform.localEulerAngles = new Vector3(0, 90f, 45f);
            figure.gameObject.SetActive(false);
            var volume = level.Volume("Destello", At(along), new Vector3(1.4f, 3f, Level.HalfWidth * 2f));
            Sounds.Source(volume, Sounds.Correcto);
            var flash = volume.AddComponent<Ejercicio_1>();
            (flash.figura, flash.clip) = (figure.gameObject, Sounds.Clip(Sounds.Correcto));
        }

        public void BookAndCube(float along)
        {
            var cube = World.Group(scene, "Cubo de preguntas", At(along + 4f, -3.4f));
            World.Block(scene, "Cubo", new Vector3(0, 1.2f, 0), new Vector3(1.3f, 1.3f, 1.3f), Palette.Primary, parent: cube).AddComponent<Spin>().degreesPerSecond = 30f;
            var ask = level.Volume("Pregunta del cubo", At(along + 4f), new Vector3(1.6f, 3f, Level.HalfWidth * 2f));
            ask.transform.SetParent(cube);
            ask.AddComponent<pregunta_molino>().fc = chart;
            Owned(level.Tag(At(along + 4f, -3.4f) + new Vector3(0, 2.5f, 0), "Cubo de preguntas", Palette.Card), cube.gameObject);
            cube.gameObject.SetActive(false);

            var book = level.Volume("Libro", At(along), new Vector3(1.4f, 3f, Level.HalfWidth * 2f));
            var cover = World.Group(scene, "Tapas", new Vector3(0, -0.1f, 3.2f), 0f, book.transform);
            World.Block(scene, "Tapa", Vector3.Zero, new Vector3(0.9f, 1.2f, 0.16f), Color.Hex("#8c2f39"), parent: cover);
            World.Block(scene, "Hojas", new Vector3(0, 0, 0.1f), new Vector3(0.8f, 1.1f, 0.08f), Palette.Card, parent: cover);
            var libro = book.AddComponent<Libro>();
            libro.historias = Page("Historias", "Un cuento del libro", "La granjera Lucía cuida sus gallinas en tres corrales. Pulsa cualquier tecla para seguir.");
            libro.cubo_preguntas = cube.gameObject;
            libro.velocidad = 0;
            cover.gameObject.AddComponent<Spin>().degreesPerSecond = 60f;
        }

        public void TravelPoint(float along)
        {
            var sign = World.Group(scene, "Buzon", At(along, 4.4f));
            World.Block(scene, "Poste", new Vector3(0, 0.6f, 0), new Vector3(0.16f, 1.2f, 0.16f), Palette.DarkWood, parent: sign, solid: true);
            World.Block(scene, "Caja", new Vector3(0, 1.4f, 0), new Vector3(0.8f, 0.6f, 0.6f), Palette.Danger, parent: sign);
            var point = level.Volume("PuntoViaje", At(along, 4.4f), new Vector3(2.4f, 3f, 2.4f)).AddComponent<rotar_pregunta>();
            point.fc = chart;
            point.nivel = GameScenes.Position(CatedralMapa1Scene.Name);
            var loading = Ui.Rect(level.Hud, "ImagenCarga", Anchors.Fill(), Palette.Veil);
            var card = Ui.Panel(loading.transform, "Tarjeta", Anchors.Center(520f, 180f));
            Ui.Label(card.transform, "Texto", "Vamos a la catedral…", Anchors.Row(30f, 40f, 30f), 30, alignment: TextAnchor.MiddleCenter, bold: true);
            var bar = scene.CreateObject("Barra", card.transform).AddComponent<Slider>();
            Anchors.Row(100f, 28f, 40f).ApplyTo(bar);
            bar.showHandle = false;
            (point.imagen_carga, point.barra) = (loading.gameObject, bar);
            loading.gameObject.SetActive(false);
            level.Tag(At(along, 4.4f) + new Vector3(0, 2.2f, 0), "Buzón de viajes", Palette.Card);
        }

        public void Treasure(float along)
        {
            var chest = World.Group(scene, "Cofre", At(along + 1.5f, -4.6f), 90f);
            World.Block(scene, "Caja", new Vector3(0, 0.35f, 0), new Vector3(1.2f, 0.7f, 0.8f), Palette.Wood, parent: chest, solid: true);
            var lid = World.Group(scene, "Bisagra", new Vector3(0, 0.7f, -0.4f), 0f, chest);
            World.Block(scene, "Tapa", new Vector3(0, 0.08f, 0.4f), new Vector3(1.25f, 0.16f, 0.85f), Palette.DarkWood, parent: lid);
            World.Block(scene, "Oro", new Vector3(0, 0.72f, 0), new Vector3(0.9f, 0.12f, 0.5f), Palette.Gold, parent: chest);
            // The chest's lid lifts as soon as the chest is shown: its animator is on from the start.
            chest.gameObject.AddComponent<Animator>();
            var swing = lid.gameObject.AddComponent<MotionPose>();
            (swing.turn, swing.seconds) = (new Vector3(-70f, 0, 0), 0.8f);
            chest.gameObject.SetActive(false);

            var marker = level.Volume("Tesoro", At(along, -3f), new Vector3(2f, 3f, 3f));
            World.Block(scene, "Aro", At(along, -3f) + new Vector3(0, 0.05f, 0), new Vector3(1.6f, 0.04f, 1.6f), Palette.Gold, MeshShape.Cylinder);
            var once = marker.AddComponent<ONce>();
            (once.obj, once.fc, once.tipo) = (chest.gameObject, chart, "correcto");
            level.Tag(At(along, -3f) + new Vector3(0, 1.6f, 0), "Aquí hay un tesoro", Palette.Card, 18);

            var papaya = level.Volume("Papaya", At(along, 3f), new Vector3(2f, 3f, 3f));
            World.Block(scene, "Fruta", At(along, 3f) + new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.9f, 0.6f), Color.Hex("#f77f00"), MeshShape.Sphere);
            var fruit = papaya.AddComponent<tres_fundo>();
            (fruit.fc, fruit.tipo) = (chart, "papaya");
        }

        public void HospitalPoint(float along)
        {
            var nurse = Own("Flowcharts/Patio_de_juegos/hospital.yaml", "Flowchart hospital");
            World.HospitalBuilding(scene, At(along, 9.5f), Palette.Hospital, 180f);
            var point = level.Volume("Enfermeria", At(along), new Vector3(1.6f, 3f, Level.HalfWidth * 2f)).AddComponent<ejercicios_Hospital>();
            point.conversacion = nurse;
            level.Tag(At(along, 4.6f) + new Vector3(0, 1.8f, 0), "Enfermería", Ui.Tint(Palette.Hospital.Accent, 0.5f));
        }

        public void BarChart(float along)
        {
            var chartOfVisits = Own("Flowcharts/Patio_de_juegos/grafico.yaml", "Flowchart grafico");
            Clinic.BarChart(scene, "Grafico de visitas", At(along + 1f, 4.8f), 180f, [("niñas", 14), ("niños", 11)], 5, 15, (p, t) => level.Tag(p, t, Palette.Card, 16, reach: 16f), "Visitas del lunes");
            var counts = level.Volume("Grafico", At(along), new Vector3(1.6f, 3f, Level.HalfWidth * 2f)).AddComponent<Grafico_barras>();
            counts.flowchart_ = chartOfVisits;
            counts.texto_mujer = Number(At(along + 1.8f, 3.6f) + new Vector3(0, 0.6f, 0), "Niñas: ?");
            counts.texto_varon = Number(At(along + 0.2f, 3.6f) + new Vector3(0, 0.6f, 0), "Niños: ?");
        }

        public void Dozen(float along)
        {
            var dozen = Own("Flowcharts/Patio_de_juegos/docena.yaml", "Flowchart docena");
            var box = World.Group(scene, "Caja de huevos", At(along, -4f) + new Vector3(0, 1.4f, 0));
            World.Block(scene, "Caja", Vector3.Zero, new Vector3(1.4f, 0.3f, 0.5f), Color.Hex("#c9a66b"), parent: box);
            for (var i = 0; i < 12; i++)
                World.Block(scene, "Huevo", new Vector3(-0.55f + (i % 6) * 0.22f, 0.2f, i < 6 ? -0.11f : 0.11f), new Vector3(0.17f, 0.22f, 0.17f), Palette.Card, MeshShape.Sphere, box);
            var point = level.Volume("Docena", At(along), new Vector3(1.6f, 3f, Level.HalfWidth * 2f)).AddComponent<medician>();
            (point.flowchart_, point.rotar_pregunta, point.velocidad) = (dozen, box, 1);
            point.texto_docena = Number(At(along, -4f) + new Vector3(0, 2.4f, 0), "?");
        }

        public void Beads(float along)
        {
            var panel = Ui.Panel(level.Hud, "Collar", Anchors.At(0f, 1f, 300f, 70f, 20f, -20f), radius: 18f);
            Ui.Label(panel.transform, "Titulo", "Cuentas del collar:", Anchors.Fill(20f, 0f, 70f, 4f), 22, Palette.SoftInk);
            var count = Ui.Label(panel.transform, "Numero", "0", Anchors.At(1f, 0.5f, 60f, 50f, -14f, 0f), 30, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
            for (var i = 0; i < 3; i++)
            {
                var at = At(along + i * 2.2f, i - 1f);
                var bead = level.Volume("Cuenta", at + new Vector3(0, 0.4f, 0), new Vector3(1.2f, 2f, 1.2f));
                World.Block(scene, "Perla", new Vector3(0, 0.3f, 0), new Vector3(0.7f, 0.7f, 0.7f), i % 2 == 0 ? Palette.Secondary : Palette.Primary, MeshShape.Sphere, bead.transform);
                World.Block(scene, "Hilo", Vector3.Zero, new Vector3(0.9f, 0.06f, 0.06f), Palette.Ink, parent: bead.transform);
                var helper = bead.AddComponent<molino_ayuda>();
                (helper.fc, helper.tipo_dato, helper.tex_0, helper.velocidad) = (chart, "collar_huyruro", count, 3);
            }
        }

        public void CountingScreen(float along)
        {
            var screen = World.Group(scene, "Pantalla", At(along, 4.4f) + new Vector3(0, 1.6f, 0));
            World.Block(scene, "Marco", Vector3.Zero, new Vector3(1.6f, 1.1f, 0.12f), Palette.Ink, parent: screen);
            World.Block(scene, "Luz", new Vector3(0, 0, 0.07f), new Vector3(1.4f, 0.9f, 0.02f), Color.Hex("#9bf6ff"), parent: screen);
            var sums = level.Volume("Contador", At(along), new Vector3(1.6f, 3f, Level.HalfWidth * 2f)).AddComponent<pantalla_sumas>();
            (sums.rotar_pregunta, sums.fc, sums.tipo_objeto, sums.velocidad) = (screen, chart, 0, 2);
            sums.texto = Number(At(along, 4.4f) + new Vector3(0, 2.7f, 0), "Visitas: 0");
        }

        public void Tiles(float along)
        {
            level.Signpost(along - 2.5f, -5.2f, "Pisa las baldosas");
            for (var c = 0; c < 5; c++)
            {
                var tile = World.Block(scene, "Baldosa", At(along, -4.8f + c * 2.4f) + new Vector3(0, 0.06f, 0), new Vector3(2f, 0.06f, 2f), Palette.Stone);
                var box = tile.AddComponent<BoxCollider>();
                (box.isTrigger, box.size, box.center) = (true, new Vector3(1f, 40f, 1f), new Vector3(0, 20f, 0));
                // The last two lie hidden until stepped on.
                tile.GetComponent<MeshRenderer>()!.enabled = c < 3;
                var p = tile.AddComponent<p_4>();
                (p.color, p.fc) = (c, chart);
            }
        }

        public void Shells(float along)
        {
            var row = scene.CreateObject("Fila de conchas").AddComponent<Todo>();
            var panel = Ui.Panel(level.Hud, "Conchas", Anchors.At(1f, 1f, 330f, 70f, -20f, -20f), radius: 18f);
            Ui.Label(panel.transform, "Titulo", "Grupos de 4:", Anchors.Fill(18f, 0f, 180f, 4f), 20, Palette.SoftInk);
            var labels = new Text[4];
            for (var i = 0; i < 4; i++)
                labels[i] = Ui.Label(panel.transform, "Cuenta " + i, "0", Anchors.At(1f, 0.5f, 36f, 44f, -16f - (3 - i) * 40f, 0f), 26, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
            for (var i = 0; i < 8; i++)
            {
                var at = At(along + i * 1.1f, i % 2 == 0 ? -1.4f : 1.4f);
                var shell = level.Volume("Concha", at, new Vector3(0.9f, 2f, 0.9f));
                World.Block(scene, "Caracola", new Vector3(0, -0.75f, 0), new Vector3(0.5f, 0.35f, 0.5f), Color.Hex("#ffd6a5"), MeshShape.Sphere, shell.transform);
                var p = shell.AddComponent<Pregunta_9>();
                (p.fc, p.tex_0, p.scrip) = (chart, labels, row);
            }
        }

        public void SoundPoint(float along)
        {
            var hedge = World.Block(scene, "Seto", At(along + 2.2f) + new Vector3(0, 0.8f, 0), new Vector3(0.6f, 1.6f, Level.HalfWidth * 2f), P.Foliage, solid: true);
            var arrow = level.Tag(At(along + 2.2f, 0) + new Vector3(0, 2.4f, 0), "¡Por aquí a la salida!", Ui.Tint(Palette.Secondary, 0.5f)).gameObject;
            arrow.SetActive(false);
            var bell = World.Group(scene, "Campana", At(along, -4.6f));
            World.Block(scene, "Poste", new Vector3(0, 1f, 0), new Vector3(0.14f, 2f, 0.14f), Palette.Ink, parent: bell, solid: true);
            World.Block(scene, "Bronce", new Vector3(0, 2.1f, 0), new Vector3(0.6f, 0.6f, 0.6f), Palette.Gold, MeshShape.Cone, bell);
            var volume = level.Volume("Punto de sonido", At(along), new Vector3(2.4f, 3f, Level.HalfWidth * 2f));
            Sounds.Source(volume, Sounds.Correcto);
            var point = volume.AddComponent<Sonido>();
            (point.clip, point.siguiente_nivel, point.eliminar) = (Sounds.Clip(Sounds.Correcto), arrow, hedge);
        }

        public void HelpOwl(float along)
        {
            var owl = World.Group(scene, "Buho", At(along, 4.6f));
            World.Block(scene, "Rama", new Vector3(0, 1.2f, 0), new Vector3(0.16f, 2.4f, 0.16f), Palette.DarkWood, parent: owl, solid: true);
            World.Block(scene, "Cuerpo", new Vector3(0, 2.6f, 0), new Vector3(0.6f, 0.8f, 0.5f), Color.Hex("#a47148"), MeshShape.Sphere, owl);
            World.Block(scene, "Ojos", new Vector3(0, 2.8f, -0.24f), new Vector3(0.4f, 0.16f, 0.05f), Palette.Gold, parent: owl);
            level.Volume("Ayuda", At(along), new Vector3(1.4f, 3f, Level.HalfWidth * 2f)).AddComponent<Dejar_pasar>().fc = chart;
            level.Tag(At(along, 4.6f) + new Vector3(0, 3.4f, 0), "Búho Sabio", Palette.Card, 18);
        }

        public void Barrier(float along)
        {
            World.Block(scene, "MuroBarrera", At(along + 0.6f) + new Vector3(0, 0.7f, 0), new Vector3(0.3f, 1.4f, Level.HalfWidth * 2f), Palette.Danger, solid: true);
            var barrier = level.Volume("Barrera", At(along), new Vector3(1f, 3f, Level.HalfWidth * 2f));
            var body = barrier.AddComponent<Rigidbody>();
            (body.isKinematic, body.useGravity) = (true, false);
            barrier.AddComponent<Liberar>();
            barrier.AddComponent<dejar_pasar>().fc = chart;
            for (var z = -5f; z <= 5f; z += 2.5f)
                World.Block(scene, "Franja", new Vector3(0.35f, -0.3f, z), new Vector3(0.1f, 0.5f, 1.2f), Palette.Card, parent: barrier.transform);
        }

        public void Bubbles(float along)
        {
            for (var i = 0; i < 3; i++)
            {
                var at = At(along, -2.5f + i * 2.5f);
                var bubble = level.Volume("Burbuja", at, new Vector3(1f, 3f, 1f));
                World.Block(scene, "Pompa", new Vector3(0, 0.2f, 0), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.7f, 0.9f, 1f, 0.55f), MeshShape.Sphere, bubble.transform);
                bubble.AddComponent<eliminarse>();
            }
        }

        public void LastQuestion(float along)
        {
            var exit = Own("Flowcharts/Patio_de_juegos/salida.yaml", "Flowchart salida");
            level.Signpost(along - 2.4f, -5.2f, "¿Cuánto es 6 × 7?");
            foreach (var (text, side, right) in new[] { ("36", 4f, false), ("42", 0f, true), ("48", -4f, false) })
            {
                var answer = level.Volume("Respuesta " + text, At(along, side), new Vector3(2.6f, 3f, 3.4f));
                World.Block(scene, "Placa", new Vector3(0, -1.44f, 0), new Vector3(2.4f, 0.06f, 3.2f), Palette.Card, parent: answer.transform);
                Owned(level.Tag(At(along, side) + new Vector3(0, 1f, 0), text, Palette.Card, 30, reach: 20f), answer);
                var r = answer.AddComponent<respuesta>();
                r.fc = exit;
                if (right)
                    r.tipo_Dato = "correcto";
            }
        }

        /// <summary>A flowchart of its own for a station whose blocks share names with the level's.</summary>
        private Flowchart Own(string file, string name)
        {
            var fc = scene.CreateObject(name).AddComponent<Flowchart>();
            fc.file = file;
            return fc;
        }

        /// <summary>A card of the screen, hidden, for a component to show.</summary>
        private GameObject Page(string name, string title, string text, Anchors? at = null)
        {
            var card = Ui.Panel(level.Hud, name, at ?? Anchors.At(0.5f, 0f, 660f, 150f, 0f, 110f));
            card.gameObject.AddComponent<GiveWay>();
            Ui.Label(card.transform, "Titulo", title, Anchors.Row(16f, 38f, 24f), 28, alignment: TextAnchor.MiddleCenter, bold: true);
            Ui.Label(card.transform, "Texto", text, Anchors.Row(58f, 80f, 28f), 22, Palette.SoftInk, TextAnchor.MiddleCenter);
            card.gameObject.SetActive(false);
            return card.gameObject;
        }

        private static GameObject Hidden(Image label)
        {
            label.gameObject.SetActive(false);
            return label.gameObject;
        }

        /// <summary>A label that is seen only while its owner is in the level.</summary>
        private static void Owned(Image label, GameObject owner) => label.GetComponent<WorldLabel>()!.si = owner;

        /// <summary>A number over a point of the level that a component writes into.</summary>
        private Text Number(Vector3 point, string text) => level.Tag(point, text, Palette.Card, 24, reach: 24f).GetComponentInChildren<Text>()!;

        private void Easel(Vector3 at, Color frame)
        {
            var easel = World.Group(scene, "Caballete", at, 180f);
            foreach (var x in new[] { -0.9f, 0.9f })
                World.Block(scene, "Pata", new Vector3(x, 1f, 0), new Vector3(0.12f, 2f, 0.12f), Palette.DarkWood, parent: easel, solid: true);
            World.Block(scene, "Pizarra", new Vector3(0, 1.6f, 0), new Vector3(2.2f, 1.4f, 0.1f), Color.Hex("#2f4f3f"), parent: easel);
            World.Block(scene, "Marco", new Vector3(0, 1.6f, -0.02f), new Vector3(2.4f, 1.6f, 0.06f), frame, parent: easel);
        }
    }
}
