/*
 * Serves the teacher's panel as minimal-API endpoints that hold no data of their own between
 * requests; all state lives in the injected stores, sessions, throttle and notes. MapPanel ties
 * each route to a handler. A handler first climbs a ladder of checks (teacher, then class, then
 * student, then posted form), and each rung returns either its values or a ready refusal to send
 * back. Reads then build a report and answer with a page, a CSV or a workbook. Writes change the
 * store and redirect with a short query key, which the next page turns into a notice or a one-time
 * password.
 */
using System.Globalization;
using Aventura.Server.Panel;
using Aventura.Server.Security;
using Aventura.Server.Storage;
using Aventura.Server.Students;
using Aventura.Server.Web.Pages;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Components;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Aventura.Server.Web;

/// <summary>
/// The teacher's panel under /panel: sign-in, the classes, a class, a student, a question and the class's
/// misconceptions. Pages are rendered on the server; every form carries an antiforgery token; every table can
/// be downloaded as CSV with ?csv=KEY.
/// </summary>
public static class PanelEndpoints
{
    /// <summary>
    /// Limit for names after trimming. NameFault applies it to class and student names, and
    /// SignInAsync applies it to the user name before the throttle or the store sees it.
    /// </summary>
    public const int MaxNameLength = 80;
    /// <summary>
    /// Longest password a teacher may type for a student, and also the limit FormAsync hands to
    /// Input.ReadFormAsync for every posted form, so changing it touches all the forms.
    /// </summary>
    public const int MaxPasswordLength = 256;

    /// <summary>
    /// Only a log category: a static class cannot be a type argument, so ILogger&lt;PanelLog&gt;
    /// stands in for ILogger&lt;PanelEndpoints&gt;.
    /// </summary>
    sealed class PanelLog;


    /// <summary>
    /// Minutes are rounded up so that nobody is told to come back too early: 119 gives "119
    /// segundos", 120 gives (120 + 59) / 60 = 2 minutes, and 121 gives 180 / 60 = 3 minutes.
    /// </summary>
    static string Seconds(int s) => s == 1 ? "1 segundo" : s < 120 ? $"{s} segundos" : $"{(s + 59) / 60} minutos";

    /// <summary>What a page handler has once the teacher and the class are checked.</summary>
    sealed record Context(HttpContext Http, TeacherEntity Teacher, string Token);

    public static IEndpointRouteBuilder MapPanel(this IEndpointRouteBuilder app)
    {
        // The group shares a prefix and headers but no sign-in check. A new route has to call
        // TeacherAsync, ClassOfAsync or StudentOfAsync itself, and a new POST also needs FormAsync
        // or one of the two helpers built on it, ClassFormAsync and StudentFormAsync.
        var panel = app.MapGroup("/panel");
        panel.AddEndpointFilter(async (invocation, next) =>
        {
            // The headers are set before the endpoint runs, because they can no longer change once
            // a body has started. Refusals, CSV files and redirects therefore carry them too.
            var headers = invocation.HttpContext.Response.Headers;
            // With default-src 'none' and no script-src, the browser runs no script on these
            // pages. Styles must come from this origin, so an inline style block or attribute
            // would be ignored; that is why the stylesheet has its own route. Pictures may be
            // files of this origin or data: URIs.
            headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            // Antiforgery marks every page no-store itself.
            return await next(invocation);
        });
        panel.MapGet("/estilo.css", () => Results.Text(PanelStyle.Css, "text/css; charset=utf-8"));
        panel.MapGet("/", HomeAsync);
        // This GET does not look at the session, so a teacher who is already signed in also gets
        // the form. No notice and an empty name give the blank page.
        panel.MapGet("/entrar", (HttpContext http, IAntiforgery af) => SignInPage(http, af, null, ""));
        panel.MapPost("/entrar", SignInAsync);
        panel.MapPost("/salir", SignOutAsync);
        panel.MapPost("/clases", AddClassAsync);
        // The ids are plain strings in the routes and are parsed in the handlers. A path such as
        // /clases/abc thus reaches ClassOfAsync and gets the panel's own 404 page; an int
        // parameter would make the framework answer first.
        panel.MapGet("/clases/{id}", ClassAsync);
        panel.MapPost("/clases/{id}/alumnos", AddStudentAsync);
        panel.MapPost("/clases/{id}/alumnos/lista", AddStudentsAsync);
        panel.MapGet("/clases/{id}/tarjetas", CardsAsync);
        panel.MapGet("/clases/{id}/libro", WorkbookAsync);
        panel.MapPost("/clases/{id}/nombre", RenameClassAsync);
        panel.MapPost("/clases/{id}/borrar", DeleteClassAsync);
        panel.MapPost("/clases/{id}/niveles", SetClassLevelsAsync);
        panel.MapGet("/clases/{id}/errores", MisconceptionsAsync);
        panel.MapGet("/clases/{id}/preguntas/{number}", QuestionAsync);
        panel.MapGet("/clases/{id}/alumnos/{student}", StudentAsync);
        panel.MapPost("/clases/{id}/alumnos/{student}/niveles", SetStudentLevelsAsync);
        panel.MapPost("/clases/{id}/alumnos/{student}/borrar", DeleteStudentAsync);
        panel.MapPost("/clases/{id}/alumnos/{student}/sacar", RemoveStudentAsync);
        panel.MapPost("/clases/{id}/alumnos/{student}/clave", ResetPasswordAsync);
        panel.MapGet("/clases/{id}/alumnos/{student}/informe", ParentReportAsync);
        return app;
    }

    /// <summary>
    /// The properties of the anonymous object are matched to the component's parameters by name
    /// when the page is rendered. Renaming one on a single side still compiles and fails only at
    /// run time.
    /// </summary>
    static IResult Page<T>(object parameters, int status = StatusCodes.Status200OK) where T : IComponent =>
        new RazorComponentResult<T>(parameters) { StatusCode = status, ContentType = "text/html; charset=utf-8" };

