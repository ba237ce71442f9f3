using Kestrivalon.LocalBackend;

// Serves the local venue until stopped: dotnet run --project src/Kestrivalon.LocalBackend -- --port 8080
var port = 8080;
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--port" && int.TryParse(args[i + 1], out var p)) port = p;

await using var server = new LocalBackendServer();
var address = await server.StartAsync(port);
Console.WriteLine($"local back-end listening on {address}{LocalBackendServer.scriptpath.TrimStart('/')}");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
