// Load figures for the server, on loopback only:
//   dotnet run -c Release --project bench/Aventura.Server.Bench -- [--seconds 10] [--clients 200] [--warm 2] [--only sqlite,postgresql,...]
// (runs: sqlite, postgresql, sqlite-process, postgresql-process, postgresql-2-processes, sign-in; all by default)
// PostgreSQL is measured too when AVENTURA_TEST_PG names a database (a scratch schema is made and dropped).
// With --allocations the in-process runs also print the types allocated most (clients' and server's together).
// With --keep it measures the store alone (no HTTP): what one database's writes of an upload cost.
// With --panel it measures the teacher's pages over a class of 30 students and 50,000 uploads instead.
using Aventura.Server.Bench;

if (args.Contains("--keep"))
{
    await KeepBench.RunAsync(Arg("--uploads", 300), Environment.GetEnvironmentVariable("AVENTURA_TEST_PG"));
    return 0;
}
if (args.Contains("--panel"))
    return await PanelBench.RunAsync(Environment.GetEnvironmentVariable("AVENTURA_TEST_PG"));

var seconds = Arg("--seconds", 10);
var clients = Arg("--clients", 200);
UploadBench.WarmSeconds = Arg("--warm", 2);
UploadBench.SampleAllocations = args.Contains("--allocations");
var onlyAt = Array.IndexOf(args, "--only");
var only = onlyAt >= 0 && onlyAt + 1 < args.Length
    ? args[onlyAt + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
    : [];
await UploadBench.RunAsync(clients, seconds, Environment.GetEnvironmentVariable("AVENTURA_TEST_PG"), only);
if (only.Length == 0 || only.Contains("sign-in"))
    await SignInBench.RunAsync();
return 0;

int Arg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
}