    /// <summary>
    /// GetAndStoreTokens may also set the antiforgery cookie, so it must run before the response
    /// starts. The handlers call it while they build the result, which is written only after they
    /// return.
    /// </summary>
    static string Token(HttpContext http, IAntiforgery af) => af.GetAndStoreTokens(http).RequestToken ?? "";

    /// <summary>
    /// Answers with a full panel page and the given status, so a refusal looks like the rest of the
    /// panel. The teacher may be null, as when the sign-in form itself is refused; the frame then
    /// has no name to show.
    /// </summary>
    static IResult Problem(HttpContext http, IAntiforgery af, TeacherEntity? teacher, int status, string title, string message) =>
        Page<ProblemPage>(new
        {
            Frame = new PanelFrame(title, teacher?.Name, Token(http, af), [new("Inicio", "/panel/")]),
            Message = message,
        }, status);

    /// <summary>
    /// Used for the first visit and for each failed attempt. The name is passed back so the teacher
    /// need not type it again, while the password is never returned to the page.
    /// </summary>
    static IResult SignInPage(HttpContext http, IAntiforgery af, string? notice, string name, int status = StatusCodes.Status200OK) =>
        Page<SignInPage>(new { Frame = new PanelFrame("Entrar", null, Token(http, af), [], notice, notice is not null), Name = name }, status);

    /// <summary>
    /// The page that was asked for is not remembered: after signing in, the teacher lands on
    /// /panel/.
    /// </summary>
    static IResult ToSignIn() => Results.Redirect("/panel/entrar");

    /// <summary>
    /// Picks one table by its exact key from those the page was built with, so the file and the
    /// page come from the same report. An unknown or empty key that matches no table gets a
    /// plain-text 404, not a panel page.
    /// </summary>
    static IResult Csv(HttpContext http, IEnumerable<Table> tables, string fileStem)
    {
        var key = http.Request.Query["csv"].ToString();
        if (tables.FirstOrDefault(t => t.Key == key) is not { } table)
            return Results.Text("no hay ninguna tabla con ese nombre", statusCode: StatusCodes.Status404NotFound);
        // Only sep=pyc selects the semicolon; any other value, or none, gives a comma.
        var separator = http.Request.Query["sep"].ToString() == "pyc" ? ';' : ',';
        // The day is taken in UTC, so near midnight it can differ from the teacher's own date. The
        // invariant culture keeps the digits and calendar the same whatever the server's settings.
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return Results.File(table.ToCsv(separator), "text/csv; charset=utf-8", $"{FileName(fileStem)}-{table.Key}-{today}.csv");
    }

    /// <summary>A class's or student's name as part of a file name: plain letters and digits kept, the rest one '-'.</summary>
    public static string FileName(string name)
    {
        var text = new System.Text.StringBuilder();
        // "n~" is turned into "n" first; otherwise the '~' would count as a separator and split
        // the word, with "n~a" ending up as "n-a".
        foreach (var c in SpanishOrder.Key(name).Replace("n~", "n"))
        {
            // A run of other characters leaves a single '-', and none is written at the start.
            // From a key "3 b (x)" the loop makes "3-b-x-", and the Trim below drops the last
            // dash.
            if (char.IsAsciiLetterOrDigit(c))
                text.Append(c);
            else if (text.Length > 0 && text[^1] != '-')
                text.Append('-');
        }
        var stem = text.ToString().Trim('-');
        // A name without any letter or digit falls back to "aventura", so the file name is never
        // left without a stem. The cut at 60 can fall just after a dash, hence the second trim.
        return stem.Length == 0 ? "aventura" : stem.Length > 60 ? stem[..60].TrimEnd('-') : stem;
    }

    /// <summary>The page, or with ?csv=KEY the table of that key from the same report.</summary>
    static IResult Reply<TPage>(HttpContext http, IEnumerable<Table> tables, string fileStem, object parameters) where TPage : IComponent =>
        http.Request.Query.ContainsKey("csv") ? Csv(http, tables, fileStem) : Page<TPage>(parameters);

    /// <summary>
    /// The trail for pages one level below a class. ParentReportAsync adds the student to it, while
    /// the class page itself lists only the first step.
    /// </summary>
    static IReadOnlyList<Crumb> InClass(ClassEntity cls) => [new("Tus clases", "/panel/"), new(cls.Name, PanelReports.ClassPath(cls.Id))];

    /// <summary>The signed-in teacher and, for a class path, their class; otherwise the answer to give.</summary>
    static async Task<(Context? Ok, IResult? Refusal)> TeacherAsync(HttpContext http, TeacherSessions sessions, IAntiforgery af)
    {
        // Exactly one half of the returned pair is set. Callers test Ok for null and may then use
        // Refusal with '!', and the same holds for the longer tuples of the helpers below.
        var teacher = await sessions.TeacherOfAsync(http);
        return teacher is null ? (null, ToSignIn()) : (new Context(http, teacher, Token(http, af)), null);
    }

    static async Task<(Context? Ok, ClassEntity? Class, IResult? Refusal)> ClassOfAsync(
        HttpContext http, string id, TeacherSessions sessions, IPanelStore store, IAntiforgery af)
    {
        var (ctx, refusal) = await TeacherAsync(http, sessions, af);
        if (ctx is null)
            return (null, null, refusal);
        // An id that is not a number and an id with no class get the same 404. The class is loaded
        // before its owner is compared, so a missing class is never reported as someone else's.
        if (!Input.TryParseInt(id, out var classId) || await store.FindClassAsync(classId, http.RequestAborted) is not { } cls)
            return (null, null, Problem(http, af, ctx.Teacher, StatusCodes.Status404NotFound, "No encontrada", "No existe esa clase."));
        // This is the ownership check for every class and student route. The handlers below pass
        // cls.Id to the store without the teacher's id, so they depend on having come through
        // here.
        if (cls.TeacherId != ctx.Teacher.Id)
            return (null, null, Problem(http, af, ctx.Teacher, StatusCodes.Status403Forbidden, "Sin acceso", "Esta clase es de otra persona: solo puedes ver tus propias clases."));
        return (ctx, cls, null);
    }

