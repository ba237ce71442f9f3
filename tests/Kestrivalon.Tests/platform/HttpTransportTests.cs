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
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!task.done && DateTime.UtcNow < deadline)
        {
            _loop.Tick();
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
        var log = _server.requests;
        Assert.Equal(("GET", "?r=A%20B%2A%C3%A9&gz=1"), (log[0].verb, log[0].query));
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
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        var port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        var down = AwaitFrames(_http.Get($"http://127.0.0.1:{port}/v_/_vxyz2.php"));
        Assert.True(down.failed);
        Assert.Null(down.body);
        // Refused before anything left: the server cannot have acted on it.
        Assert.True(down.notsent);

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
}
