/*
 * Runs the local back-end server in process and talks to it over real HTTP, checking how it reads
 * tokens, frames and compresses replies, and applies faults. xUnit builds a new instance for each
 * test, so every test has its own server and client, started in InitializeAsync and closed in
 * DisposeAsync. Get scrambles a command into the query, Body reads the raw reply and Unframe turns
 * a framed reply back into text; with ReplyForm.Plain that last step is not needed.
 */
using System.IO.Compression;
using System.Text;
using Kestrivalon.LocalBackend;
using Kestrivalon.Wire;

namespace Kestrivalon.Tests.LocalBackend;

public sealed class LocalBackendServerTests : IAsyncLifetime
{
    /// <summary>
    /// Server and tests must scramble with the same mask, or a token reads as some other text.
    /// </summary>
    private const byte mask = 0x5A;
    private readonly LocalBackendServer _server = new(mask);
    /// <summary>
    /// Automatic decompression is off so that the tests see the bytes and headers as they were
    /// sent.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.None });

    public async ValueTask InitializeAsync()
    {
        await _server.StartAsync();
        // Answers with the HTTP verb and the arguments joined by "|", which shows both how a
        // request came in and how it was split.
        _server.commands.Register("ECHO", (args, req) => "*OKI*" + req.logged.verb + ":" + string.Join("|", args));
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    private static CancellationToken ct => TestContext.Current.CancellationToken;

    private Task<HttpResponseMessage> Get(string text, string extra = "") =>
        _http.GetAsync(_server.endpoint + "?r=" + Scrambler.Crypt(text, mask) + extra, ct);

    private static async Task<string> Body(HttpResponseMessage r) => Encoding.UTF8.GetString(await r.Content.ReadAsByteArrayAsync(ct));

    /// <summary>
    /// Checks for the "!" and "?" around a framed body, then unscrambles what lies between. The
    /// body is passed as the assertion message so that a failure shows what really came.
    /// </summary>
    private static string Unframe(string body)
    {
        Assert.True(body.Length > 2 && body[0] == '!' && body[^1] == '?', body);
        Assert.True(Scrambler.DecryptString2(body[1..^1], out var text, mask), body);
        return text;
    }

    [Fact]
    public async Task It_reads_the_token_from_the_query_the_form_and_the_multipart_form()
    {
        _server.replyform = ReplyForm.Plain;
        // The text is split at "*": the word is ECHO and the arguments are "a" and "b c", the
        // space being kept.
        Assert.Equal("*OKI*GET:a|b c", await Body(await Get("ECHO*a*b c")));
        var form = await _http.PostAsync(_server.endpoint + "?gz=0", new FormUrlEncodedContent([new("datas", Scrambler.Crypt("ECHO*1\u00012", mask))]), ct);
        Assert.Equal("*OKI*POST:1\u00012", await Body(form));
        var multi = new MultipartFormDataContent { { new StringContent(Scrambler.Crypt("ECHO*m", mask)), "datas" } };
        Assert.Equal("*OKI*POST:m", await Body(await _http.PostAsync(_server.endpoint, multi, ct)));
        var log = _server.requests;
        Assert.Equal(["ECHO", "ECHO", "ECHO"], log.Select(r => r.word));
        Assert.Equal([false, false, true], log.Select(r => r.multipart));
        Assert.Equal("ECHO*a*b c", log[0].text);
    }

    [Fact]
    public async Task Unknown_words_and_unreadable_tokens_get_an_error_text()
    {
        Assert.Equal(LocalBackendServer.notready, Unframe(await Body(await Get("NOSUCH*1"))));
        // Another mask's token reads as some other text: no command.
        var other = await _http.GetAsync(_server.endpoint + "?r=" + Scrambler.Crypt("ECHO*1", 0x1F), ct);
        Assert.Equal(LocalBackendServer.notready, Unframe(await Body(other)));
        // No readable token: a bare error, even when gzip was asked.
        var bad = await _http.GetAsync(_server.endpoint + "?r=NOTATOKEN&gz=1", ct);
        Assert.Equal(LocalBackendServer.notready, await Body(bad));
        Assert.False(bad.Headers.Contains("X-KV-Gzip"));
        Assert.Equal(LocalBackendServer.notready, await Body(await _http.GetAsync(_server.endpoint, ct)));
        // A request without a token is still logged, with null as its text.
        Assert.Null(_server.requests[^1].text);
        _server.commands.Register("BOOM", (_, _) => throw new InvalidOperationException("plus de place"));
        // An exception in a command becomes an *ERR* reply with its type and message, framed like
        // any other reply.
        Assert.Equal("*ERR*InvalidOperationException: plus de place", Unframe(await Body(await Get("BOOM"))));
    }

    [Fact]
    public async Task Replies_are_framed_in_pieces_and_gzipped_when_asked()
    {
        _server.piecesize = 100;
        var text = new string('x', 1000);
        _server.commands.Register("BIG", (_, _) => "*OKI*" + text);
        var plain = await Body(await Get("BIG"));
        // The reply is 1005 characters with its *OKI*, so pieces of 100 make ten full ones and a
        // rest of five, which fits the ten "$" marks. Unframe leaves them in, so unscrambling must
        // pass over them.
        Assert.Equal(10, plain.Count(c => c == '$'));
        Assert.Equal("*OKI*" + text, Unframe(plain));

        var zipped = await Get("BIG", "&gz=1");
        Assert.Equal("1", zipped.Headers.GetValues("X-KV-Gzip").Single());
        using var gz = new GZipStream(new MemoryStream(await zipped.Content.ReadAsByteArrayAsync(ct)), CompressionMode.Decompress);
        using var unpacked = new MemoryStream();
        await gz.CopyToAsync(unpacked, ct);
        // Compression is the outer layer: the body is unpacked first and unframed after.
        Assert.Equal("*OKI*" + text, Unframe(Encoding.UTF8.GetString(unpacked.ToArray())));

        // The server's switch wins over the gz=1 in the request, and the header must go with it.
        _server.gzip = false;
        var off = await Get("BIG", "&gz=1");
        Assert.False(off.Headers.Contains("X-KV-Gzip"));
        Assert.Equal("*OKI*" + text, Unframe(await Body(off)));
    }

    [Fact]
    public async Task Fault_switches_apply_per_word_and_to_every_word()
    {
        _server.replyform = ReplyForm.Plain;
        _server.SetFault("ECHO", BackendFault.Http500());
        var e500 = await Get("ECHO*1");
        // The status is 500 but the body is the command's normal reply, so a client that looks at
        // the body alone would miss the fault.
        Assert.Equal((500, "*OKI*GET:1"), ((int)e500.StatusCode, await Body(e500)));
        _server.commands.Register("OTHER", (_, _) => "*OKI*other");
        Assert.Equal(200, (int)(await Get("OTHER")).StatusCode);

        // Takes the place of the 500 fault. The header claims gzip while the body is plain text.
        _server.SetFault("ECHO", BackendFault.FalseGzip());
        var fake = await Get("ECHO*1");
        Assert.Equal("1", fake.Headers.GetValues("X-KV-Gzip").Single());
        Assert.Equal("*OKI*GET:1", await Body(fake));

        _server.SetFault(LocalBackendServer.anyword, BackendFault.Reset());
        // The call and the reading of the body are both inside the lambda, as a reset may surface
        // in either.
        await Assert.ThrowsAnyAsync<Exception>(async () => await Body(await Get("OTHER")));
        _server.SetFault(LocalBackendServer.anyword, BackendFault.Unreachable());
        await Assert.ThrowsAsync<HttpRequestException>(() => Get("OTHER"));
        // The faults set for every word would otherwise hit WRITE too.
        _server.ClearFaults();

        var applied = 0;
        _server.commands.Register("WRITE", (_, _) => "*OKI*" + ++applied);
        _server.SetFault("WRITE", BackendFault.LostAfterWrite());
        var form = new FormUrlEncodedContent([new("datas", Scrambler.Crypt("WRITE", mask))]);
        await Assert.ThrowsAsync<HttpRequestException>(() => _http.PostAsync(_server.endpoint, form, ct));
        // The client saw a failure, yet the command ran. A count of 2 would mean that the request
        // had been sent again.
        Assert.Equal(1, applied);

        _server.Hold("OTHER");
        var held = Get("OTHER");
        // Gives a reply that was not held time to arrive, so that the check below means something.
        await Task.Delay(200, ct);
        Assert.False(held.IsCompleted);
        _server.Release("OTHER");
        // The same request completes after the release; it is not sent again.
        Assert.Equal("*OKI*other", await Body(await held));
    }
}