    static async Task<(Context? Ok, ClassEntity? Class, ClassMember? Student, IResult? Refusal)> StudentOfAsync(
        HttpContext http, string id, string student, TeacherSessions sessions, IPanelStore store, IAntiforgery af)
    {
        var (ctx, cls, refusal) = await ClassOfAsync(http, id, sessions, store, af);
        if (ctx is null)
            return (null, null, null, refusal);
        // The student is looked for among this class's members, not in all accounts. An id that
        // exists but belongs to another class therefore gets the same 404 as one that does not
        // exist.
        var members = await store.ListClassStudentsAsync(cls!.Id, http.RequestAborted);
        if (!Input.TryParseInt(student, out var studentId) || members.FirstOrDefault(m => m.StudentId == studentId) is not { } member)
            return (null, null, null, Problem(http, af, ctx.Teacher, StatusCodes.Status404NotFound, "No encontrado", "Ese alumno no está en esta clase."));
        return (ctx, cls, member, null);
    }

    /// <summary>Reads a posted form and checks its antiforgery token; the problem page when either fails.</summary>
    static async Task<(Fields? Fields, IResult? Refusal)> FormAsync(HttpContext http, IAntiforgery af, TeacherEntity? teacher)
    {
        // A form that cannot be read is refused first, with its own message, and the token is
        // checked only on one that was read. The caller gets Fields only when both steps pass.
        var (fields, error) = await Input.ReadFormAsync(http.Request, MaxPasswordLength);
        if (fields is null)
            return (null, Problem(http, af, teacher, StatusCodes.Status400BadRequest, "Formulario no válido", "El formulario llegó incompleto o es demasiado grande. Vuelve atrás e inténtalo otra vez."));
        // IsRequestValidAsync accepts GET, HEAD, OPTIONS and TRACE without looking at a token. The
        // check protects only POST routes, so a change of data must not be mapped to a GET.
        if (!await af.IsRequestValidAsync(http))
            return (null, Problem(http, af, teacher, StatusCodes.Status400BadRequest, "Formulario caducado", "El formulario caducó o no salió de esta página. Vuelve atrás, recarga la página y envíalo otra vez."));
        return (fields, null);
    }

    /// <summary>A form posted to one of the teacher's classes: the teacher, the class and the fields, once all are checked.</summary>
    static async Task<(Context? Ok, ClassEntity? Class, Fields? Fields, IResult? Refusal)> ClassFormAsync(
        HttpContext http, string id, TeacherSessions sessions, IPanelStore store, IAntiforgery af)
    {
        // Session and ownership come before the form is read, so a stranger's post is answered
        // with the redirect or the 403 whatever its body holds.
        var (ctx, cls, refusal) = await ClassOfAsync(http, id, sessions, store, af);
        if (ctx is null)
            return (null, null, null, refusal);
        var (fields, bad) = await FormAsync(http, af, ctx.Teacher);
        return fields is null ? (null, null, null, bad) : (ctx, cls, fields, null);
    }

    /// <summary>The same for a form about one student of the class.</summary>
    static async Task<(Context? Ok, ClassEntity? Class, ClassMember? Student, Fields? Fields, IResult? Refusal)> StudentFormAsync(
        HttpContext http, string id, string student, TeacherSessions sessions, IPanelStore store, IAntiforgery af)
    {
        var (ctx, cls, member, refusal) = await StudentOfAsync(http, id, student, sessions, store, af);
        if (ctx is null)
            return (null, null, null, null, refusal);
        var (fields, bad) = await FormAsync(http, af, ctx.Teacher);
        return fields is null ? (null, null, null, null, bad) : (ctx, cls, member, fields, null);
    }

    /// <summary>A name typed by a teacher: 1 to 80 characters, no control characters, trimmed.</summary>
    public static string? NameFault(string name, string what) =>
        name.Length == 0 ? $"Escribe {what}."
        : name.Length > MaxNameLength ? $"{Capital(what)} puede tener como mucho {MaxNameLength} caracteres."
        : name.Any(char.IsControl) ? $"{Capital(what)} no puede tener saltos de línea ni caracteres de control."
        : null;

    /// <summary>
    /// Turns "el nombre del alumno" into "El nombre del alumno", so one phrase serves both inside
    /// and at the start of a sentence. The phrase must not be empty, as its first character is read
    /// directly.
    /// </summary>
    static string Capital(string what) => char.ToUpperInvariant(what[0]) + what[1..];

    /// <summary>
    /// Shows the message on a page of its own and does not redraw the form, so what was typed is
    /// not sent back. Nothing has been stored at the points where the handlers call it for a fault
    /// in the fields.
    /// </summary>
    static IResult BadInput(HttpContext http, IAntiforgery af, TeacherEntity teacher, string message) =>
        Problem(http, af, teacher, StatusCodes.Status400BadRequest, "Revisa los datos", message);

    static async Task<IResult> HomeAsync(HttpContext http, TeacherSessions sessions, IPanelStore store, IAntiforgery af)
    {
        var (ctx, refusal) = await TeacherAsync(http, sessions, af);
        if (ctx is null)
            return refusal!;
        var classes = await store.ListClassesAsync(ctx.Teacher.Id, http.RequestAborted);
        // Sizes runs parallel to Classes: entry i is the number of students of class i, so both
        // must keep the same order. It costs one store query for each class.
        var sizes = new List<int>();
        foreach (var c in classes)
            sizes.Add((await store.ListClassStudentsAsync(c.Id, http.RequestAborted)).Count);
        return Page<HomePage>(new
        {
            Frame = new PanelFrame("Tus clases", ctx.Teacher.Name, ctx.Token, [], Notice(http)),
            Classes = classes,
            Sizes = sizes,
        });
    }

