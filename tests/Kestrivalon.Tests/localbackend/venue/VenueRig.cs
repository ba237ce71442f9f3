using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;

namespace Kestrivalon.Tests.LocalBackend.Venues;

/// <summary>
/// One client on a frame loop driven by hand, talking over loopback HTTP to a local back-end
/// that serves a fresh small venue on a manual venue clock.
/// </summary>
public sealed class VenueRig : IAsyncDisposable
{
    private VenueRig(LocalBackendServer server, Venue venue, ManualTimeProvider venueclock)
    {
        this.server = server;
        this.venue = venue;
        this.venueclock = venueclock;
        log = new DebugLog(null, console: false);
        AppServices.log = log;
        AppServices.http = new HttpTransport();
        vcloud.Configure(new BuildSettings());
        vcloud.endpoint = server.endpoint;
        loop = new frameloop(clock, log);
        cloud = loop.Add(new vcloud());
        loop.Tick();
    }

    public static async Task<VenueRig> StartAsync()
    {
        var clock = new ManualTimeProvider(VenueTexts.today);
        var server = new LocalBackendServer();
        var venue = SmallVenue.Load(clock).AttachTo(server);
        await server.StartAsync();
        return new VenueRig(server, venue, clock);
    }

    public LocalBackendServer server { get; }

    public Venue venue { get; }

    public ManualTimeProvider venueclock { get; }

    public ManualClock clock { get; } = new(5_000);

    public DebugLog log { get; }

    public frameloop loop { get; }

    public vcloud cloud { get; }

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

    public async ValueTask DisposeAsync()
    {
        loop.Drop(cloud);
        await server.DisposeAsync();
        vcloud.Configure(new BuildSettings());
    }
}
