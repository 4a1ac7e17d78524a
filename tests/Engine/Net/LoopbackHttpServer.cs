using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Apexline.Tests.Engine.Net;

/// <summary>
/// A tiny HTTP server on the loopback address for tests: every request's path is passed to the
/// handler, which writes the raw response (so a test can answer slowly, wrongly or not at all).
/// </summary>
sealed class LoopbackHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Func<string, Stream, CancellationToken, Task> handler;
    readonly List<string> paths = new();

    public LoopbackHttpServer(Func<string, Stream, CancellationToken, Task> handler)
    {
        this.handler = handler;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>"http://127.0.0.1:port".</summary>
    public string Address => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The paths asked for, in order.</summary>
    public string[] Paths
    {
        get { lock (paths) return paths.ToArray(); }
    }

    /// <summary>A server that answers every request with the same status and body.</summary>
    public static LoopbackHttpServer Answering(int status, string body, string? extraHeaders = null) =>
        new((_, s, ct) => Respond(s, status, Encoding.UTF8.GetBytes(body), ct, extraHeaders));

    public static async Task Respond(Stream s, int status, byte[] body, CancellationToken ct, string? extraHeaders = null)
    {
        string head = "HTTP/1.1 " + status + " " + Reason(status) + "\r\nContent-Type: text/xml\r\nContent-Length: " + body.Length +
            "\r\nConnection: close\r\n" + (extraHeaders ?? "") + "\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
        await s.WriteAsync(body, ct);
    }

    static string Reason(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    async Task AcceptLoop()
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

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadRequestPath(stream);
                lock (paths) paths.Add(path);
                await handler(path, stream, stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client went away or the server stops.
            }
        }
    }

    // Reads the request head and gives the path of its first line.
    async Task<string> ReadRequestPath(NetworkStream s)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16384)
        {
            if (await s.ReadAsync(buffer, stop.Token) == 0) break;
            head.Append((char)buffer[0]);
        }
        var first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : "";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
