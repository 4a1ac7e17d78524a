/*
 * Checks HttpGet against a loopback server that each test scripts with its own answers. A request
 * is sent with a time-out in seconds and a size limit in bytes, awaited through Finished, and then
 * read for its status, body or error. Failures are expected to show up in Error with an empty
 * body, not as exceptions. Addresses that cannot be requested are checked without a server.
 */
using System.Text;
using Apexline.Engine.Net;

namespace Apexline.Tests.Engine.Net;

public class HttpGetTests
{
    /// <summary>
    /// Waits for the request to end and passes it through, so calls can be chained. The 20 second
    /// cap is far above the time-outs used here and turns a request that never completes into a
    /// failed test.
    /// </summary>
    static async Task<HttpGet> Finished(HttpGet r)
    {
        await r.Completion.WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);
        Assert.True(r.IsDone);
        return r;
    }

    [Fact]
    public async Task AGetGivesTheStatusAndBodyOfTheAnswer()
    {
        using var server = LoopbackHttpServer.Answering(200, "<S>sale</S>");
        var r = HttpGet.Send(server.Address + "/m/race/s.xml", 5f, 1024);
        await Finished(r);
        Assert.Null(r.Error);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("<S>sale</S>", r.Text);
        Assert.Equal(["/m/race/s.xml"], server.Paths);
    }

    [Fact]
    public async Task ARedirectIsFollowedOnTheSameSchemeOnly()
    {
        // "/old" redirects to "/new", which falls through to the last branch and gets the body.
        // "/away" points to another scheme, which must be refused and not followed.
        using var server = new LoopbackHttpServer((path, s, ct) => path == "/old"
            ? LoopbackHttpServer.Respond(s, 302, [], ct, "Location: /new\r\n")
            : path == "/away"
                ? LoopbackHttpServer.Respond(s, 302, [], ct, "Location: ftp://127.0.0.1/file\r\n")
                : LoopbackHttpServer.Respond(s, 200, Encoding.UTF8.GetBytes("moved"), ct));
        var moved = await Finished(HttpGet.Send(server.Address + "/old", 5f, 1024));
        Assert.Equal("moved", moved.Text);
        var away = await Finished(HttpGet.Send(server.Address + "/away", 5f, 1024));
        Assert.Contains("another scheme", away.Error);
        Assert.Empty(away.Bytes);
    }

    /// <summary>
    /// Each row pairs the server's behaviour with a piece of text the error must contain.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "404", "404" },
        { "slow", "timeout" },
        { "huge", "larger than 1024 bytes" },
        { "huge-chunked", "larger than 1024 bytes" },
        { "hang-up", "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AFailedRequestEndsWithItsReasonAndNoBody(string answer, string reason)
    {
        using var server = new LoopbackHttpServer(async (_, s, ct) =>
        {
            switch (answer)
            {
                case "404":
                    await LoopbackHttpServer.Respond(s, 404, Encoding.UTF8.GetBytes("gone"), ct);
                    break;
                case "slow":
                    // Headers at once, then a body that trickles for longer than the time-out.
                    await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n<"), ct);
                    await s.FlushAsync(ct);
                    // Far longer than the client's half second, so the time-out has to cover the
                    // body too and not just the headers. Disposing the server cancels the wait.
                    await Task.Delay(TimeSpan.FromSeconds(30), ct);
                    break;
                case "huge":
                    await LoopbackHttpServer.Respond(s, 200, new byte[4096], ct);
                    break;
                case "huge-chunked":
                    await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"), ct);
                    // Chunk sizes are hexadecimal: 200 is 512 bytes, so eight chunks carry 4096.
                    // No Content-Length announces this, so the limit of 1024 can only be noticed
                    // while the body is being read.
                    for (int i = 0; i < 8; i++) await s.WriteAsync(Encoding.ASCII.GetBytes("200\r\n" + new string('x', 512) + "\r\n"), ct);
                    await s.WriteAsync(Encoding.ASCII.GetBytes("0\r\n\r\n"), ct);
                    break;
                default:
                    break; // the connection closes without an answer
            }
        });
        var r = await Finished(HttpGet.Send(server.Address + "/doc", 0.5f, 1024));
        Assert.NotNull(r.Error);
        Assert.Contains(reason, r.Error);
        Assert.Empty(r.Bytes);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/s.xml")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/m/race/s.xml")]
    [InlineData("")]
    public void AnAddressThatIsNoWebAddressFailsAtOnce(string url)
    {
        var r = HttpGet.Send(url, 5f, 1024);
        // Nothing is awaited: the request must already be done when Send returns.
        Assert.True(r.IsDone);
        Assert.StartsWith("Unsupported address", r.Error);
    }
}
