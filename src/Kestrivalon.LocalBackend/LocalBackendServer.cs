using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestrivalon.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrivalon.LocalBackend;

/// <summary>
/// A back-end on loopback that serves the script path and speaks the protocol: it unscrambles
/// the request's token (GET "?r=", or the form field "datas", URL-encoded or multipart), hands
/// the command to the handler registered for its word, and answers plain or framed, gzipped
/// when asked. Every request is logged in memory; tests set fault switches per command word.
/// </summary>
public sealed class LocalBackendServer : IAsyncDisposable
{
    public const string scriptpath = "/v_/_vxyz2.php";

    /// <summary>The answer to a word nobody handles, and to a request without a readable token.</summary>
    public const string notready = "*ERR*commande inconnue";

    /// <summary>Fault switches set on this word apply to every command without its own.</summary>
    public const string anyword = "*";

    private readonly ConcurrentQueue<LoggedRequest> _log = new();
    private readonly ConcurrentDictionary<string, BackendFault> _faults = new(StringComparer.Ordinal);
    private WebApplication? _app;

    /// <summary>A server with the mask given, or the one in the settings.json shipped beside the program.</summary>
    public LocalBackendServer(byte? mask = null)
    {
        this.mask = mask ?? ProtocolSettings.ShippedMask();
        responder = Answer;
    }

    /// <summary>The scrambler's salt mask; must equal the client's.</summary>
    public byte mask { get; }

    public CommandRegistry commands { get; } = new();

    /// <summary>How replies travel unless their word pins a form.</summary>
    public ReplyForm replyform { get; set; } = ReplyForm.Framed;

    /// <summary>The most units of reply text in one framed piece.</summary>
    public int piecesize { get; set; } = ReplyFrame.defaultpiece;

    /// <summary>When false, "gz=1" is ignored and bodies go uncompressed.</summary>
    public bool gzip { get; set; } = true;

    /// <summary>Produces the answer to a logged request: the protocol unless a test replaces it.</summary>
    public Func<LoggedRequest, HttpContext, Task> responder { get; set; }

    public Uri? address { get; private set; }

    public int port => address?.Port ?? 0;

    public IReadOnlyList<LoggedRequest> requests => _log.ToArray();

    /// <summary>The URL of the script, as a client's endpoint.</summary>
    public string endpoint => address is null ? "" : address.ToString().TrimEnd('/') + scriptpath;

    public void ClearLog() => _log.Clear();

    /// <summary>Sets a fault on a command word (or <see cref="anyword"/>) until cleared.</summary>
    public void SetFault(string word, BackendFault fault)
    {
        if (_faults.TryGetValue(word, out var old)) old.Release();
        _faults[word] = fault;
    }

    public void ClearFault(string word)
    {
        if (_faults.TryRemove(word, out var old)) old.Release();
    }

    public void ClearFaults()
    {
        foreach (var w in _faults.Keys) ClearFault(w);
    }

    /// <summary>Holds the requests of a word until <see cref="Release"/>; one whose client leaves first is never done.</summary>
    public void Hold(string word) => SetFault(word, BackendFault.Hold());

    /// <summary>Does the commands of a word at once and holds their replies until <see cref="Release"/>.</summary>
    public void HoldReply(string word) => SetFault(word, BackendFault.HoldReply());

    /// <summary>
    /// Holds the requests of a word until <see cref="Release"/>, then does them even when their
    /// client has left meanwhile, as a script that runs to its end.
    /// </summary>
    public void HoldDetached(string word) => SetFault(word, BackendFault.HoldDetached());

    /// <summary>Lets the held replies to a word go; later requests are answered at once.</summary>
    public void Release(string word) => ClearFault(word);

    /// <summary>Starts on 127.0.0.1 at the port given, or a free one when 0.</summary>
    public async Task<Uri> StartAsync(int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.Map(scriptpath, Handle);
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        address = new Uri(bound.Replace("[::]", "127.0.0.1", StringComparison.Ordinal));
        _app = app;
        return address;
    }

    private async Task Handle(HttpContext ctx)
    {
        var form = new Dictionary<string, string>();
        var multipart = false;
        if (ctx.Request.HasFormContentType)
        {
            multipart = ctx.Request.ContentType?.StartsWith("multipart/", StringComparison.OrdinalIgnoreCase) == true;
            var f = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            foreach (var kv in f) form[kv.Key] = kv.Value.ToString();
        }
        var headers = ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var token = HttpMethods.IsGet(ctx.Request.Method) ? ctx.Request.Query["r"].ToString() : form.GetValueOrDefault("datas", "");
        string? text = null;
        if (!string.IsNullOrEmpty(token) && Scrambler.TryDecrypt(token, mask, out var t)) text = t;
        var star = text?.IndexOf('*') ?? -1;
        var logged = new LoggedRequest(ctx.Request.Method, ctx.Request.Path, ctx.Request.QueryString.Value ?? "", form, headers)
        {
            text = text,
            word = text is null ? "" : star < 0 ? text : text[..star],
            multipart = multipart,
            gz = ctx.Request.Query["gz"] == "1",
        };
        _log.Enqueue(logged);
        await responder(logged, ctx);
    }

