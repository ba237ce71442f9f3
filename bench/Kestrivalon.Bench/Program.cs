using BenchmarkDotNet.Running;
using Kestrivalon.Bench.BoxOffice;

// dotnet run -c Release --project bench/Kestrivalon.Bench -- --filter '*'
// dotnet run -c Release --project bench/Kestrivalon.Bench -- reservations-screen 2500 [runs]
// dotnet run -c Release --project bench/Kestrivalon.Bench -- lists-screen 600 [runs]
if (args.Length >= 2 && args[0] == "lists-screen")
    Kestrivalon.Bench.Admin.ListsScreenBench.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
else if (args.Length >= 2 && args[0] == "reservations-screen")
    ReservationsScreenBench.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
else
    BenchmarkSwitcher.FromAssembly(typeof(Kestrivalon.Bench.Platform.FrameLoopBench).Assembly).Run(args);
