/*
 * Exercises HttpService against a small server on the same machine that returns prepared bytes,
 * stays silent or is not there at all. A request is sent in the background, and its visible state
 * changes when completions are delivered, so most tests wait through Finish, which ends in a
 * delivered request. Tests about the delivery itself poll the service's counters instead and call
 * DeliverCompletions by hand. The service and its log are fields built anew for each test, and log
 * lines serve as evidence of what was reported.
 */
using System.Collections;
using System.Text;
using Aventura.Engine.Hosting;
using Aventura.Engine.Logging;
using Aventura.Engine.Net;
using Microsoft.Extensions.Logging.Abstractions;

namespace Aventura.Engine.Tests.Net;

public sealed class HttpServiceTests : IDisposable
{
    /// <summary>
    /// Longer than both timeouts used here (1 and 10 seconds), so a request ends by its own timeout
    /// before a test gives up on it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private readonly GameLog log = new(NullLogger.Instance);
    private readonly HttpService http;

    /// <summary>
    /// The timeout of one second keeps the unanswered case short and appears in its expected
    /// message; the 4096 bytes are the limit that the oversized bodies cross.
    /// </summary>
    public HttpServiceTests() =>
        http = new HttpService(new HttpSettings(TimeSpan.FromSeconds(1), MaxBodyBytes: 4096), log);

    public void Dispose() => http.Dispose();

    /// <summary>
    /// For tests that want only the outcome. It must not be used where the moment of delivery is
    /// under test.
    /// </summary>
    private HttpRequest Finish(HttpRequest request)
    {
        Assert.True(http.WaitForCompletion(request, Limit), $"{request} did not end");
        return request;
    }

    /// <summary>
    /// Columns: label, raw answer, status, network error, HTTP error, text. A 404 or 500 keeps its
    /// body and is an HTTP error. A body over 4096 bytes is a network error although the status 200
    /// arrived, and its text is dropped, not cut. 4097 bytes with a length and 65536 without one
    /// cover both ways of noticing the excess, and exactly 4096 must pass. Bytes that are not valid
    /// UTF-8 become one replacement character each here, without an error.
    /// </summary>
    public static TheoryData<string, byte[], int, bool, bool, string> Answers =>
        new()
        {
            { "success", LoopbackServer.Text(200, "ok"), 200, false, false, "ok" },
            {
                "JSON in UTF-8",
                LoopbackServer.Text(200, """{"name":"Ñuñoa"}""", "Content-Type: application/json; charset=utf-8"),
                200,
                false,
                false,
                """{"name":"Ñuñoa"}"""
            },
            { "not found", LoopbackServer.Text(404, "no existe"), 404, false, true, "no existe" },
            { "server error", LoopbackServer.Text(500, ""), 500, false, true, "" },
            {
                "body not UTF-8",
                LoopbackServer.Response(200, [(byte)'o', (byte)'k', 0xFF, 0xC3]),
                200,
                false,
                false,
                "ok\uFFFD\uFFFD"
            },
            {
                "declared Latin-1",
                LoopbackServer.Response(200, [0x61, 0xF1, 0x6F], "Content-Type: text/plain; charset=iso-8859-1"),
                200,
                false,
                false,
                "año"
            },
            {
                "body over the limit",
                LoopbackServer.Response(200, new byte[4097]),
                200,
                true,
                false,
                ""
            },
            {
                "body over the limit, no length given",
                LoopbackServer.ResponseUntilClose(200, new byte[64 * 1024]),
                200,
                true,
                false,
                ""
            },
            {
                "body at the limit",
                LoopbackServer.ResponseUntilClose(200, Encoding.ASCII.GetBytes(new string('a', 4096))),
                200,
                false,
                false,
                new string('a', 4096)
            },
        };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_sets_the_flags_status_and_text(
        string _,
        byte[] answer,
        int status,
        bool networkError,
        bool httpError,
        string text
    )
    {
        using var server = new LoopbackServer(_ => answer);
        var request = Finish(http.Get(server.Url("/niveles?id=3")));

        Assert.Equal(
            (status, networkError, httpError, text),
            (request.responseCode, request.isNetworkError, request.isHttpError, request.text)
        );
        // The error text must agree with the flags: present when either is set, and null, not
        // empty, on success.
        if (networkError || httpError)
            Assert.False(string.IsNullOrWhiteSpace(request.error));
        else
            Assert.Null(request.error);
        // The rows that expect a network error are those with oversized bodies, so the message can
        // be checked for that cause.
        if (networkError)
            Assert.Contains("demasiado grande", request.error);
    }