    /// <summary>
    /// The keys are the values that the redirects below put in ?aviso=, so a new redirect needs its
    /// entry here. Only the key travels in the address, so a link cannot put its own words on the
    /// page.
    /// </summary>
    static readonly Dictionary<string, string> Notices = new()
    {
        ["clase"] = "Clase creada.",
        ["alumno"] = "Alumno añadido a la clase.",
        ["niveles"] = "Niveles guardados. El alumnado los verá la próxima vez que abra el menú de escenarios.",
        ["borrado"] = "Alumno borrado con todos sus datos.",
        ["fuera"] = "El alumno ya no está en esta clase. Su cuenta y su progreso se quedan.",
        ["fuera-compartido"] = "El alumno también está en la clase de otra persona: ha salido de tus clases y su cuenta se queda.",
        ["nombre"] = "Nombre de la clase guardado.",
        ["clase-borrada"] = "Clase borrada. Las cuentas de sus alumnos se quedan.",
    };

    /// <summary>
    /// A missing or unknown key gives null, and the page then shows no notice.
    /// </summary>
    static string? Notice(HttpContext http) => Notices.GetValueOrDefault(http.Request.Query["aviso"].ToString());

    static async Task<IResult> SignInAsync(HttpContext http, IAntiforgery af, IPanelStore store, PasswordHasher hasher,
        LoginThrottle throttle, TeacherSessions sessions, ILogger<PanelLog> log)
    {
        // No teacher is known yet, so a refused form gives a problem page without a name.
        var (fields, refusal) = await FormAsync(http, af, null);
        if (fields is null)
            return refusal!;
        var name = fields.Text("usuario");
        var password = fields.Text("clave");
        // Checked before the throttle, so an incomplete form or an overlong name does not count as
        // a failed attempt.
        if (fields.Error is not null || name.Length > MaxNameLength)
            return SignInPage(http, af, "Escribe tu nombre de usuario y tu clave.", "", StatusCodes.Status400BadRequest);

        var address = http.Connection.RemoteIpAddress?.ToString() ?? "";
        // Teachers' failures are counted apart from a student's of the same name.
        var browser = LoginThrottle.BrowserOf(http, TeacherSessions.CookiePath);
        // The turn is taken before the password is looked at. When it holds a wait, the request
        // ends with a 429 and no password is checked; otherwise it must be closed with FailedAsync
        // or SucceededAsync, or the throttle never learns the outcome.
        var turn = await throttle.BeginAsync(LoginThrottle.Teacher(name), address, browser, http.RequestAborted);
        if (turn.Wait is { } wait)
        {
            log.LogWarning("Panel sign-in delayed for {Address}", address);
            // Rounded up so that a client obeying the header does not return early: 1.2 seconds
            // becomes 2. The same number goes to Retry-After and to the sentence on the page.
            var seconds = (int)Math.Ceiling(wait.TotalSeconds);
            http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            return SignInPage(http, af, $"Demasiados intentos. Espera {Seconds(seconds)} y vuelve a probar.", name, StatusCodes.Status429TooManyRequests);
        }
        // For an unknown name valid stays false whatever the decoy call does. Both cases then end
        // in the same 401 and the same message, so the page does not say whether the name or the
        // password was wrong.
        var teacher = await store.FindTeacherAsync(name, http.RequestAborted);
        var valid = false;
        if (teacher is null)
            hasher.VerifyDecoy(password);
        else
            valid = PasswordHasher.Verify(password, teacher.PasswordHash);
        if (!valid)
        {
            await turn.FailedAsync(http.RequestAborted);
            log.LogInformation("Panel sign-in refused from {Address}", address);
            return SignInPage(http, af, "El usuario o la clave no son correctos.", name, StatusCodes.Status401Unauthorized);
        }
        await turn.SucceededAsync(http.RequestAborted);
        // Reached only with valid true, which requires a teacher that was found; the '!' rests on
        // that. The throttle hears of the success before the session is opened.
        await sessions.StartAsync(http, teacher!.Id);
        log.LogInformation("Teacher {Teacher} signed in from {Address}", teacher.Id, address);
        return Results.Redirect("/panel/");
    }

    static async Task<IResult> SignOutAsync(HttpContext http, IAntiforgery af, TeacherSessions sessions)
    {
        // The form's token was made for the signed-in teacher, so it is checked against them.
        var teacher = await sessions.TeacherOfAsync(http);
        // A null teacher is not sent to the sign-in page here: the form is still checked, and
        // EndAsync runs even when the session has already run out.
        var (fields, refusal) = await FormAsync(http, af, teacher);
        if (fields is null)
            return refusal!;
        await sessions.EndAsync(http);
        return Results.Redirect("/panel/entrar");
    }

    static async Task<IResult> AddClassAsync(HttpContext http, IAntiforgery af, TeacherSessions sessions, IPanelStore store)
    {
        var (ctx, refusal) = await TeacherAsync(http, sessions, af);
        if (ctx is null)
            return refusal!;
        var (fields, bad) = await FormAsync(http, af, ctx.Teacher);
        if (fields is null)
            return bad!;
        // NameFault does not trim, so this must happen first. A name of spaces only becomes empty
        // and gets the "Escribe..." message, and the trimmed text is also what is stored.
        var name = fields.Text("nombre").Trim();
        if (fields.Error is not null)
            return BadInput(http, af, ctx.Teacher, "Escribe el nombre de la clase.");
        if (NameFault(name, "el nombre de la clase") is { } fault)
            return BadInput(http, af, ctx.Teacher, fault);
        // There is no look-up beforehand: the store decides on duplicates when it writes, so of
        // two equal posts at the same moment the store's exception, not an earlier read, settles
        // which one is told.
        try
        {
            var id = await store.AddClassAsync(ctx.Teacher.Id, name, http.RequestAborted);
            return Results.Redirect(PanelReports.ClassPath(id) + "?aviso=clase");
        }
        catch (DuplicateNameException)
        {
            return BadInput(http, af, ctx.Teacher, $"Ya tienes una clase llamada «{name}».");
        }
    }

