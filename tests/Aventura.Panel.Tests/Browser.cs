using Microsoft.Playwright;

namespace Aventura.Panel.Tests;

/// <summary>
/// Debian's Chromium driven by Playwright; no browser is downloaded. AVENTURA_CHROMIUM names another binary;
/// AVENTURA_SCREENSHOTS names a folder that keeps the screenshots (else a temporary one).
/// </summary>
public sealed class Browser : IAsyncLifetime
{
    public const string ChromiumVariable = "AVENTURA_CHROMIUM";
    public const string ScreenshotsVariable = "AVENTURA_SCREENSHOTS";

    IPlaywright playwright = null!;

    public IBrowser Chromium { get; private set; } = null!;

    public const float ActionTimeout = 90_000;

    /// <summary>A fresh context whose pages wait as long as a loaded machine needs.</summary>
    public async Task<IBrowserContext> NewContextAsync(BrowserNewContextOptions? options = null)
    {
        var context = await Chromium.NewContextAsync(options);
        context.SetDefaultTimeout(ActionTimeout);
        context.SetDefaultNavigationTimeout(ActionTimeout);
        return context;
    }
    public string Screenshots { get; private set; } = "";

    public async Task InitializeAsync()
    {
        var executable = Environment.GetEnvironmentVariable(ChromiumVariable) is { Length: > 0 } given ? given : "/usr/bin/chromium";
        if (!File.Exists(executable))
            throw new InvalidOperationException($"No Chromium at {executable}: install Debian's chromium (apt-get install chromium) or set {ChromiumVariable}.");
        Screenshots = Environment.GetEnvironmentVariable(ScreenshotsVariable) is { Length: > 0 } folder
            ? Directory.CreateDirectory(folder).FullName
            : Directory.CreateTempSubdirectory("aventura-panel-shots-").FullName;
        playwright = await Playwright.CreateAsync();
        // The whole test suite shares the machine's cores with the browser: waits are generous, never fixed sleeps.
        Assertions.SetDefaultExpectTimeout(30_000);
        Chromium = await playwright.Chromium.LaunchAsync(new()
        {
            ExecutablePath = executable,
            Headless = true,
            // The sandbox needs user namespaces that CI's root account does not get.
            Args = ["--no-sandbox", "--disable-gpu", "--lang=es-ES"],
        });
    }

    public async Task DisposeAsync()
    {
        await Chromium.DisposeAsync();
        playwright.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class BrowserCollection : ICollectionFixture<Browser>
{
    public const string Name = "navegador";
}
