/*
 * Checks how JsonRecords writes plain objects with public fields as JSON and reads them back. The
 * nested classes are the record shapes under test: one with a constructor that takes parameters,
 * one with default values and a nested list, and one that inherits. Writing is compared as exact
 * text. Reading is all or nothing: good text fills the members it names, while bad text leaves the
 * target untouched and adds an error to the log that the tests then inspect.
 */
using Aventura.Engine.Logging;
using Aventura.Engine.Net;
using Microsoft.Extensions.Logging.Abstractions;

namespace Aventura.Engine.Tests.Net;

public sealed class JsonRecordsTests
{
    private readonly GameLog log = new(NullLogger.Instance);
    private readonly JsonRecords json;

    public JsonRecordsTests() => json = new JsonRecords(log);

    /// <summary>
    /// It has no parameterless constructor, so a reader must be able to make one without arguments
    /// of its own to pass. Unset, its members are 0, null and null.
    /// </summary>
    public sealed class LoginResponse
    {
        public int id;
        public string? name;
        public string? state;

        public LoginResponse(int id, string? name, string? state)
        {
            this.id = id;
            this.name = name;
            this.state = state;
        }
    }

    public sealed class Pregunta
    {
        public string? nombre;
        public int errores;

        public Pregunta(string nombre, int errores)
        {
            this.nombre = nombre;
            this.errores = errores;
        }
    }

    /// <summary>
    /// The defaults are chosen to be recognisable: 3 is not what an unset int holds and the list is
    /// not null, so a test can tell whether the initialisers ran.
    /// </summary>
    public sealed class ListaPreguntas
    {
        public List<Pregunta> preguntas = new();
        public int vidas = 3;
    }

    public class Avance
    {
        public int id_student;
        public int num_puertas;
    }

    public sealed class AvanceConNota : Avance
    {
        public string nota = "";
        /// <summary>
        /// A property without a setter, written after the fields: with num_puertas = 4 the JSON
        /// carries 8.
        /// </summary>
        public int Calculada => num_puertas * 2;
    }

    public static TheoryData<object, string> Written =>
        new()
        {
            { new LoginResponse(7, "Ana", "activo"), """{"id":7,"name":"Ana","state":"activo"}""" },
            { new LoginResponse(7, null, null), """{"id":7,"name":null,"state":null}""" },
            {
                new ListaPreguntas { preguntas = { new("Pregunta_1", 2), new("Pregunta_2", 0) } },
                """{"preguntas":[{"nombre":"Pregunta_1","errores":2},{"nombre":"Pregunta_2","errores":0}],"vidas":3}"""
            },
            {
                new AvanceConNota { id_student = 1, num_puertas = 4, nota = "¿Ñandú? <b>" },
                """{"id_student":1,"num_puertas":4,"nota":"¿Ñandú? \u003Cb\u003E","Calculada":8}"""
            },
        };

    [Theory]
    [MemberData(nameof(Written))]
    public void A_record_is_written_compact_with_its_fields_in_declaration_order(object record, string expected) =>
        Assert.Equal(expected, json.ToJson(record));

    [Fact]
    public void A_record_with_only_a_constructor_with_parameters_is_read()
    {
        // The member extra has no field to go to; it is skipped, and the empty log at the end
        // shows that this is not reported.
        var r = json.FromJson<LoginResponse>("""{"id":12,"name":"Luis","state":"ok","extra":[1]}""");
        Assert.Equal((12, "Luis", "ok"), (r.id, r.name, r.state));

        var lista = json.FromJson<ListaPreguntas>("""{"preguntas":[{"nombre":"Pregunta_9","errores":1}]}""");
        var p = Assert.Single(lista.preguntas);
        Assert.Equal(("Pregunta_9", 1), (p.nombre, p.errores));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_missing_member_keeps_its_default()
    {
        var lista = json.FromJson<ListaPreguntas>("""{"vidas":1}""");
        Assert.NotNull(lista.preguntas);
        Assert.Empty(lista.preguntas);

        // Overwriting works on an object already in use, so members absent from the text keep
        // their current values and not the defaults of the type.
        var existing = new LoginResponse(5, "Ana", "activo");
        json.FromJsonOverwrite("""{"state":"bloqueado"}""", existing);
        Assert.Equal((5, "Ana", "bloqueado"), (existing.id, existing.name, existing.state));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Covers no text, plain text, JSON cut short, valid JSON that is not an object, and objects
    /// with a member of the wrong type. 99999999999 is a valid number but exceeds the int maximum
    /// of 2147483647. In that row the good name comes first, so a reader that sets members as it
    /// goes would be caught.
    /// </summary>
    public static TheoryData<string?> BadTexts =>
        new()
        {
            null,
            "",
            "error en la conexión",
            "no-game",
            """{"id":5,""",
            "[1,2,3]",
            "null",
            "42",
            """{"id":"cinco","name":"Ana"}""",
            """{"name":"Ana","id":99999999999}""",
            """{"name":["Ana"]}""",
        };

    /// <summary>
    /// The fault lies one or two levels down: an object instead of a list, a number instead of a
    /// record, and a word in a record's int field. In the last, vidas is valid and comes first, yet
    /// must not be applied.
    /// </summary>
    public static TheoryData<string> BadLists =>
        new()
        {
            """{"preguntas":{}}""",
            """{"preguntas":[1]}""",
            """{"vidas":1,"preguntas":[{"nombre":"Pregunta_1","errores":"dos"}]}""",
        };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Text_that_is_not_a_record_leaves_the_defaults_and_is_logged(string? text)
    {
        // Even null text gives back a usable object, not null or an exception, so callers can read
        // its members straight away.
        var read = json.FromJson<LoginResponse>(text);
        Assert.Equal((0, null, null), (read.id, read.name, read.state));

        // All or nothing: even the members that would fit are not set.
        var existing = new LoginResponse(5, "Eva", "activo");
        json.FromJsonOverwrite(text, existing);
        Assert.Equal((5, "Eva", "activo"), (existing.id, existing.name, existing.state));

        // One error for each of the two calls above, naming the record type that could not be
        // read.
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Equal(LogLevelKind.Error, l.Level));
        Assert.Contains("JSON no válido para LoginResponse", log.Lines[0].Text);
    }

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_nested_list_of_the_wrong_shape_leaves_the_whole_record_with_its_defaults(string text)
    {
        var lista = json.FromJson<ListaPreguntas>(text);
        // 3 is the initialiser's value. A 1 here would mean the good part of the text was applied
        // before the bad part was found.
        Assert.Equal(3, lista.vidas);
        Assert.Empty(lista.preguntas);
        Assert.Contains("JSON no válido para ListaPreguntas", Assert.Single(log.Lines).Text);
    }
}
