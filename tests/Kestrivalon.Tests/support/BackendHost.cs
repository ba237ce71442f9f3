using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend;
using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Support;

/// <summary>
/// A local back-end on a free loopback port for a screen test, with build settings that name it
/// as the in-house server.
/// </summary>
public sealed class BackendHost : IDisposable
{
    private BackendHost(LocalBackendServer server)
    {
        this.server = server;
        build = new BuildSettings();
        build.Set(vcloud.inhousehostkey, $"127.0.0.1:{server.port}");
    }

    public static BackendHost Start()
    {
        var server = new LocalBackendServer();
        // Off the UI thread: the headless dispatcher must not wait on itself.
        Task.Run(() => server.StartAsync()).GetAwaiter().GetResult();
        return new BackendHost(server);
    }

    public LocalBackendServer server { get; }

    public CommandRegistry commands => server.commands;

    /// <summary>Build settings for TestApp: the in-house server is this back-end.</summary>
    public BuildSettings build { get; }

    /// <summary>Points the client at this back-end (after the app has configured itself).</summary>
    public void Point() => vcloud.endpoint = server.endpoint;

    /// <summary>Points the client at a loopback port nobody listens on: every connection is refused.</summary>
    public void Refuse()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        vcloud.endpoint = $"http://127.0.0.1:{port}{LocalBackendServer.scriptpath}";
    }

    public void Dispose() => Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