    static async Task<IResult> ClassAsync(string id, HttpContext http, IAntiforgery af, TeacherSessions sessions, IPanelStore store,
        PanelReports reports, OneTimeNotes notes)
    {
        var (ctx, cls, refusal) = await ClassOfAsync(http, id, sessions, store, af);
        if (ctx is null)
            return refusal!;
        var order = ClassOrder.Read(http.Request.Query["orden"], http.Request.Query["sentido"]);
        var report = await reports.ClassAsync(cls!, order, http.RequestAborted);
        // The frame is built even when ?csv asks for a file, since arguments are evaluated before
        // Reply chooses. A notice takes precedence over a one-time password; the redirects here
        // send aviso or nota, never both.
        return Reply<ClassPage>(http, report.Tables, cls!.Name, new
        {
            Frame = new PanelFrame(cls.Name, ctx.Teacher.Name, ctx.Token, [new("Tus clases", "/panel/")], Notice(http) ?? Accounts(http, ctx, cls, notes)),
            Report = report,
            Reports = reports,
        });
    }

    /// <summary>The made-up password of a student just added, while its note is kept.</summary>
    static string? Accounts(HttpContext http, Context ctx, ClassEntity cls, OneTimeNotes notes) =>
        notes.Read(ctx.Teacher.Id, cls.Id, http.Request.Query["nota"]) is [var account]
            ? $"{account.Name} ya puede entrar al juego con la clave «{account.Password}». Anótala ahora: dentro de {(int)OneTimeNotes.Kept.TotalMinutes} minutos deja de mostrarse."
            : null;

    /// <summary>The whole class in one spreadsheet file, a sheet for each table of the class page.</summary>
    static async Task<IResult> WorkbookAsync(string id, HttpContext http, IAntiforgery af, TeacherSessions sessions, IPanelStore store, PanelReports reports)
    {
        var (ctx, cls, refusal) = await ClassOfAsync(http, id, sessions, store, af);
        if (ctx is null)
            return refusal!;
        // The order is fixed by name and ignores orden and sentido, so the workbook comes out the
        // same however the page was sorted.
        var report = await reports.ClassAsync(cls!, ClassOrder.Read("nombre", null), http.RequestAborted);
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return Results.File(Workbook.Write(report.Tables), Workbook.ContentType, $"{FileName(cls!.Name)}-{today}.xlsx");
    }

    static async Task<IResult> RenameClassAsync(string id, HttpContext http, IAntiforgery af, TeacherSessions sessions, IPanelStore store)
    {
        var (ctx, cls, fields, refusal) = await ClassFormAsync(http, id, sessions, store, af);
        if (ctx is null)
            return refusal!;
        var name = fields!.Text("nombre").Trim();
        // After the || the compiler cannot be sure that fault was assigned, so the message is
        // worked out again inside. If the name itself passes and only fields.Error is set, the
        // general sentence is used.
        if (fields.Error is not null || NameFault(name, "el nombre de la clase") is { } fault)
            return BadInput(http, af, ctx.Teacher, NameFault(name, "el nombre de la clase") ?? "Escribe el nombre de la clase.");
        try
        {
            await store.RenameClassAsync(cls!.Id, name, http.RequestAborted);
        }
        catch (DuplicateNameException)
        {
            return BadInput(http, af, ctx.Teacher, $"Ya tienes una clase llamada «{name}».");
        }
        return Results.Redirect(PanelReports.ClassPath(cls.Id) + "?aviso=nombre");
    }

    static async Task<IResult> DeleteClassAsync(string id, HttpContext http, IAntiforgery af, TeacherSessions sessions, IPanelStore store, ILogger<PanelLog> log)
    {
        var (ctx, cls, fields, refusal) = await ClassFormAsync(http, id, sessions, store, af);
        if (ctx is null)
            return refusal!;
        // The typed text is trimmed and then compared exactly, capitals and accents included:
        // "clase a" does not confirm "Clase A". Nothing is deleted on a mismatch.
        if (fields!.Error is not null || fields.Text("confirmar").Trim() != cls!.Name)
            return BadInput(http, af, ctx.Teacher, "Para borrar la clase, escribe su nombre tal como aparece en la página.");
        await store.DeleteClassAsync(cls.Id, http.RequestAborted);
        log.LogInformation("Teacher {Teacher} deleted class {Class}", ctx.Teacher.Id, cls.Id);
        return Results.Redirect("/panel/?aviso=clase-borrada");
    }

    /// <summary>
    /// The levels a form sets. The ticked boxes ("nivel", one per level, 1 the first of the menu) when the form
    /// is the list of levels ("elegidos"); otherwise the quick choice "niveles": "todos" (all), a number of
    /// levels from the first, or for one student "clase" (their own setting cleared). Not ok when the form is wrong.
    /// </summary>
    static (bool Ok, LevelSet? Levels) ReadLevels(Fields fields, bool forStudent)
    {
        // "elegidos" tells a list with no box ticked from a form without the list, since browsers
        // do not send unticked boxes. With it present and no "nivel", the result is an empty set,
        // not an error.
        if (fields.Has("elegidos"))
        {
            var ticked = fields.Many("nivel", MenuLevels.Count);
            var indices = new List<int>(ticked.Count);
            foreach (var text in ticked)
            {
                // Boxes count from 1 and LevelSet from 0, so "1" is stored as index 0.
                // NumberStyles.None refuses signs and spaces, and one bad value rejects the whole
                // form.
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > MenuLevels.Count)
                    return (false, null);
                indices.Add(level - 1);
            }
            // The set is returned even when Error makes the result not ok, so callers must look at
            // Ok before using Levels.
            return (fields.Error is null, LevelSet.Of(indices));
        }
        var choice = fields.Text("niveles");
        if (fields.Error is not null)
            return (false, null);
        // Null means no setting of its own. On a class form "clase" is not a choice: it falls
        // through to the number parse, fails there and is refused.
        if (choice == "clase" && forStudent)
            return (true, null);
        // "todos" for one student is kept as every level, so it still opens more than a smaller class setting.
        if (choice == "todos")
            return (true, forStudent ? LevelSet.All : null);
        // With no sign allowed, n cannot be negative, so only the upper end is tested. "0" is
        // accepted and gives First(0), and "3" gives First(3).
        if (int.TryParse(choice, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= MenuLevels.Count)
            return (true, LevelSet.First(n));
        return (false, null);
    }

