using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Wire;

// Serves the local venue until stopped:
//   dotnet run --project src/Kestrivalon.LocalBackend -- --port 8080 [--mask 0x1F] [--venue file.json]
// The mask defaults to the one in the settings.json shipped with the application, the venue to
// the demo venue shipped beside the program (its dates placed around today).
var port = 8080;
byte? mask = null;
var venuefile = Venue.DemoPath;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--port" && int.TryParse(args[i + 1], out var p)) port = p;
    if (args[i] == "--venue") venuefile = args[i + 1];
    if (args[i] == "--mask")
    {
        if (!ProtocolSettings.TryParseMask(args[i + 1], out var m))
        {
            Console.Error.WriteLine("--mask takes one byte, e.g. 0x1F");
            return 2;
        }
        mask = m;
    }
}

Venue venue;
try
{
    venue = Venue.Load(venuefile);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException or InvalidDataException)
{
    Console.Error.WriteLine($"cannot load the venue {venuefile}: {e.Message}");
    return 3;
}

await using var server = new LocalBackendServer(mask);
venue.AttachTo(server);
var address = await server.StartAsync(port);
var (owners, shows, users) = venue.Read(d => (d.owners.Count, d.shows.Count, d.users.Count));
Console.WriteLine($"venue {Path.GetFileName(venuefile)}: {owners} owners, {shows} shows, {users} users");
Console.WriteLine($"local back-end listening on {address}{LocalBackendServer.scriptpath.TrimStart('/')}");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
return 0;
