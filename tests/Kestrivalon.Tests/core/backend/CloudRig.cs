using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend;
using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Core.Backend;

/// <summary>
/// One client on a frame loop driven by hand (manual clock), talking to a local back-end on a
/// free port. "SAY*x" is answered with x itself, so a test chooses the exact reply text;
/// "WAIT", "WAIT2" and "WAIT3" answer the same way and are there to be held one by one.
/// </summary>
public sealed class CloudRig : IAsyncDisposable
{
    public const string say = "SAY";

    private CloudRig(LocalBackendServer server)
    {
        this.server = server;
        log = new DebugLog(null, console: false);
        AppServices.log = log;
        AppServices.http = new HttpTransport();
        vcloud.Configure(new BuildSettings());
        vcloud.endpoint = server.endpoint;
        loop = new frameloop(clock, log);
        cloud = loop.Add(new vcloud());
        loop.Tick();
    }

    public static async Task<CloudRig> StartAsync()
    {
        var server = new LocalBackendServer();
        await server.StartAsync();
        foreach (var word in new[] { say, "WAIT", "WAIT2", "WAIT3" })
            server.commands.Register(word, (args, _) => args.Count > 0 ? string.Join("*", args) : "");
        return new CloudRig(server);
    }

    public LocalBackendServer server { get; }

    public ManualClock clock { get; } = new(5_000);

    public DebugLog log { get; }

    public frameloop loop { get; }

    public vcloud cloud { get; }

    /// <summary>One frame; the clock stays put unless a test moves it.</summary>
    public void Frame() => loop.Tick();

    /// <summary>Runs frames until the condition holds (replies come from the thread pool); fails after a while.</summary>
    public void FramesUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("not reached: " + what);
            loop.Tick();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until the back-end has logged this many requests in all.</summary>
    public void ServerSaw(int count) => FramesUntil(() => server.requests.Count >= count, $"{count} requests at the back-end");

    public async ValueTask DisposeAsync()
    {
        loop.Drop(cloud);
        await server.DisposeAsync();
        vcloud.Configure(new BuildSettings());
    }
}
