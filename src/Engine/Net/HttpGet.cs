using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Apexline.Engine.Net;

/// <summary>
/// One HTTP GET request of a small document. The transfer runs on a worker thread; the main thread
/// polls <see cref="IsDone"/> (from a routine: <c>while (!req.IsDone) yield return null;</c>) and then
/// reads <see cref="Error"/> or the body. The whole request, body included, is bounded by a real-time
/// time-out and the body by a size cap; redirects are followed only to the same scheme. Only http and
/// https addresses are requested. Results are written once by the worker before <see cref="IsDone"/>
/// turns true and never change afterwards.
/// </summary>
public sealed class HttpGet
{
    /// <summary>Redirects followed at most before the request fails.</summary>
    public const int MaxRedirects = 5;

    // One client for the process: it pools connections; redirects are handled here, not by the handler.
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly CancellationTokenSource cancel = new();
    volatile bool done, aborted;
    string? error;
    byte[] body = [];
    int statusCode;

    HttpGet(string url) => Url = url;

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    /// <summary>True once the request has finished, well or not.</summary>
    public bool IsDone => done;

    /// <summary>Null on success; otherwise the reason (transport failure, HTTP status, time-out, size).</summary>
    public string? Error => done ? error : null;

    /// <summary>The HTTP status of the final response, 0 when none arrived.</summary>
    public int StatusCode => done ? statusCode : 0;

    /// <summary>The body of a successful response (empty otherwise).</summary>
    public byte[] Bytes => done ? body : [];

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <summary>Completes when the request has finished (for code off the main thread and tests).</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Starts a GET of <paramref name="url"/>. The request fails when it has not finished within
    /// <paramref name="timeoutSeconds"/> real seconds or the body exceeds <paramref name="maxBytes"/>.
    /// Returns at once; an address that is not absolute http or https fails at once.
    /// </summary>
    public static HttpGet Send(string url, float timeoutSeconds, int maxBytes)
    {
        var r = new HttpGet(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            r.Finish("Unsupported address " + url, 0, []);
            return r;
        }
        float seconds = float.IsFinite(timeoutSeconds) && timeoutSeconds > 0f ? timeoutSeconds : 10f;
        r.cancel.CancelAfter(TimeSpan.FromSeconds(seconds));
        r.Completion = Task.Run(() => r.Run(uri, Math.Max(0, maxBytes)));
        return r;
    }

    /// <summary>Gives up the request; it finishes with an error soon after (at once when not yet done).</summary>
    public void Abort()
    {
        aborted = true;
        cancel.Cancel();
    }

    async Task Run(Uri uri, int maxBytes)
    {
        int status = 0;
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("*/*"));
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (redirects >= MaxRedirects)
                    {
                        Finish("Too many redirects", status, []);
                        return;
                    }
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (next.Scheme != uri.Scheme)
                    {
                        Finish("Redirect to another scheme refused: " + next.Scheme, status, []);
                        return;
                    }
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    Finish("HTTP/" + response.Version + " " + status + " " + response.ReasonPhrase, status, []);
                    return;
                }
                if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                {
                    Finish(TooLarge(maxBytes), status, []);
                    return;
                }
                var bytes = await ReadCapped(response.Content, maxBytes).ConfigureAwait(false);
                if (bytes == null) Finish(TooLarge(maxBytes), status, []);
                else Finish(null, status, bytes);
                return;
            }
        }
        catch (OperationCanceledException)
        {
            Finish(aborted ? "Request aborted" : "Request timeout", status, []);
        }
        catch (Exception e)
        {
            // Whatever goes wrong on the worker ends the request: a routine polling it must never wait for ever.
            Finish(e.Message, status, []);
        }
    }

    async Task<byte[]?> ReadCapped(HttpContent content, int maxBytes)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[8192];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancel.Token).ConfigureAwait(false);
            if (n == 0) return ms.ToArray();
            if (ms.Length + n > maxBytes) return null;
            ms.Write(buffer, 0, n);
        }
    }

    static string TooLarge(int maxBytes) => "The response is larger than " + maxBytes + " bytes";

    void Finish(string? err, int status, byte[] bytes)
    {
        error = err;
        statusCode = status;
        body = bytes;
        done = true;
    }
}
