/*
 * Runs a small Kestrel server that stands in for the SMS API. StartAsync must finish before port
 * or host is used; each POST to the jobs route is then queued as a Job and answered by responder,
 * which a test can replace to simulate errors or delays.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrivalon.Tests.Core.Messaging;

/// <summary>The SMS API's jobs endpoint over HTTPS on loopback; it keeps every request exactly as received.</summary>
internal sealed class LoopbackSmsApi : IAsyncDisposable
{
    public sealed record Job(string path, string body, IReadOnlyDictionary<string, string> headers);

    private WebApplication? _app;

    public ConcurrentQueue<Job> jobs { get; } = new();

    /// <summary>Answers a job; the API's "created" by default.</summary>
    public Func<HttpContext, Task> responder { get; set; } = ctx => ctx.Response.WriteAsync("{\"ids\":[1]}");

    public int port { get; private set; }

    public string host => "127.0.0.1:" + port;

    public async Task StartAsync(X509Certificate2 certificate)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose, so servers in parallel tests do not collide.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
        var app = builder.Build();
        app.MapPost("/1.0/sms/{service}/jobs", async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.Body, System.Text.Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            // Header names are case-insensitive in HTTP, so lookups in the copy are too.
            var headers = ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
            // Queued before responder runs, so a request is kept even when the answer is late or
            // fails.
            jobs.Enqueue(new Job(ctx.Request.Path, body, headers));
            await responder(ctx);
        });
        await app.StartAsync();
        // The chosen port is known only once the server has started.
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        port = new Uri(bound).Port;
        _app = app;
    }

    public async ValueTask DisposeAsync()
    {
        // Covers a server that was never started and a second call.
        if (_app is null) return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _app = null;
    }
}