    /// <summary>
    /// Static readonly rather than const because MenuLevels.Count is put into the text when the
    /// class is initialised. Students have their own sentence, as they may also choose "como la
    /// clase".
    /// </summary>
    static readonly string LevelsFault = $"Marca los niveles que puede usar, o elige «todos» o un número de niveles entre 0 y {MenuLevels.Count}.";

    static async Task<IResult> SetClassLevelsAsync(string id, HttpContext http, IAntiforgery af, TeacherSessions sessions, IPanelStore store)
    {
        var (ctx, cls, fields, refusal) = await ClassFormAsync(http, id, sessions, store, af);
        if (ctx is null)
            return refusal!;
        var (ok, levels) = ReadLevels(fields!, forStudent: false);
        if (!ok)
            return BadInput(http, af, ctx.Teacher, LevelsFault);
        await store.SetClassLevelsAsync(cls!.Id, levels, http.RequestAborted);
        return Results.Redirect(PanelReports.ClassPath(cls.Id) + "?aviso=niveles");
    }

    static async Task<IResult> SetStudentLevelsAsync(string id, string student, HttpContext http, IAntiforgery af, TeacherSessions sessions, IPanelStore store)
    {
        var (ctx, cls, member, fields, refusal) = await StudentFormAsync(http, id, student, sessions, store, af);
        if (ctx is null)
            return refusal!;
        var (ok, levels) = ReadLevels(fields!, forStudent: true);
        if (!ok)
            return BadInput(http, af, ctx.Teacher, "Marca los niveles que puede usar, o elige «como la clase», «todos» o un número de niveles "
                + $"entre 0 y {MenuLevels.Count}.");
        await store.SetStudentLevelsAsync(cls!.Id, member!.StudentId, levels, http.RequestAborted);
        return Results.Redirect(PanelReports.StudentPath(cls.Id, member.StudentId) + "?aviso=niveles");
    }

    static async Task<IResult> AddStudentAsync(string id, HttpContext http, IAntiforgery af, TeacherSessions sessions,
        IStore students, IPanelStore store, PasswordHasher hasher, TimeProvider clock, OneTimeNotes notes)
    {
        var (ctx, cls, fields, refusal) = await ClassFormAsync(http, id, sessions, store, af);
        if (ctx is null)
            return refusal!;
        var name = fields!.Text("nombre").Trim();
        var password = fields.Text("clave");
        if (fields.Error is not null)
            return BadInput(http, af, ctx.Teacher, "Escribe el nombre del alumno; la clave puede quedar vacía.");
        if (NameFault(name, "el nombre del alumno") is { } fault)
            return BadInput(http, af, ctx.Teacher, fault);
        // An empty password asks for a made-up one. The typed one is not trimmed, so spaces count
        // towards its length and become part of it.
        var made = password.Length == 0;
        if (made)
            password = ChildPassword.New();
        else if (password.Length is < ChildPassword.MinLength or > MaxPasswordLength)
            return BadInput(http, af, ctx.Teacher, $"La clave del alumno debe tener de {ChildPassword.MinLength} a {MaxPasswordLength} caracteres, o quedar vacía para inventar una.");
        int studentId;
        try
        {
            // Only the hash goes to the store. The account comes first because the class
            // membership needs its id, and a taken name stops here, before the class is touched.
            studentId = await students.AddStudentAsync(name, hasher.Hash(password), clock.GetUtcNow().UtcDateTime, http.RequestAborted);
        }
        catch (DuplicateStudentException)
        {
            return BadInput(http, af, ctx.Teacher, await TakenNameAsync(store, cls!, name, http.RequestAborted));
        }
        await store.AddClassStudentAsync(cls!.Id, studentId, http.RequestAborted);
        if (!made)
            return Results.Redirect(PanelReports.ClassPath(cls.Id) + "?aviso=alumno");
        // The page the form redirects to shows the made-up password; a refresh there sends nothing again.
        var note = notes.Put(ctx.Teacher.Id, cls.Id, [new(name, password)]);
        // The address carries only the note's key, not the password. ClassAsync reads the note
        // back through Accounts with the same teacher and class ids.
        return Results.Redirect($"{PanelReports.ClassPath(cls.Id)}?nota={note}");
    }

    /// <summary>
    /// Caps how many accounts one post can make, each of which costs a password hash. CardsAsync
    /// uses the same number to limit the skipped names it shows.
    /// </summary>
    public const int MaxListed = 60;

