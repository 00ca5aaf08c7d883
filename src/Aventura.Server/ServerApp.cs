using Aventura.Server.Security;
using Aventura.Server.Storage;
using Aventura.Server.Web;
using Microsoft.AspNetCore.Http.Features;

namespace Aventura.Server;

public static class ServerApp
{
    public static ServerOptions ReadOptions(IConfiguration configuration) =>
        configuration.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new ServerOptions();

    /// <summary>Builds the app and brings the database schema up to date; <paramref name="overrides"/> win over every other setting.</summary>
    public static async Task<WebApplication> BuildAsync(string[] args, IDictionary<string, string?>? overrides = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (overrides is not null)
            builder.Configuration.AddInMemoryCollection(overrides);
        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(ServerOptions.DefaultUrl);

        var options = ReadOptions(builder.Configuration);
        builder.RunAsService(options);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
        });
        builder.Services.Configure<FormOptions>(form => form.ValueCountLimit = 64);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(_ => StoreFactory.Create(options));
        builder.Services.AddSingleton(services => (IPanelStore)services.GetRequiredService<IStore>());
        builder.Services.AddSingleton(new PasswordHasher(options.PasswordIterations));
        builder.Services.AddSingleton<LoginThrottle>();
        builder.Services.AddSingleton<SessionService>();
        builder.Services.AddSingleton<Uploads>();

        var app = builder.Build();
        await app.Services.GetRequiredService<IStore>().MigrateAsync();

        app.MapLogin();
        app.MapGameUploads();
        app.MapProgress();
        app.MapRespuestas();
        app.MapDataPost(options.DataPostPath);
        return app;
    }
}