    private BackendFault? FaultFor(string word) =>
        _faults.TryGetValue(word, out var f) ? f : _faults.TryGetValue(anyword, out var any) ? any : null;

    /// <summary>The protocol's answer: the handler's reply in its form, with the word's fault applied.</summary>
    private async Task Answer(LoggedRequest request, HttpContext ctx)
    {
        var fault = FaultFor(request.word);
        switch (fault?.kind)
        {
            case FaultKind.Unreachable:
                ctx.Abort();
                return;
            case FaultKind.Hold:
                await fault.gate.WaitAsync(ctx.RequestAborted).ConfigureAwait(false);
                break;
            case FaultKind.HoldDetached:
                await fault.gate.ConfigureAwait(false);
                if (ctx.RequestAborted.IsCancellationRequested)
                {
                    Dispatch(request);
                    return;
                }
                break;
            case FaultKind.Slow:
                await Task.Delay(fault.delayms, ctx.RequestAborted).ConfigureAwait(false);
                break;
        }

        var (reply, form) = Dispatch(request);
        if (fault?.kind == FaultKind.LostAfterWrite)
        {
            // Closed as a peer closes it, with a FIN and no byte of the reply: the case where an
            // HTTP stack may send the request again by itself. An abort alone would be a reset.
            ctx.Features.Get<IConnectionSocketFeature>()?.Socket.Shutdown(SocketShutdown.Both);
            ctx.Abort();
            return;
        }
        if (fault?.kind == FaultKind.HoldReply) await fault.gate.WaitAsync(ctx.RequestAborted).ConfigureAwait(false);
        // A request without a readable token gets a bare error: nothing says what it can read.
        var readable = request.text is not null;
        if (!readable) form = ReplyForm.Plain;
        var body = fault?.kind switch
        {
            FaultKind.Garbage => fault.body ?? BackendFault.garbage,
            FaultKind.OkiAlone => "*OKI*",
            FaultKind.BadSecondPiece => "!" + Scrambler.Crypt(reply, mask) + "$" + Broken(Scrambler.Crypt("*fin", mask)) + "?",
            _ => form switch
            {
                ReplyForm.Plain => reply,
                ReplyForm.Whole => ReplyFrame.FrameWhole(reply, mask),
                _ => ReplyFrame.Frame(reply, mask, piecesize),
            },
        };
        var bytes = Encoding.UTF8.GetBytes(body);
        if (fault?.kind == FaultKind.FalseGzip)
        {
            ctx.Response.Headers["X-KV-Gzip"] = "1";
        }
        else if (request.gz && gzip && readable)
        {
            bytes = Gzip(bytes);
            ctx.Response.Headers["X-KV-Gzip"] = "1";
        }
        ctx.Response.StatusCode = fault?.kind == FaultKind.Http500 ? 500 : 200;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        if (fault?.kind == FaultKind.Reset)
        {
            ctx.Response.ContentLength = bytes.Length + 64;
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), ctx.RequestAborted);
            await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
            ctx.Abort();
            return;
        }
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted);
    }

    private (string reply, ReplyForm form) Dispatch(LoggedRequest request)
    {
        var defaultform = request.word switch
        {
            // The client reads the push's reply as one token and the fetch's in the clear.
            "PUSHSYSCOMMAND" => ReplyForm.Whole,
            "GETSYSCOMMAND" => ReplyForm.Plain,
            _ => replyform,
        };
        if (request.text is null || !commands.TryGet(request.word, out var handler, out var pinned))
            return (notready, defaultform);
        var parts = request.text.Split('*');
        var args = parts.Length > 1 ? parts[1..] : [];
        try
        {
            return (handler(args, new BackendRequest(request.word, args, request.text, request)), pinned ?? defaultform);
        }
        catch (Exception e)
        {
            return ("*ERR*" + e.GetType().Name + ": " + e.Message, pinned ?? defaultform);
        }
    }

    /// <summary>A token with its first symbol changed: its check then fails, whatever the salt.</summary>
    private static string Broken(string token) =>
        (token[0] == '0' ? '1' : '0') + token[1..];

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(data);
        return output.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        ClearFaults();
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
            _app = null;
        }
    }
}