    /// <summary>A list of names, one a line: each gets an account with a made-up password, then the sign-in cards.</summary>
    static async Task<IResult> AddStudentsAsync(string id, HttpContext http, IAntiforgery af, TeacherSessions sessions,
        IStore students, IPanelStore store, PasswordHasher hasher, TimeProvider clock, OneTimeNotes notes)
    {
        var (ctx, cls, fields, refusal) = await ClassFormAsync(http, id, sessions, store, af);
        if (ctx is null)
            return refusal!;
        // Browsers send line ends as CR LF; splitting at the LF leaves a CR that Trim removes.
        // Trimming comes before Distinct so that repeated lines match: "Ana", "", "Luis ", "Ana"
        // gives Ana and Luis, and the second Ana is not reported as taken.
        var names = fields!.Text("nombres").Split('\n').Select(n => n.Trim()).Where(n => n.Length > 0).Distinct().ToList();
        if (fields.Error is not null || names.Count == 0)
            return BadInput(http, af, ctx.Teacher, "Escribe los nombres de los alumnos, uno por línea.");
        if (names.Count > MaxListed)
            return BadInput(http, af, ctx.Teacher, $"Añade como mucho {MaxListed} alumnos cada vez.");
        // Every name is checked before the first account is made, so one bad line means nothing is
        // added. OfType drops the nulls of the good names, leaving the first fault, if any.
        if (names.Select(n => NameFault(n, "cada nombre")).OfType<string>().FirstOrDefault() is { } fault)
            return BadInput(http, af, ctx.Teacher, fault);
        var added = new List<OneTimeNotes.Account>();
        var taken = new List<string>();
        foreach (var name in names)
        {
            var password = ChildPassword.New();
            try
            {
                // No request token here: the passwords reach the note only after the loop, so
                // stopping halfway because the browser left would leave accounts whose passwords
                // nobody has seen.
                var studentId = await students.AddStudentAsync(name, hasher.Hash(password), clock.GetUtcNow().UtcDateTime, CancellationToken.None);
                await store.AddClassStudentAsync(cls!.Id, studentId, CancellationToken.None);
                added.Add(new(name, password));
            }
            catch (DuplicateStudentException)
            {
                // A taken name does not stop the others; it is collected and shown beside the
                // cards.
                taken.Add(name);
            }
        }
        var note = notes.Put(ctx.Teacher.Id, cls!.Id, added);
        // The names are joined with line breaks, which cannot occur inside a name after the split
        // above, and then escaped: Ana and Luis become "&sin=Ana%0ALuis". CardsAsync splits them
        // the same way.
        var skipped = taken.Count == 0 ? "" : "&sin=" + Uri.EscapeDataString(string.Join("\n", taken));
        return Results.Redirect($"{PanelReports.ClassPath(cls.Id)}/tarjetas?nota={note}{skipped}");
    }

    static async Task<IResult> CardsAsync(string id, HttpContext http, IAntiforgery af, TeacherSessions sessions, IPanelStore store, OneTimeNotes notes)
    {
        var (ctx, cls, refusal) = await ClassOfAsync(http, id, sessions, store, af);
        if (ctx is null)
            return refusal!;
        // Read gives null when it has no such note for this teacher and class; the page then opens
        // with no cards instead of failing.
        var accounts = notes.Read(ctx.Teacher.Id, cls!.Id, http.Request.Query["nota"]) ?? [];
        // This list comes from the address and not from the store, so it is only text to show.
        // Take keeps a hand-made link from filling the page.
        var skipped = http.Request.Query["sin"].ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(MaxListed).ToList();
        // Server is the scheme and host of this very request, so the cards show the address the
        // teacher's browser used to reach the panel.
        return Page<CardsPage>(new
        {
            Frame = new PanelFrame("Tarjetas para entrar al juego", ctx.Teacher.Name, ctx.Token, InClass(cls)),
            Class = cls,
            Accounts = accounts,
            Taken = skipped,
            Server = $"{http.Request.Scheme}://{http.Request.Host}",
        });
    }

    static async Task<IResult> ResetPasswordAsync(string id, string student, HttpContext http, IAntiforgery af, TeacherSessions sessions,
        IStore students, IPanelStore store, PasswordHasher hasher, OneTimeNotes notes, ILogger<PanelLog> log)
    {
        var (ctx, cls, member, fields, refusal) = await StudentFormAsync(http, id, student, sessions, store, af);
        if (ctx is null)
            return refusal!;
        var password = ChildPassword.New();
        // The account is addressed by name, unlike the class calls, which use the id. The request
        // token is left out so that a closed browser does not interrupt the change before the note
        // with the new password is made.
        await students.SetPasswordAsync(member!.Name, hasher.Hash(password), CancellationToken.None);
        log.LogInformation("Teacher {Teacher} made a new password for student {Student}", ctx.Teacher.Id, member.StudentId);
        var note = notes.Put(ctx.Teacher.Id, cls!.Id, [new(member.Name, password)]);
        // Goes to the student's page, where StudentAsync shows the password through Accounts for
        // as long as the note is kept.
        return Results.Redirect($"{PanelReports.StudentPath(cls.Id, member.StudentId)}?nota={note}");
    }

    static async Task<IResult> RemoveStudentAsync(string id, string student, HttpContext http, IAntiforgery af, TeacherSessions sessions, IPanelStore store)
    {
        var (ctx, cls, member, fields, refusal) = await StudentFormAsync(http, id, student, sessions, store, af);
        if (ctx is null)
            return refusal!;
        // Removes only the membership in this class; DeleteStudentAsync is the one that removes
        // accounts. The redirect goes to the class, as the student's page under it would now
        // answer 404.
        await store.RemoveClassStudentAsync(cls!.Id, member!.StudentId, http.RequestAborted);
        return Results.Redirect(PanelReports.ClassPath(cls.Id) + "?aviso=fuera");
    }

    static async Task<IResult> ParentReportAsync(string id, string student, HttpContext http, IAntiforgery af, TeacherSessions sessions,
        IPanelStore store, PanelReports reports)
    {
        var (ctx, cls, member, refusal) = await StudentOfAsync(http, id, student, sessions, store, af);
        if (ctx is null)
            return refusal!;
        var report = await reports.StudentAsync(cls!, member!, http.RequestAborted);
        // Uses Page and not Reply, so ?csv has no effect on this report; the tables are downloaded
        // from the student's page.
        return Page<ParentReportPage>(new
        {
            Frame = new PanelFrame($"Informe de {member!.Name}", ctx.Teacher.Name, ctx.Token, [.. InClass(cls!), new(member.Name, PanelReports.StudentPath(cls!.Id, member.StudentId))]),
            Report = report,
            Reports = reports,
            Teacher = ctx.Teacher.Name,
        });
    }

