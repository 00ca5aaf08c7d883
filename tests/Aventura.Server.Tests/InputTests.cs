/*
 * Sends faulty, oversized and hostile requests to a server of its own and checks both the answer
 * and what was stored. xUnit makes a new instance for each row of data, so InitializeAsync gives
 * each case an empty database, one student, Ana, and a client signed in as her. Tests of refused
 * bodies then ask the store for her uploads and expect none. Cases where even reading the body
 * must fail use an anonymous client, and the last test follows the order in which levels may be
 * recorded.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

/// <summary>Bad, oversized and hostile input from a signed-in student: refused with a 4xx and nothing kept.</summary>
public sealed class InputTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync before each case; no case sees another's data.
    /// </summary>
    Backend backend = null!;
    ServerHost server = null!;
    GameClient game = null!;
    int ana;

    public async Task InitializeAsync()
    {
        // CreateAsync can return null, but the tests count on "sqlite" being available.
        backend = (await Backend.CreateAsync("sqlite"))!;
        server = await backend.StartServerAsync();
        // Ana has to be the first student added: the rows of data write her id as a literal 1.
        ana = await server.AddStudentAsync("Ana", "secreto");
        game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");
    }

    /// <summary>
    /// Taken down in the reverse order of creation: the client, then the server it talks to, then
    /// the storage under both.
    /// </summary>
    public async Task DisposeAsync()
    {
        game.Dispose();
        await server.DisposeAsync();
        await backend.DisposeAsync();
    }

    const string Form = "application/x-www-form-urlencoded";
    const string Json = "application/json";
    /// <summary>
    /// 257 letters, used in rows that expect a shop list or a user name of this length to be
    /// refused.
    /// </summary>
    static readonly string Long = new('a', 257);

    // Student 1 is the signed-in student, so the only fault in each row is the one it names.
    public static TheoryData<string, string, string, string, HttpStatusCode> Malformed => new()
    {
        { "POST", "/endpoint", Form, "idP=1&idQ=abc&Counter=1", HttpStatusCode.BadRequest },
        { "POST", "/endpoint", Form, "idP=1&Counter=1", HttpStatusCode.BadRequest },
        { "POST", "/endpoint", Form, "idP=1&idQ=1&Counter=99999999999", HttpStatusCode.BadRequest },
        { "POST", "/endpoint", Form, "idP=1.0&idQ=1&Counter=1", HttpStatusCode.BadRequest },
        { "POST", "/endpoint", Form, "idP=%201&idQ=1&Counter=1", HttpStatusCode.BadRequest },
        { "POST", "/endpoint", Form, "idP=1&idP=2&idQ=1&Counter=1", HttpStatusCode.BadRequest },
        { "POST", "/endpoint", Form, "", HttpStatusCode.BadRequest },
        { "POST", "/endpoint", Json, "{\"idP\":1,\"idQ\":1,\"Counter\":1}", HttpStatusCode.UnsupportedMediaType },
        { "POST", "/endpoint/estrellas", Form, "userID=1&estrellas=3,x,0,1", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/monedas", Form, "userID=1", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/tienda", Form, "userID=1&tienda=0,,1,", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/tienda", Form, $"userID=1&tienda={Long}", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/login", Form, "username=Ana", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/login", Form, $"username={Long}&pass=x", HttpStatusCode.BadRequest },
        { "POST", "/Zendari/datos.php", Form, "Monedas=8", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "{\"intents\":0,\"coins\":0,\"nivelId\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "{\"intents\":\"0\",\"coins\":0,\"nivelId\":1,\"studentId\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "{\"intents\":0.5,\"coins\":0,\"nivelId\":1,\"studentId\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "{\"intents\":0,\"coins\":0,\"nivelId\":1,\"studentId\":1,\"studentId\":2}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "[0,0,1,1]", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "null", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "intents=0", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "", HttpStatusCode.BadRequest },
        { "PUT", "/v1/avance", Json, "{\"id_student\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/intentos", Json, "{\"preguntas\":[1]}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/intentos", Json, "{\"id_student\":\"1\"}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/progreso", Json, "[{\"id_student\":1}]", HttpStatusCode.BadRequest },
        { "GET", "/v1/student_nivel/abc", Json, "", HttpStatusCode.BadRequest },
        { "GET", "/v1/student_nivel/1%20", Json, "", HttpStatusCode.BadRequest },
        // Figures out of the ranges the game keeps to.
        { "POST", "/endpoint", Form, "idP=1&idQ=49&Counter=1", HttpStatusCode.BadRequest },
        { "POST", "/endpoint", Form, "idP=1&idQ=-1&Counter=1", HttpStatusCode.BadRequest },
        { "POST", "/endpoint", Form, "idP=1&idQ=3&Counter=-5", HttpStatusCode.BadRequest },
        { "POST", "/endpoint", Form, "idP=1&idQ=3&Counter=0", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/estrellas", Form, "userID=1&estrellas=999999,0,0,0", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/estrellas", Form, "userID=1&estrellas=1,2,3", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/estrellas", Form, "userID=1&estrellas=1,2,3,0,", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/monedas", Form, "userID=1&monedas=-4,0,0,0", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/monedas", Form, "userID=1&monedas=1,2,3,4,5", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/tienda", Form, "userID=1&tienda=0,1,2,", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/tienda", Form, "userID=1&tienda=0,1", HttpStatusCode.BadRequest },
        { "POST", "/endpoint/tienda", Form, "userID=1&tienda=" + string.Concat(Enumerable.Repeat("1,", 65)), HttpStatusCode.BadRequest },
        { "POST", "/Zendari/datos.php", Form, "Monedas=-8&Intentos=8", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "{\"intents\":0,\"coins\":0,\"nivelId\":-7,\"studentId\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "{\"intents\":0,\"coins\":0,\"nivelId\":999999,\"studentId\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "{\"intents\":0,\"coins\":0,\"nivelId\":2,\"studentId\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "{\"intents\":0,\"coins\":-3,\"nivelId\":1,\"studentId\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/student_nivel", Json, "{\"intents\":-1,\"coins\":0,\"nivelId\":1,\"studentId\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/avance", Json, "{\"id_student\":1,\"num_puertas\":-1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/avance", Json, "{\"id_student\":1,\"num_puertas\":4,\"extra\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/intentos", Json, "{\"id_pregunta\":49,\"num_intentos\":1,\"id_student\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/intentos", Json, "{\"id_pregunta\":3,\"num_intentos\":0,\"id_student\":1}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/progreso", Json, "{\"id_student\":1,\"niveles\":[1,2,0]}", HttpStatusCode.BadRequest },
        { "PUT", "/v1/progreso", Json, "{\"id_student\":1,\"niveles\":[1,2,3,0,0,0,0,0,0,0,0,0]}", HttpStatusCode.BadRequest },
    };

    /// <summary>
    /// The rows cover missing, repeated and mistyped fields, wrong content types, and figures out
    /// of range: question 48 is the last, so 49 is refused. Since each row starts from an empty
    /// database, nivelId 2 is refused too, as level 1 has not been recorded. In the same way a row
    /// that expects a refusal cannot be upset by an earlier one.
    /// </summary>
    [Theory, MemberData(nameof(Malformed))]
    public async Task Malformed_requests_are_refused_and_keep_nothing(string method, string path, string type, string body, HttpStatusCode expected)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // The GET rows carry their fault in the path, so their type and body are unused.
        if (method != "GET")
            request.Content = new StringContent(body, Encoding.UTF8, type);

        using var response = await game.Http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        // A refusal has to say something; an empty answer fails even with the right status.
        Assert.False(string.IsNullOrWhiteSpace(await response.Content.ReadAsStringAsync()));
        // The status alone would not show an upload stored before the request was refused.
        Assert.Empty(await server.Store.ListUploadsAsync(ana));
    }

    /// <summary>
    /// The last value says whether the request declares its length. With one, a server can refuse
    /// at once; without one, it must notice while reading.
    /// </summary>
    public static TheoryData<string, string, string, bool> Oversized => new()
    {
        { "POST", "/endpoint", Form, true },
        { "POST", "/endpoint", Form, false },
        { "POST", "/endpoint/login", Form, true },
        { "PUT", "/v1/student_nivel", Json, true },
        { "PUT", "/v1/intentos", Json, false },
    };

    [Theory, MemberData(nameof(Oversized))]
    public async Task A_body_over_the_limit_answers_413_with_or_without_a_length(string method, string path, string type, bool withLength)
    {
        // The filler of 70,000 letters carries the body over the limit. The form's other fields
        // are valid, so its size is what must be refused.
        var text = type == Form
            ? "idP=1&idQ=1&Counter=1&x=" + new string('a', 70_000)
            : "{\"id_student\":1,\"x\":\"" + new string('a', 70_000) + "\"}";
        var bytes = Encoding.UTF8.GetBytes(text);
        // ByteArrayContent knows its length and sends it. StreamContent can only work one out from
        // a seekable stream, which UnknownLengthStream denies being.
        HttpContent content = withLength ? new ByteArrayContent(bytes) : new StreamContent(new UnknownLengthStream(bytes));
        content.Headers.ContentType = new(type);
        using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = content };

        using var response = await game.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // Holds for the sign-in row as well, where there is nothing that could be kept.
        Assert.Empty(await server.Store.ListUploadsAsync(ana));
    }

    /// <summary>
    /// Quotes, comment marks and whole statements that would change a query if joined into its
    /// text, and a last row of accents, Chinese, an emoji, a backslash and a tab that must come
    /// back unaltered.
    /// </summary>
    public static TheoryData<string> Hostile => new()
    {
        "'); DROP TABLE uploads; --",
        "\" OR 1=1 --",
        "%' OR '1'='1",
        "Robert'); DELETE FROM students WHERE ('1'='1",
        "ñandú \u00e9\u4e2d 🦆 \\ \t",
    };

    /// <summary>
    /// The text takes the place of a student's name, so it passes through an insert and the look-up
    /// at sign-in, and then through the list of students.
    /// </summary>
    [Theory, MemberData(nameof(Hostile))]
    public async Task Sql_in_a_kept_text_is_stored_verbatim_and_runs_nothing(string text)
    {
        var id = await server.AddStudentAsync(text, "secreto");
        using var other = new GameClient(server.BaseAddress);

        var record = await other.LoginAsync(text, "secreto");
        // Here the text is the password too. A condition such as 1=1 that took effect would let
        // this sign-in through.
        using var wrong = await game.PostFormAsync("/endpoint/login", ("username", text), ("pass", text));
        using var upload = await StudentData.SendAsync(other, "pregunta", id);

        Assert.Equal(text, record.GetProperty("name").GetString());
        // A successful sign-in answers with a record holding "name", so its absence shows that
        // this one was refused.
        Assert.DoesNotContain("\"name\"", await wrong.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        // The upload table still exists and holds just the one upload made above, which rules out
        // a DROP that ran.
        Assert.Single(await server.Store.ListUploadsAsync(id));
        // Only Ana and the new student may exist. Both sides are sorted by character code, so the
        // order in which the store lists them does not matter.
        Assert.Equal(new[] { "Ana", text }.Order(StringComparer.Ordinal), (await server.Store.ListStudentsAsync()).Select(s => s.Name).Order(StringComparer.Ordinal));
    }

    public static TheoryData<string> FormPaths => new() { "/endpoint", "/endpoint/estrellas", "/endpoint/monedas", "/endpoint/tienda", "/endpoint/login", "/Zendari/datos.php" };

    /// <summary>
    /// With no session the answer must still be 400, so the form is read and refused before the
    /// sign-in is looked at.
    /// </summary>
    [Theory, MemberData(nameof(FormPaths))]
    public async Task A_broken_multipart_body_answers_400_without_a_session(string path)
    {
        using var anonymous = new GameClient(server.BaseAddress);
        // The body "x" never contains the boundary XX that the header announces, so no part can be
        // found in it.
        var content = new StringContent("x");
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("multipart/form-data; boundary=XX");

        using var response = await anonymous.Http.PostAsync(path, content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(await response.Content.ReadAsStringAsync()));
    }

    /// <summary>
    /// Each body is valid JSON by its grammar, but an escape names half of a surrogate pair, which
    /// cannot be turned into proper text. The half stands in a value in two rows and in a property
    /// name in the other two, since names and values are read separately.
    /// </summary>
    public static TheoryData<string, string> LoneSurrogates => new()
    {
        { "/v1/intentos", "{\"id_student\":1,\"nota\":\"\\ud800\"}" },
        { "/v1/progreso", "{\"id_student\":1,\"\\ud800\":1}" },
        { "/v1/avance", "{\"\\udc00x\":1}" },
        { "/v1/student_nivel", "{\"intents\":\"\\ud800\"}" },
    };

    /// <summary>
    /// As with broken forms, the fault in the body has to be answered ahead of the missing session.
    /// </summary>
    [Theory, MemberData(nameof(LoneSurrogates))]
    public async Task Json_with_a_lone_surrogate_answers_400_without_a_session(string path, string body)
    {
        using var anonymous = new GameClient(server.BaseAddress);

        using var response = await anonymous.PutJsonAsync(path, body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// A level is accepted if it is at most one above the highest recorded so far; repeats are
    /// accepted but add no second record.
    /// </summary>
    [Fact]
    public async Task A_level_record_is_kept_only_for_a_level_already_played_or_the_next_one()
    {
        // Only the level varies; the other fields are valid, so a refusal can come from the level
        // alone.
        string Put(int nivel) => $"{{\"intents\":0,\"coins\":0,\"nivelId\":{nivel},\"studentId\":{ana}}}";
        var answers = new List<HttpStatusCode>();
        // The requests run one after another because each answer depends on those before. Level 3
        // fails with nothing recorded, and again after 1, when 2 is next. Then 2, 2 again, 1 again
        // and 3 pass. Level 5 fails because 4 is next, and 13 for the same reason.
        foreach (var nivel in new[] { 3, 1, 3, 2, 2, 1, 3, 5, 13 })
        {
            using var r = await game.PutJsonAsync("/v1/student_nivel", Put(nivel));
            answers.Add(r.StatusCode);
        }

        const HttpStatusCode ok = HttpStatusCode.OK, bad = HttpStatusCode.BadRequest;
        Assert.Equal([bad, ok, bad, ok, ok, ok, ok, bad, bad], answers);
        // Six requests passed or repeated a level but only three records remain, and none came
        // from a refused level.
        Assert.Equal([1, 2, 3], (await server.Store.ListLevelRecordsAsync(ana)).Select(r => r.NivelId));
    }

    /// <summary>A stream without a known length, so the client sends the body chunked.</summary>
    sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent declares a length only for a stream that can seek, so this one answer is
        /// what leaves the header out.
        /// </summary>
        public override bool CanSeek => false;
    }
}
