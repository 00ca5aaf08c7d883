/*
 * Measures password checking twice: first the hasher by itself, then whole sign-ins over HTTP
 * against a server hosted in this process. Both use the same stored hash and the same iteration
 * count, so the two figures can be compared and the difference is what the request adds. The HTTP
 * part borrows its client and form helpers from UploadBench.
 */
using System.Diagnostics;
using Aventura.Server;
using Aventura.Server.Security;

namespace Aventura.Server.Bench;

/// <summary>What one password check costs, and how many sign-ins one client gets through one after another.</summary>
static class SignInBench
{
    const string Password = "clave-de-prueba";

    public static async Task RunAsync()
    {
        var hasher = new PasswordHasher(PasswordHasher.DefaultIterations);
        var stored = hasher.Hash(Password);
        const int hashes = 20;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < hashes; i++)
            PasswordHasher.Verify(Password, stored);
        // The mean of 20 checks in a row on one thread; making the stored hash is not in it.
        var perHash = clock.Elapsed.TotalMilliseconds / hashes;
        Console.WriteLine($"Password hash: PBKDF2-HMAC-SHA256, {PasswordHasher.DefaultIterations} iterations: {perHash:F1} ms per hash");

        // One client signing in again and again keeps one core busy hashing.
        var dataDir = Directory.CreateTempSubdirectory("aventura-bench-").FullName;
        try
        {
            // One client signs in far more often than a person would, so the limits per address
            // are raised out of the way.
            await using var server = await ServerHost.StartAsync(dataDir, new Dictionary<string, string?>
            {
                ["Aventura:PasswordIterations"] = $"{PasswordHasher.DefaultIterations}",
                ["Aventura:LoginHashesPerAddress"] = "1000000",
                ["Aventura:LoginHashesPerAddressPerMinute"] = "1000000",
            });
            await server.Store.AddStudentAsync("alumno", stored, DateTime.UtcNow);
            using var client = UploadBench.Client(server.BaseAddress);
            var count = 0;
            clock.Restart();
            // The time is checked between requests, so the last sign-in may end after 5 s. The
            // rate therefore divides by the real elapsed time.
            while (clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                using var r = await client.PostAsync("/endpoint/login", UploadBench.Form(("username", "alumno"), ("pass", Password)));
                r.EnsureSuccessStatusCode();
                count++;
            }
            Console.WriteLine($"Sign-in over HTTP, one at a time (one core): {count / clock.Elapsed.TotalSeconds:F2} sign-ins/s");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
