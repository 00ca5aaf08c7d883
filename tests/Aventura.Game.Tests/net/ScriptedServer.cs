/*
 * Stands in for a web service in tests: it listens on a free loopback port, records each request
 * and replies with what the test's function returns. The constructor starts a background loop that
 * takes requests one at a time, and Dispose stops the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Aventura.Game.Tests.net;

/// <summary>A loopback HTTP server that answers each request from a script, and records what it was sent.</summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Gets method, path and body. It runs on the background loop, so state it shares with a test
    /// is touched from two threads.
    /// </summary>
    private readonly Func<string, string, string, (int Status, string Body)> answer;
    private readonly Task loop;

    public ScriptedServer(Func<string, string, string, (int Status, string Body)> answer)
    {
        this.answer = answer;
        // The listener's prefix needs a definite port, so port 0 lets the system pick a free one,
        // which is released before use.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Address + "/");
        listener.Start();
        // Started last, because Serve returns at once if the listener is not yet listening.
        loop = Task.Run(Serve);
    }

    public string Address { get; }

    /// <summary>Method, path and body of every request, in order.</summary>
    public List<(string Method, string Path, string Body)> Requests { get; } = [];

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw, so this is the normal way
                // out.
                return;
            }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var method = context.Request.HttpMethod;
            var path = context.Request.Url!.AbsolutePath;
            // Recorded before the reply, so a client that has its answer is already counted.
            lock (Requests)
                Requests.Add((method, path, body));
            var (status, text) = answer(method, path, body);
            var bytes = Encoding.UTF8.GetBytes(text);
            try
            {
                context.Response.StatusCode = status;
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
            {
                // The client gave up or the test is over.
            }
        }
    }

    public int Count(string method, string path)
    {
        lock (Requests)
            return Requests.Count(r => r.Method == method && r.Path == path);
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        // Bounded, so a stuck request cannot hang the test run.
        loop.Wait(TimeSpan.FromSeconds(2));
    }
}
