using BenchmarkDotNet.Running;
using Kestrivalon.Bench.BoxOffice;
using Kestrivalon.Bench.Window;

// dotnet run -c Release --project bench/Kestrivalon.Bench -- --filter '*'
// dotnet run -c Release --project bench/Kestrivalon.Bench -- reservations-screen 2500 [runs]
// dotnet run -c Release --project bench/Kestrivalon.Bench -- lists-screen 600 [runs]
// dotnet run -c Release --project bench/Kestrivalon.Bench -- idle-cpu [seconds] [runs] [screen:venue ...] [settle=N]
// dotnet run -c Release --project bench/Kestrivalon.Bench -- click-to-rows [reservations] [runs]
// dotnet run -c Release --project bench/Kestrivalon.Bench -- startup [runs]
if (args.Length >= 2 && args[0] == "lists-screen")
    Kestrivalon.Bench.Admin.ListsScreenBench.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
else if (args.Length >= 2 && args[0] == "reservations-screen")
    ReservationsScreenBench.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
else if (args.Length >= 1 && args[0] == WindowChild.word)
    return WindowChild.Run(args);
else if (args.Length >= 1 && args[0] == "idle-cpu")
    WindowBench.IdleCpu(args);
else if (args.Length >= 1 && args[0] == "click-to-rows")
    WindowBench.ClickToRows(args);
else if (args.Length >= 1 && args[0] == "startup")
    StartupBench.Run(args);
else
    BenchmarkSwitcher.FromAssembly(typeof(Kestrivalon.Bench.Platform.FrameLoopBench).Assembly).Run(args);
return 0;