    public static TheoryData<string, string> Failures =>
        new()
        {
            { "refused", "No se pudo conectar" },
            { "silent", "Tiempo de espera agotado (1 s)" },
            { "not an address", "Dirección no válida" },
        };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_request_without_an_answer_ends_as_a_network_error_that_says_why(string where, string error)
    {
        // A null answer means the server takes the request and sends nothing back, which leaves
        // the service to time out.
        using var silent = new LoopbackServer(_ => null);
        // Two cases fail on the network; the last falls to the default arm with text that cannot
        // be parsed as an address. That one must also end as a failed request and not as an
        // exception from PostForm.
        var url = where switch
        {
            "refused" => LoopbackServer.RefusingUrl("/endpoint"),
            "silent" => silent.Url("/endpoint"),
            _ => "no es una dirección",
        };

        var request = Finish(http.PostForm(url, new HttpForm().AddField("idP", 1)));

        Assert.True(request.isNetworkError);
        Assert.False(request.isHttpError);
        // Without an answer there is no status, so the code stays 0. That tells these failures
        // from an oversized body, which keeps its 200.
        Assert.Equal(0, request.responseCode);
        Assert.StartsWith(error, request.error);
        Assert.Equal("", request.text);
    }

    [Fact]
    public void Requests_carry_their_form_body_and_headers_and_no_secret_reaches_the_log()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Text(200, "ok"));
        // Ten seconds, not the class's one: on a busy machine a request that takes longer would end
        // as a timeout before the server had noted it, and this test is about what is sent.
        using var patient = new HttpService(new HttpSettings(TimeSpan.FromSeconds(10), MaxBodyBytes: 4096), log);
        // The value holds a space, the two characters that separate form fields, and a letter
        // outside ASCII. Unencoded, the & would end the field early; the expected body has them as
        // +, %26, %3D and %C3%B1, with fields in the order they were added.
        var form = new HttpForm().AddField("username", "ana").AddField("pass", "clave secreta&=ñ").AddField("idQ", -12);
        var login = patient.PostForm(server.Url("/login"), form);
        Assert.True(patient.WaitForCompletion(login, Limit) && login.responseCode == 200, login.error);
        var put = patient.Put(
            server.Url("/v1/student_nivel"),
            Encoding.UTF8.GetBytes("""{"id":3}"""),
            [new("Content-Type", "application/json"), new("X-Nivel", "4")]
        );
        Assert.True(patient.WaitForCompletion(put, Limit) && put.responseCode == 200, put.error);
        // This call gives back no request to inspect, so its failure can be seen only in the log,
        // and the wait has to watch the service as a whole.
        patient.PostFormAndForget(LoopbackServer.RefusingUrl("/Zendari/datos.php"), [new("pass", "clave secreta")]);
        WaitUntilNothingInFlight(patient);

        // The loopback server notes each request on its own thread, so the two may be noted in either order.
        var received = server.Received.ToArray();
        Assert.Equal(2, received.Length);
        var post = received.Single(r => r.Method == "POST");
        Assert.Equal("/login", post.Target);
        Assert.Equal("application/x-www-form-urlencoded", post.Headers["content-type"]);
        Assert.Equal("username=ana&pass=clave+secreta%26%3D%C3%B1&idQ=-12", post.BodyText);
        var sent = received.Single(r => r.Method == "PUT");
        Assert.Equal("/v1/student_nivel", sent.Target);
        Assert.Equal("application/json", sent.Headers["content-type"]);
        Assert.Equal("4", sent.Headers["x-nivel"]);
        Assert.Equal("""{"id":3}""", sent.BodyText);

        // Single also proves that the two successful requests logged nothing.
        var warning = Assert.Single(log.Lines);
        Assert.Contains("POST", warning.Text);
        Assert.Contains("/Zendari/datos.php", warning.Text);
        // The word survives form encoding unchanged, so this catches the password whether it was
        // logged plain or encoded.
        Assert.DoesNotContain("secreta", warning.Text);
    }

    /// <summary>
    /// Both requests go through the same service, which has to keep the cookie between them. The
    /// server echoes the Cookie header it gets as the body; the exact match shows that the
    /// attributes Path and HttpOnly are not sent back with the value.
    /// </summary>
    [Fact]
    public void A_cookie_set_by_the_server_is_sent_back()
    {
        using var server = new LoopbackServer(r =>
            r.Target == "/login"
                ? LoopbackServer.Text(200, "ok", "Set-Cookie: sesion=abc123; Path=/; HttpOnly")
                : LoopbackServer.Text(200, r.Headers.GetValueOrDefault("cookie", "sin cookie"))
        );
        Finish(http.PostForm(server.Url("/login"), new HttpForm().AddField("username", "ana")));
        var next = Finish(http.Get(server.Url("/niveles")));
        Assert.Equal("sesion=abc123", next.text);
    }

    [Fact]
    public void A_request_changes_only_when_completions_are_delivered()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Text(200, "ok"));
        var request = http.Get(server.Url("/"));
        // Watches the counter without delivering. Finish would deliver the answer and hide the
        // state between arrival and delivery that the next lines check.
        Assert.True(SpinWait.SpinUntil(() => http.ReadyToDeliver > 0, Limit));

        Assert.False(request.isDone);
        Assert.Equal(("", 0), (request.text, request.responseCode));
        Assert.True(request.KeepWaiting);

        http.DeliverCompletions();
        Assert.True(request.isDone);
        Assert.False(request.KeepWaiting);
        Assert.Equal("ok", request.text);
    }

    [Fact]
    public void An_aborted_request_is_done_at_once_and_stays_as_it_was_left()
    {
        using var server = new LoopbackServer(_ => null);
        var request = http.Get(server.Url("/"));
        // Waits until the server has the request, so the abort meets one that is truly under way
        // and not one still to be sent.
        Assert.True(SpinWait.SpinUntil(() => !server.Received.IsEmpty, Limit));

        // Unlike an answer, an abort takes effect at once, with no delivery needed.
        request.Abort();
        Assert.True(request.isDone);
        Assert.True(request.isNetworkError);
        Assert.Equal("Solicitud cancelada", request.error);

        // Lets the cancelled exchange finish and be delivered. Its late outcome must not overwrite
        // the error that the abort left.
        WaitUntilNothingInFlight();
        Assert.Equal("Solicitud cancelada", request.error);
    }

    [Fact]
    public void Waiting_for_answers_ends_when_every_request_has_one_and_delivers_nothing()
    {
        // Declared before the server, so it is disposed after it: a handler may still be waiting
        // on the gate while the server closes.
        using var gate = new ManualResetEventSlim();
        using var server = new LoopbackServer(r =>
        {
            if (r.Target == "/lento")
                gate.Wait(Limit);
            return LoopbackServer.Text(200, r.Target);
        });
        // Ten seconds, not the class's one: on a busy machine the held-back request would time out first.
        using var patient = new HttpService(new HttpSettings(TimeSpan.FromSeconds(10), MaxBodyBytes: 4096), log);
        var quick = patient.Get(server.Url("/rapido"));
        var slow = patient.Get(server.Url("/lento"));

        // The slow one is held back: the wait gives up at its limit.
        Assert.False(patient.WaitForAnswers(TimeSpan.FromMilliseconds(200)));
        gate.Set();
        Assert.True(patient.WaitForAnswers(Limit));

        // Answered and delivered are counted apart: nothing is left unanswered, while both answers
        // still wait for delivery.
        Assert.Equal(0, patient.Unanswered);
        Assert.Equal(2, patient.ReadyToDeliver);
        // The answers are there, but the requests change only when the frame loop delivers them.
        Assert.False(quick.isDone || slow.isDone);
        patient.DeliverCompletions();
        Assert.Equal(("/rapido", "/lento"), (quick.text, slow.text));
        // With nothing outstanding the wait succeeds even when given no time.
        Assert.True(patient.WaitForAnswers(TimeSpan.Zero));
    }

    [Fact]
    public void A_frame_task_waiting_on_a_request_resumes_with_its_answer()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Text(200, "ok"));
        var scenes = new SceneList().Add("_login", s => s.CreateObject("Login").AddComponent<Consulta>());
        // The host gets the test's own service, so nothing here calls DeliverCompletions: the
        // answer can reach the component only through the host's frames.
        using var host = new HeadlessHost(new RuntimeOptions { Scenes = scenes, Http = http });
        host.Boot();
        var consulta = host.Runtime.Scenes.Active.Find("Login")!.GetComponent<Consulta>()!;
        // Set after the boot, when the task may already be running; that is why Ask waits for it.
        consulta.Url = server.Url("/login");

        var deadline = DateTime.UtcNow + Limit;
        while (consulta.Answer is null && DateTime.UtcNow < deadline)
        {
            host.Run();
            // Frames without a screen run much faster than the network, so a short sleep gives the
            // answer time to arrive.
            Thread.Sleep(1);
        }
        Assert.Equal("ok", consulta.Answer);
    }

    private sealed class Consulta : Component
    {
        public string? Url;
        public string? Answer;

        protected override void Start() => StartTask(Ask());

        /// <summary>
        /// Runs as a frame task: yielding null waits one frame, and yielding the request suspends
        /// it while KeepWaiting is true. Reading the text straight after is therefore enough, with
        /// no check of isDone.
        /// </summary>
        private IEnumerator Ask()
        {
            while (Url is null)
                yield return null;
            var request = Runtime.Http.PostForm(Url, new HttpForm().AddField("username", "ana"));
            yield return request;
            Answer = request.text;
        }
    }

    private void WaitUntilNothingInFlight() => WaitUntilNothingInFlight(http);

    /// <summary>
    /// Delivers at each poll, since no frame loop does it here, until the service has nothing in
    /// flight. It suits requests that were aborted or sent without keeping a reference.
    /// </summary>
    private static void WaitUntilNothingInFlight(HttpService service) =>
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    service.DeliverCompletions();
                    return service.InFlight == 0;
                },
                Limit
            )
        );
}
