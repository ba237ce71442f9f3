using Kestrivalon.LocalBackend;
using Kestrivalon.Wire;

// Serves the local venue until stopped:
//   dotnet run --project src/Kestrivalon.LocalBackend -- --port 8080 [--mask 0x1F]
// The mask defaults to the one in the settings.json shipped with the application.
var port = 8080;
byte? mask = null;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--port" && int.TryParse(args[i + 1], out var p)) port = p;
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

await using var server = new LocalBackendServer(mask);
var address = await server.StartAsync(port);
Console.WriteLine($"local back-end listening on {address}{LocalBackendServer.scriptpath.TrimStart('/')}");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
return 0;
