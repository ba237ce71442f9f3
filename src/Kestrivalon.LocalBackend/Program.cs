using System.Runtime.InteropServices;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Etickets;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Wire;

// Serves the local venue until stopped:
//   dotnet run --project src/Kestrivalon.LocalBackend -- --port 8080 [--gateway-port 8090] [--mask 0x1F] [--venue file.json]
// The mask defaults to the one in the settings.json shipped with the application, the venue to
// the demo venue shipped beside the program (its dates placed around today). The prepaid
// e-ticket gateway listens on its own port, the one the shipped settings name.
var port = 8080;
var gatewayport = EticketGateway.defaultport;
byte? mask = null;
var venuefile = Venue.DemoPath;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--port" && int.TryParse(args[i + 1], out var p)) port = p;
    if (args[i] == "--gateway-port" && int.TryParse(args[i + 1], out var gp)) gatewayport = gp;
    if (args[i] == "--venue") venuefile = args[i + 1];
    if (args[i] == "--mask")
    {
        if (!ProtocolSettings.TryParseMask(args[i + 1], out var m))
        {
            Console.Error.WriteLine("--mask prend un octet, par exemple 0x1F");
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
    Console.Error.WriteLine($"impossible de charger la salle {venuefile} : {e.Message}");
    return 3;
}

// SIGTERM (the run script, a service manager) and SIGINT (Ctrl+C) both end the wait, so the
// server below is disposed and the port let go before the process exits. Taken before the
// servers start: a signal during their start-up otherwise went to the web host's own handler,
// which stopped the host and left this program waiting for ever.
var stop = new TaskCompletionSource();
using var onterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
using var onint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);

await using var server = new LocalBackendServer(mask);
venue.AttachTo(server);
await using var gateway = new EticketGateway();
var seeded = venue.SeedEtickets(gateway.table);
Uri address;
string gatewayendpoint;
var binding = port;
try
{
    address = await server.StartAsync(port);
    binding = gatewayport;
    gatewayendpoint = await gateway.StartAsync(gatewayport);
}
catch (IOException e) when (IsAddressInUse(e))
{
    // One line for whoever started it: a stack trace says nothing more, and nothing may run on.
    Console.Error.WriteLine($"le port {binding} est déjà pris sur 127.0.0.1 : un autre serveur local tourne encore ? (BACKEND_PORT et GATEWAY_PORT en choisissent d'autres)");
    return 4;
}
var (owners, shows, users) = venue.Read(d => (d.owners.Count, d.shows.Count, d.users.Count));
Console.WriteLine($"salle {Path.GetFileName(venuefile)} : {owners} propriétaires, {shows} spectacles, {users} utilisateurs");
Console.WriteLine($"passerelle SQL des e-billets (SQLite, {seeded} e-billets) sur {gatewayendpoint}");
Console.WriteLine($"serveur local à l'écoute sur {address}{LocalBackendServer.scriptpath.TrimStart('/')}");

await stop.Task;
Console.WriteLine("serveur local arrêté");
return 0;

void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}

static bool IsAddressInUse(Exception e)
{
    for (Exception? x = e; x is not null; x = x.InnerException)
        if (x is Microsoft.AspNetCore.Connections.AddressInUseException
            or System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse })
            return true;
    return false;
}