    /// <summary>
    /// Why a name cannot be used: said plainly for a student of this class; for anyone else only that the name
    /// is taken, never whose it is or in which class.
    /// </summary>
    static async Task<string> TakenNameAsync(IPanelStore store, ClassEntity cls, string name, CancellationToken ct) =>
        (await store.ListClassStudentsAsync(cls.Id, ct)).Any(m => m.Name == name)
            ? $"«{name}» ya está en esta clase."
            : "Ese nombre no se puede usar porque ya lo tiene otra cuenta del juego. Elige otro, por ejemplo con la inicial del apellido.";

    static async Task<IResult> DeleteStudentAsync(string id, string student, HttpContext http, IAntiforgery af, TeacherSessions sessions,
        IStore students, IPanelStore store, PanelReports reports, ILogger<PanelLog> log)
    {
        var (ctx, cls, member, fields, refusal) = await StudentFormAsync(http, id, student, sessions, store, af);
        if (ctx is null)
            return refusal!;
        var typed = fields!.Text("confirmar").Trim();
        // Checked before anything is read or removed. As with classes, the trimmed text must equal
        // the name exactly.
        if (fields.Error is not null || typed != member!.Name)
            return BadInput(http, af, ctx.Teacher, "Para borrar al alumno, escribe su nombre tal como aparece en la página.");
        // A student another teacher also has only leaves this teacher's classes: their account is not ours alone.
        var classes = new List<ClassEntity>();
        // Looks at all the student's classes, not just the one in the path, because the account is
        // shared between them. A membership whose class is no longer found is left out.
        foreach (var m in await store.ListMembershipsAsync(member.StudentId, http.RequestAborted))
            if (await store.FindClassAsync(m.ClassId, http.RequestAborted) is { } c)
                classes.Add(c);
        // With a student in classes A and B of this teacher and C of another, the memberships in A
        // and B go, while C and the account stay. The account is deleted below only if every class
        // found belongs to this teacher.
        if (classes.Any(c => c.TeacherId != ctx.Teacher.Id))
        {
            foreach (var c in classes.Where(c => c.TeacherId == ctx.Teacher.Id))
                await store.RemoveClassStudentAsync(c.Id, member.StudentId, http.RequestAborted);
            log.LogInformation("Teacher {Teacher} took shared student {Student} out of their classes", ctx.Teacher.Id, member.StudentId);
            return Results.Redirect(PanelReports.ClassPath(cls!.Id) + "?aviso=fuera-compartido");
        }
        await students.RemoveStudentAsync(member.Name, http.RequestAborted);
        // PanelReports is told to drop the student only once the store has removed them; done
        // earlier, a report requested in between could read the student again.
        reports.Forget(member.StudentId);
        log.LogInformation("Teacher {Teacher} deleted student {Student}", ctx.Teacher.Id, member.StudentId);
        return Results.Redirect(PanelReports.ClassPath(cls!.Id) + "?aviso=borrado");
    }

    static async Task<IResult> StudentAsync(string id, string student, HttpContext http, IAntiforgery af, TeacherSessions sessions,
        IPanelStore store, PanelReports reports, OneTimeNotes notes)
    {
        var (ctx, cls, member, refusal) = await StudentOfAsync(http, id, student, sessions, store, af);
        if (ctx is null)
            return refusal!;
        var report = await reports.StudentAsync(cls!, member!, http.RequestAborted);
        // The practice table is built here from the uploads of that one kind, since StudentAsync
        // of PanelReports does not return it among its tables. It takes the catalogue and the time
        // from reports, like the rest of the page.
        var practice = PracticeReport.Table(
            PracticeReport.Read(await store.ListUploadsAsync([member!.StudentId], [PracticeReport.Kind], http.RequestAborted)), reports.Catalogue, reports.Time);
        // The practice table is appended so that ?csv can find it by its key, and the same object
        // goes to the page.
        return Reply<StudentPage>(http, [.. report.Tables, practice], member.Name, new
        {
            Frame = new PanelFrame(member.Name, ctx.Teacher.Name, ctx.Token, InClass(cls!), Notice(http) ?? Accounts(http, ctx, cls!, notes)),
            Report = report,
            Reports = reports,
            Practice = practice,
        });
    }

    static async Task<IResult> QuestionAsync(string id, string number, HttpContext http, IAntiforgery af, TeacherSessions sessions,
        IPanelStore store, PanelReports reports)
    {
        var (ctx, cls, refusal) = await ClassOfAsync(http, id, sessions, store, af);
        if (ctx is null)
            return refusal!;
        // Question numbers run from 1 to StudentProgress.Questions, both included. Anything else,
        // text included, gets a 404 here, so the report is never asked for a question out of
        // range.
        if (!Input.TryParseInt(number, out var n) || n is < 1 or > StudentProgress.Questions)
            return Problem(http, af, ctx.Teacher, StatusCodes.Status404NotFound, "No encontrada", $"Las preguntas van de la 1 a la {StudentProgress.Questions}.");
        var report = await reports.QuestionAsync(cls!, n, http.RequestAborted);
        // The question number is part of the file stem, since files for different questions of a
        // class would otherwise differ in nothing but the table key, if at all.
        return Reply<QuestionPage>(http, report.Tables, $"{cls!.Name} pregunta {n}", new
        {
            Frame = new PanelFrame($"Pregunta {n}", ctx.Teacher.Name, ctx.Token, InClass(cls)),
            Report = report,
        });
    }

    static async Task<IResult> MisconceptionsAsync(string id, HttpContext http, IAntiforgery af, TeacherSessions sessions,
        IPanelStore store, PanelReports reports)
    {
        var (ctx, cls, refusal) = await ClassOfAsync(http, id, sessions, store, af);
        if (ctx is null)
            return refusal!;
        var report = await reports.MisconceptionsAsync(cls!, http.RequestAborted);
        // There is a single table, wrapped in a list because Reply looks among several; ?csv must
        // still name its key.
        return Reply<MisconceptionsPage>(http, [report.Table], cls!.Name, new
        {
            Frame = new PanelFrame("Errores de la clase", ctx.Teacher.Name, ctx.Token, InClass(cls)),
            Report = report,
            Reports = reports,
        });
    }
}
