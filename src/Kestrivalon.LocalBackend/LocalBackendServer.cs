using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrivalon.LocalBackend;

/// <summary>
/// A back-end on loopback that serves the script path. Every request is logged in memory;
/// the answer comes from <see cref="responder"/>.
/// </summary>
public sealed class LocalBackendServer : IAsyncDisposable
{
    public const string scriptpath = "/v_/_vxyz2.php";
    public const string notready = "*ERR*commande inconnue";

    private readonly ConcurrentQueue<LoggedRequest> _log = new();
    private WebApplication? _app;

    /// <summary>Produces the answer to a logged request; replaced as the protocol grows.</summary>
    public Func<LoggedRequest, HttpContext, Task> responder { get; set; } =
        (_, ctx) => ctx.Response.WriteAsync(notready);

    public Uri? address { get; private set; }

    public int port => address?.Port ?? 0;

    public IReadOnlyList<LoggedRequest> requests => _log.ToArray();

    public void ClearLog() => _log.Clear();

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
        if (ctx.Request.HasFormContentType)
        {
            var f = await ctx.Request.ReadFormAsync();
            foreach (var kv in f) form[kv.Key] = kv.Value.ToString();
        }
        var headers = ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var logged = new LoggedRequest(ctx.Request.Method, ctx.Request.Path, ctx.Request.QueryString.Value ?? "", form, headers);
        _log.Enqueue(logged);
        await responder(logged, ctx);
    }

    public async ValueTask DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
            _app = null;
        }
    }
}
