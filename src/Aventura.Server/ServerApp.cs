/*
 * Turns arguments and configuration into a web application that its caller then runs. BuildAsync
 * reads the options once, registers singletons that share them, brings the schema up to date, and
 * then adds middleware and endpoints. AddPanel registers what the teachers' panel needs, and
 * ProxyHeaders prepares the forwarding rules when proxies are configured. The order matters:
 * overrides must be in place before any setting is read, and services must be registered before
 * the app is built.
 */
using System.Net;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Aventura.Server.Panel;
using Aventura.Server.Security;
using Aventura.Server.Storage;
using Aventura.Server.Web;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;

namespace Aventura.Server;

public static class ServerApp
{
    /// <summary>
    /// A configuration without the section yields the defaults written in ServerOptions, not null.
    /// </summary>
    public static ServerOptions ReadOptions(IConfiguration configuration) =>
        configuration.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new ServerOptions();

    /// <summary>Builds the app and brings the database schema up to date; <paramref name="overrides"/> win over every other setting.</summary>
    public static async Task<WebApplication> BuildAsync(string[] args, IDictionary<string, string?>? overrides = null,
        TimeProvider? clock = null, Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // The source added last wins, so this comes before the address check and ReadOptions,
        // which would otherwise miss the overrides.
        if (overrides is not null)
            builder.Configuration.AddInMemoryCollection(overrides);
        // The default address applies only when no source gave one; port 0 from ServerHost counts
        // as given.
        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(ServerOptions.DefaultUrl);

        // A snapshot: a setting changed while the server runs does not reach the services built on
        // it.
        var options = ReadOptions(builder.Configuration);
        logging?.Invoke(builder.Logging);
        builder.RunAsService(options);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
        });
        builder.Services.Configure<FormOptions>(form => form.ValueCountLimit = 64);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(clock ?? TimeProvider.System);
        builder.Services.AddSingleton(_ => StoreFactory.Create(options));
        // Both interfaces lead to the same store object, so the store made by StoreFactory must
        // implement IPanelStore too, or the cast fails when the panel's services are resolved.
        builder.Services.AddSingleton(services => (IPanelStore)services.GetRequiredService<IStore>());
        builder.Services.AddSingleton(new PasswordHasher(options.PasswordIterations));
        builder.Services.AddSingleton<HashBudget>();
        builder.Services.AddSingleton<LoginThrottle>();
        builder.Services.AddSingleton<SessionService>();
        builder.Services.AddSingleton<Uploads>();
        builder.Services.AddSingleton<LevelRecordRule>();
        builder.Services.AddSingleton<Sweeper>();
        // Hosts the singleton registered above, so code that resolves Sweeper gets the very
        // instance the timer runs.
        builder.Services.AddHostedService(services => services.GetRequiredService<Sweeper>());
        AddPanel(builder);

        var app = builder.Build();
        // Runs before the app starts, so neither a request nor the Sweeper's first pass meets an
        // old schema; a failure here stops the start.
        await app.Services.GetRequiredService<IStore>().MigrateAsync();

        // Goes ahead of the endpoints because they use the results: the client address feeds the
        // sign-in limits, and the scheme decides whether cookies are marked Secure.
        if (options.KnownProxies.Length > 0)
            app.UseForwardedHeaders(ProxyHeaders(options.KnownProxies));
        app.UseErrorAnswers();
        app.MapLogin(options);
        app.MapGameUploads(options);
        app.MapProgress(options);
        // The empty prefix leaves the paths unchanged; the group exists to put the body limit on
        // these endpoints alone.
        app.MapGroup("").LimitBodyTo(options.MaxRecordBytes).MapRespuestas();
        app.MapGroup("").LimitBodyTo(options.MaxRecordBytes).MapPracticas();
        app.MapPanel();
        app.MapDataPost(options);
        return app;
    }

    static void AddPanel(WebApplicationBuilder builder)
    {
        var panel = PanelOptions.Read(builder.Configuration);
        builder.Services.AddRazorComponents();
        // Spanish text is sent as it is, not as numeric references; markup characters are still encoded.
        builder.Services.AddWebEncoders(o => o.TextEncoderSettings = new TextEncoderSettings(UnicodeRanges.All));
        builder.Services.AddAntiforgery(af =>
        {
            af.Cookie.Name = "aventura_panel_af";
            af.Cookie.Path = TeacherSessions.CookiePath;
            af.Cookie.HttpOnly = true;
            af.Cookie.SameSite = SameSiteMode.Strict;
            af.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        builder.Services.AddSingleton<TeacherSessions>();
        builder.Services.AddSingleton<OneTimeNotes>();
        // The factory runs when the catalogue is first resolved, not at registration, and its
        // result is kept, so a changed file is read only after a restart. A problem is logged and
        // the catalogue is still returned.
        builder.Services.AddSingleton(services =>
        {
            var catalogue = QuestionCatalogue.Load(panel.CataloguePath());
            var log = services.GetRequiredService<ILoggerFactory>().CreateLogger("Aventura.Server.Panel");
            if (catalogue.Problem is { } problem)
                log.LogWarning("The question catalogue could not be read: {Problem}", problem);
            else
                log.LogInformation("Question catalogue: {Count} questions from {Path}", catalogue.Count, panel.CataloguePath());
            return catalogue;
        });
        builder.Services.AddSingleton(services =>
            new PanelReports(services.GetRequiredService<IPanelStore>(), services.GetRequiredService<QuestionCatalogue>(), panel.Zone(),
                services.GetRequiredService<TimeProvider>()));
    }

    static ForwardedHeadersOptions ProxyHeaders(string[] proxies)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        // The defaults already trust loopback; clearing both lists leaves only the configured
        // addresses.
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
        {
            // A mistyped proxy stops the start with its text in the message instead of being
            // skipped.
            if (!IPAddress.TryParse(proxy, out var address))
                throw new InvalidOperationException($"Aventura:KnownProxies holds \"{proxy}\", which is not an IP address.");
            forwarded.KnownProxies.Add(address);
        }
        return forwarded;
    }
}
