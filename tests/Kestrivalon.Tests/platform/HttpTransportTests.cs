/*
 * Sends real HTTP requests through HttpTransport to servers on the loopback interface and checks
 * what arrives, what comes back and how failures are reported. Most tests use the local back-end,
 * which is started before each test and whose responder can be replaced to misbehave.
 * ClosingListener works on bare sockets, for the case where a connection must close before any
 * reply byte. Exchanges finish in the background, and AwaitFrames ticks a frame loop until they
 * are done, so requests made through it follow one another.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestrivalon.LocalBackend;
using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Platform;

public sealed class HttpTransportTests : IAsyncLifetime
{
    private readonly LocalBackendServer _server = new();
    private readonly HttpTransport _http = new();
    private readonly frameloop _loop = new(new ManualClock(), new DebugLog(null, console: false));
    private string _url = "";

    /// <summary>
    /// The address is known only once the server has started, so the URL is built here and not in a
    /// field initialiser. xUnit awaits this before the test body runs.
    /// </summary>
    public async ValueTask InitializeAsync() =>
        _url = (await _server.StartAsync()).ToString().TrimEnd('/') + LocalBackendServer.scriptpath;

    public ValueTask DisposeAsync() => _server.DisposeAsync();

    /// <summary>Waits for the exchange the way screen code does: frame by frame.</summary>
    private HttpExchange AwaitFrames(HttpExchange ex)
    {
        IEnumerator Wait()
        {
            yield return new WaitUntil(() => ex.isdone);
        }
        var task = _loop.StartTask(Wait());
        // The limit is real time, as the loop's manual clock is not advanced here. It turns an
        // exchange that does not finish into a failed test instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!task.done && DateTime.UtcNow < deadline)
        {
            _loop.Tick();
            // Gives the network work time to progress between frames instead of spinning.
            Thread.Sleep(1);
        }
        Assert.True(task.done, "exchange did not finish");
        return ex;
    }

    [Fact]
    public void Get_form_multipart_and_json_posts_reach_the_server_as_sent()
    {
        var get = AwaitFrames(_http.Get(_url + "?r=" + HttpTransport.Escape("A B*é") + "&gz=1"));
        var form = AwaitFrames(_http.PostForm(_url + "?gz=1", [new("datas", "TOKEN+1")]));
        var multi = AwaitFrames(_http.PostMultipart(_url, [new("datas", "MULTI")]));
        var json = AwaitFrames(_http.PostJson(_url, "{\"a\":1}", [new("X-Ovh-Application", "app")]));

        Assert.Equal(200, get.status);
        Assert.Equal(LocalBackendServer.notready, Encoding.UTF8.GetString(get.body!));
        // The four exchanges were awaited one after the other, so the log holds them in the order
        // sent and can be read by index.
        var log = _server.requests;
        // Escape gives a space as %20, the star as %2A, and é as its two UTF-8 bytes, %C3%A9.
        Assert.Equal(("GET", "?r=A%20B%2A%C3%A9&gz=1"), (log[0].verb, log[0].query));
        // A bare plus in a form body would be read as a space, so its arrival intact shows that
        // the transport encoded it.
        Assert.Equal("TOKEN+1", log[1].form["datas"]);
        Assert.StartsWith("application/x-www-form-urlencoded", log[1].headers["Content-Type"]);
        Assert.Equal("MULTI", log[2].form["datas"]);
        Assert.StartsWith("multipart/form-data", log[2].headers["Content-Type"]);
        Assert.Equal("app", log[3].headers["X-Ovh-Application"]);
        Assert.False(json.failed);
    }

    [Fact]
    public void Response_headers_and_raw_bytes_come_back_untouched()
    {
        // The reply is labelled gzip but is only four bytes long, too short for a complete gzip
        // stream. It can come back equal only if the transport leaves unpacking to its caller. The
        // header is then looked up in another letter case, which must not matter.
        _server.responder = (_, ctx) =>
        {
            ctx.Response.Headers["X-KV-Gzip"] = "1";
            ctx.Response.Headers.ContentEncoding = "gzip";
            return ctx.Response.Body.WriteAsync(new byte[] { 0x1f, 0x8b, 0, 1 }).AsTask();
        };
        var ex = AwaitFrames(_http.Get(_url));
        Assert.Equal("1", ex.Header("x-kv-gzip"));
        Assert.Equal(new byte[] { 0x1f, 0x8b, 0, 1 }, ex.body);
    }

    [Fact]
    public void An_unreachable_server_a_time_out_and_a_dropped_connection_end_as_failed_and_only_the_first_as_not_sent()
    {
        // Port 0 lets the system pick a free port. Once the listener is stopped nothing answers
        // there, so the connection is refused.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        var port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        var down = AwaitFrames(_http.Get($"http://127.0.0.1:{port}/v_/_vxyz2.php"));
        Assert.True(down.failed);
        Assert.Null(down.body);
        // Refused before anything left: the server cannot have acted on it.
        Assert.True(down.notsent);

        // The reply would take 5 seconds against a limit of 200 ms. RequestAborted ends the delay
        // as soon as the client gives up, so it does not linger on the server.
        _server.responder = async (_, ctx) => await Task.Delay(5000, ctx.RequestAborted);
        var slow = AwaitFrames(_http.Get(_url, TimeSpan.FromMilliseconds(200)));
        Assert.True(slow.failed);
        Assert.True(slow.timedout);
        Assert.False(slow.notsent);

        // Received, then the connection dropped: it may have been done.
        _server.responder = (_, ctx) =>
        {
            ctx.Abort();
            return Task.CompletedTask;
        };
        var dropped = AwaitFrames(_http.Get(_url));
        Assert.True(dropped.failed);
        Assert.False(dropped.notsent);
    }

    // A listener that reads whole requests (head and body) and closes the connection before any
    // reply byte once told to: a reply lost on the network after the back-end wrote.
    private sealed class ClosingListener : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private int _requests;

        public ClosingListener()
        {
            _listener.Start();
            _ = Task.Run(AcceptAll);
        }

        public string url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/v_/_vxyz2.php";

        /// <summary>
        /// Set by the test and read by the tasks that serve connections, hence volatile.
        /// </summary>
        public volatile bool close;

        /// <summary>Closes with a reset rather than the peer's FIN.</summary>
        public bool reset;

        public int requests => Volatile.Read(ref _requests);

        private async Task AcceptAll()
        {
            while (true)
            {
                TcpClient c;
                try
                {
                    c = await _listener.AcceptTcpClientAsync();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    // Stop makes the pending accept throw, and that is how this loop ends.
                    return;
                }
                _ = Task.Run(() => Serve(c));
            }
        }

        /// <summary>
        /// Serves one connection for as long as the client keeps it open, which lets a test send a
        /// second request over a reused connection. Bytes gather in pending until a whole request
        /// is there; only that request is then removed, so the start of a following one is kept.
        /// </summary>
        private async Task Serve(TcpClient c)
        {
            using var _ = c;
            var s = c.GetStream();
            var buffer = new byte[1 << 16];
            var pending = new List<byte>();
            try
            {
                while (true)
                {
                    int end;
                    while ((end = HeadEnd(pending)) < 0)
                    {
                        var n = await s.ReadAsync(buffer);
                        if (n == 0) return;
                        pending.AddRange(buffer.AsSpan(0, n));
                    }
                    var head = Encoding.ASCII.GetString(pending.GetRange(0, end).ToArray());
                    // A request without a Content-Length header, such as a GET, gives 0 and is
                    // complete at the end of its head.
                    var length = head.Split("\r\n")
                        .Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                        .Select(l => int.Parse(l["Content-Length:".Length..].Trim())).FirstOrDefault();
                    while (pending.Count < end + 4 + length)
                    {
                        var n = await s.ReadAsync(buffer);
                        if (n == 0) return;
                        pending.AddRange(buffer.AsSpan(0, n));
                    }
                    pending.RemoveRange(0, end + 4 + length);
                    // Counted before the close check, so a request that gets no reply is counted
                    // too.
                    Interlocked.Increment(ref _requests);
                    if (close)
                    {
                        // Lingering with a time of 0 makes the close that follows send a reset.
                        // The other branch ends the connection in the ordinary way.
                        if (reset) c.Client.LingerState = new LingerOption(true, 0);
                        else c.Client.Shutdown(SocketShutdown.Both);
                        return;
                    }
                    await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 5\r\n\r\n*OKI*"u8.ToArray());
                }
            }
            catch (IOException)
            {
            }
        }

        /// <summary>
        /// Returns the index of the blank line that ends the head, or -1 while it has not fully
        /// arrived. For "GET / HTTP/1.1" followed by two line ends it is 14, and the body would
        /// start at 14 + 4.
        /// </summary>
        private static int HeadEnd(List<byte> b)
        {
            for (var i = 0; i + 3 < b.Count; i++)
                if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
            return -1;
        }

        public void Dispose() => _listener.Stop();
    }

    [Theory]
    [InlineData("GET", false, 40, false)]
    [InlineData("GET", true, 40, false)]
    [InlineData("GET", false, 40, true)]
    [InlineData("GET", true, 40, true)]
    [InlineData("GET", true, 20_000, false)]
    [InlineData("POST", false, 40, false)]
    [InlineData("POST", true, 40, true)]
    public void A_request_whose_connection_closes_before_any_reply_byte_goes_out_once(string method, bool reused, int tokenlength, bool reset)
    {
        using var listener = new ClosingListener { reset = reset };
        var token = new string('A', tokenlength);
        HttpExchange Send() => method == "GET"
            ? _http.Get(listener.url + "?r=" + token + "&gz=1")
            : _http.PostForm(listener.url + "?gz=1", [new("datas", token)]);
        // A first, answered exchange leaves an open connection that the next request can reuse.
        // HTTP clients tend to resend by themselves when such a connection turns out to be closed,
        // and a resent request could be carried out twice.
        if (reused)
        {
            var first = AwaitFrames(Send());
            Assert.False(first.failed);
        }
        listener.close = true;
        var before = listener.requests;

        var lost = AwaitFrames(Send());

        Assert.True(lost.failed);
        Assert.Null(lost.body);
        // A second request would come within milliseconds; leave it time to show.
        Thread.Sleep(300);
        Assert.Equal(1, listener.requests - before);
    }
}
