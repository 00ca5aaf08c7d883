using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Aventura.Engine.Tests.Net;

/// <summary>What the server received: method, path with query, headers (names lower case), body.</summary>
internal sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with a port of the system's choice. It answers each request
/// with the raw bytes the handler returns and closes the connection; a handler returning null
/// leaves the request unanswered until the server stops.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Func<ReceivedRequest, byte[]?> respond;

    /// <param name="port">0 for a port of the system's choice; a given port brings a stopped server back.</param>
    public LoopbackServer(Func<ReceivedRequest, byte[]?> respond, int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        this.respond = respond;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    public string Url(string pathAndQuery) =>
        $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{pathAndQuery}";

    /// <summary>An address where nothing listens, so a connection is refused.</summary>
    public static string RefusingUrl(string pathAndQuery) => $"http://127.0.0.1:{PortToComeBackTo()}{pathAndQuery}";

    /// <summary>
    /// A free port below the system's ephemeral range (32768 and up on Linux): a server stopped on it can
    /// come back, since no socket bound to port 0 elsewhere on the machine is ever handed it meanwhile.
    /// </summary>
    public static int PortToComeBackTo()
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var port = Random.Shared.Next(20000, 32000);
            try
            {
                var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
                probe.Start();
                probe.Stop();
                return port;
            }
            catch (System.Net.Sockets.SocketException) { }
        }
        throw new InvalidOperationException("No free port between 20000 and 32000.");
    }

    public static byte[] Response(int status, byte[] body, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {Reason(status)}\r\n");
        foreach (var h in headers)
            head.Append(h).Append("\r\n");
        if (!headers.Any(h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)))
            head.Append("Content-Length: ").Append(body.Length).Append("\r\n");
        head.Append("Connection: close\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    /// <summary>A body with no length given: it ends when the connection closes.</summary>
    public static byte[] ResponseUntilClose(int status, byte[] body)
    {
        var head = $"HTTP/1.1 {status} {Reason(status)}\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. body];
    }

    public static byte[] Text(int status, string body, params string[] headers) =>
        Response(status, Encoding.UTF8.GetBytes(body), headers);

    private static string Reason(int status) =>
        status switch
        {
            200 => "OK",
            404 => "Not Found",
            500 => "Internal Server Error",
            _ => "Status",
        };

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                Received.Enqueue(request);
                var answer = respond(request);
                if (answer is null)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                await stream.WriteAsync(answer, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException) { }
        }
    }

    private async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
                throw new IOException("connection closed in the request head");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        var body = new byte[headers.TryGetValue("content-length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, stop.Token);
        return new ReceivedRequest(start[0], start[1], headers, body);
    }
}
