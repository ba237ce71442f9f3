using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrivalon.LocalBackend.Etickets;

/// <summary>
/// The prepaid e-ticket SQL gateway on loopback: one statement per GET ("?query="), run on the
/// e-ticket table. Statements are logged in memory; tests may replace a reply or hold it.
/// </summary>
public sealed class EticketGateway : IAsyncDisposable, IDisposable
{
    public const string path = "/zv/mysqlgateway2.php54";

    /// <summary>The port the shipped settings point the register at.</summary>
    public const int defaultport = 8090;

    private WebApplication? _app;

    public EticketGateway(EticketTable? table = null)
    {
        this.table = table ?? new EticketTable();
    }

    public EticketTable table { get; }

    /// <summary>The statements received, in order.</summary>
    public ConcurrentQueue<string> statements { get; } = new();

    /// <summary>When it gives a text, that text is the reply instead of running the statement.</summary>
    public Func<string, string?>? fault { get; set; }

    /// <summary>Held before each reply (for the client's time-out).</summary>
    public TimeSpan delay { get; set; }

    /// <summary>For the statements it names, the connection is dropped before they run, as by a gateway that is down.</summary>
    public Func<string, bool>? down { get; set; }

    /// <summary>
    /// When it gives a time for a statement, the statement runs and its reply is held that long:
    /// past the client's time-out, the write is stored and its reply lost.
    /// </summary>
    public Func<string, TimeSpan?>? lateafterrun { get; set; }

    public string endpoint { get; private set; } = "";

    /// <summary>A gateway on a free port with an empty table in memory, started.</summary>
    public static EticketGateway Start()
    {
        var g = new EticketGateway();
        Task.Run(() => g.StartAsync()).GetAwaiter().GetResult();
        return g;
    }

    /// <summary>Starts on 127.0.0.1 at the port given, or a free one when 0; gives the endpoint.</summary>
    public async Task<string> StartAsync(int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.MapGet(path, Answer);
        await app.StartAsync();
        _app = app;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        endpoint = address.TrimEnd('/') + path;
        return endpoint;
    }

    private async Task Answer(HttpContext ctx)
    {
        var q = ctx.Request.Query["query"].ToString();
        statements.Enqueue(q);
        if (down?.Invoke(q) == true)
        {
            ctx.Abort();
            return;
        }
        if (delay > TimeSpan.Zero) await Task.Delay(delay, ctx.RequestAborted);
        var reply = fault?.Invoke(q) ?? table.Run(q);
        if (lateafterrun?.Invoke(q) is { } late)
        {
            try
            {
                await Task.Delay(late, ctx.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                // The client gave up waiting: the statement ran all the same.
                return;
            }
        }
        ctx.Response.ContentType = "text/html; charset=utf-8";
        await ctx.Response.WriteAsync(reply, Encoding.UTF8, ctx.RequestAborted);
    }

    public uint Insert(params (string column, string? value)[] values) => table.Insert(values);

    public string?[][] rows => table.rows;

    public string? Value(uint id, string column) => table.Value(id, column);

    public async ValueTask DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
            _app = null;
        }
        table.Dispose();
    }

    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
