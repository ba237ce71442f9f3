using System.Diagnostics;
using System.Globalization;
using Avalonia;
using Avalonia.Headless;
using Avalonia.Threading;
using Kestrivalon.App;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;

namespace Kestrivalon.Bench.BoxOffice;

/// <summary>
/// The real reservations screen, headless, against the local back-end holding a busy venue: times
/// choosing the big show and a reload after another device changed one of its reservations.
/// Frames are timed on the wall clock, the UI thread's work apart from the compositor's render (the
/// render thread's, in the desktop application); the application's own clock is moved by hand.
/// dotnet run -c Release --project bench/Kestrivalon.Bench -- reservations-screen 2500 [runs]
/// </summary>
public static class ReservationsScreenBench
{
    public static void Run(int reservations, int runs)
    {
        AppBuilder.Configure<KestrivalonApp>().UseSkia().WithInterFont()
            .UseHeadless(new AvaloniaHeadlessPlatformOptions { UseHeadlessDrawing = false })
            .SetupWithoutStarting();

        var server = new LocalBackendServer();
        Task.Run(() => server.StartAsync()).GetAwaiter().GetResult();
        var venue = BusyVenue.Make(reservations, DateTime.Today).AttachTo(server);
        var folder = Directory.CreateTempSubdirectory("kestrivalon-bench").FullName;
        var log = new DebugLog(Path.Combine(folder, "debug.log"), console: false);
        var build = new BuildSettings();
        build.Set(Kestrivalon.Core.Backend.vcloud.inhousehostkey, $"127.0.0.1:{server.port}");
        var clock = new ManualClock(1_000);
        var window = new MainWindow();
        var loop = AppStart.Start(window, clock, (log, build, new DeviceSettings(Path.Combine(folder, "device.json"), log), new NoSecretStore()));
        window.Show();
        Kestrivalon.Core.Backend.vcloud.endpoint = server.endpoint;
        login.loginid = BusyVenue.staffid;
        login.loginowner = BusyVenue.owner;
        login.loginstatus = "ALL";
        login.loginemail = BusyVenue.staffemail;

        // The compositor's render of the window: in the desktop application it runs on the render
        // thread; headless it runs on this thread, when the frame forces the render timer's tick and
        // whenever the platform's own render timer is due during the dispatcher's jobs. That timer is
        // stopped (found by reflection: it is not public), so that each frame splits cleanly into
        // what the UI thread did (input, the frame loop, dispatcher jobs, layout: what freezes the
        // screen) and the render that the frame forces.
        var timers = (List<DispatcherTimer>)typeof(Dispatcher).GetField("_timers", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(Dispatcher.UIThread)!;
        void StopRenderTimers()
        {
            foreach (var t in timers.Where(t => t.Tag as string == "HeadlessRenderTimer").ToList()) t.Stop();
        }

        // Of the longest UI-thread frame so far: the frame loop's work and the dispatcher's jobs
        // (layout), and the render after it.
        var worst = (tick: 0.0, jobs: 0.0, render: 0.0);
        (double ui, double render) Frame()
        {
            StopRenderTimers();
            var sw = Stopwatch.StartNew();
            clock.Advance(16);
            loop.Tick();
            var tick = sw.Elapsed.TotalMilliseconds;
            Dispatcher.UIThread.RunJobs();
            var ui = sw.Elapsed.TotalMilliseconds;
            AvaloniaHeadlessPlatform.ForceRenderTimerTick();
            var render = sw.Elapsed.TotalMilliseconds - ui;
            if (ui > worst.tick + worst.jobs) worst = (tick, ui - tick, render);
            return (ui, render);
        }
        void Until(Func<bool> done, string what)
        {
            var sw = Stopwatch.StartNew();
            while (!done())
            {
                if (sw.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException(what);
                Frame();
                // Replies come in real time from the back-end's threads.
                if (!done()) Thread.Sleep(1);
            }
        }

        AppServices.screens!.load(ScreenCatalog.reservations);
        mainresrvations mr() => AppServices.screens!.top!.Find<mainresrvations>()!;
        Until(() => !mr().refreshinprogress && mr().showdd.ItemCount > 1, "show list");
        // A small show next week, and the big one.
        const int small = 310;
        var other = mr().EntryOf(small);
        var big = mr().EntryOf(BusyVenue.bigshow);
        if (other < 1 || big < 1) throw new InvalidOperationException($"shows not in the dropdown ({other}, {big} of {mr().showdd.ItemCount})");
        bool Idle() => mainresrvations.pleaserefreshreservelist == 0 && !mr().refreshingreservelist && mr().cloud.currequest == 0
                       && mr().RL.pleasesortreseves == 0;

        var results = new List<string>();
        for (var run = 0; run < runs; run++)
        {
            // Away to a small show first, so that choosing the big one loads it afresh.
            mr().showdd.SelectedIndex = other;
            Until(() => Idle() && mr().RL.rows.Count > 0 && mr().RL.showid == small, "small show");
            for (var i = 0; i < 30; i++) Frame();

            worst = (0, 0, 0);
            var choose = Time(() => mr().showdd.SelectedIndex = big,
                () => mr().RL.rows.Count == reservations && mr().RL.view.rowslist.GetRealizedContainers().Any());
            var chooseworst = worst;
            worst = (0, 0, 0);
            // Another device prints the tickets of a reservation that had none, from the middle of the list.
            var changed = venue.Read(d => d.reserves.Where(x => x.showid == BusyVenue.bigshow && x.printed.Split(';').All(t => t == "0"))
                .Skip(run).ElementAt(reservations / 4).id);
            var change = Time(() =>
            {
                venue.Write(d =>
                {
                    var r = d.reserves.Single(x => x.id == changed);
                    r.printed = string.Join(';', r.types.Split(';').Select((_, k) => (900_000 + changed * 10 + k).ToString(CultureInfo.InvariantCulture)));
                });
                venue.Touch(BusyVenue.owner, BusyVenue.bigshow);
            }, () => mr().RL.rows.Any(r => r.reserveid == changed && r.placetext.Contains("imprimés", StringComparison.Ordinal)));
            var reloadworst = worst;
            // What a frame costs with nothing to do: the headless render of the whole window.
            var idle = Enumerable.Range(0, 30).Select(_ => Frame().ui).Order().ElementAt(15);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var mb = Process.GetCurrentProcess().WorkingSet64 / 1024.0 / 1024.0;
            results.Add(string.Create(CultureInfo.InvariantCulture,
                $"{reservations,5} | choose: first rows {choose.first,6:F1} ms after reply, {choose.total,6:F1} ms from the click; UI thread p99 {P99(choose.ui),5:F1} ms, longest {choose.ui.Max(),5:F1} ms, sum {choose.ui.Sum(),6:F1} ms; render longest {choose.render.Max(),5:F1} ms" +
                $" | reload: change shown {change.first,5:F1} ms after reply; UI thread p99 {P99(change.ui),5:F1} ms, longest {change.ui.Max(),5:F1} ms, sum {change.ui.Sum(),5:F1} ms over {change.ui.Count} frames; render longest {change.render.Max(),5:F1} ms" +
                $" | idle UI frame {idle,3:F1} ms | {mb,4:F0} MB" +
                $" | longest UI frames (loop/jobs+layout, then its render): choose {chooseworst.tick:F1}/{chooseworst.jobs:F1}, {chooseworst.render:F1} ms; reload {reloadworst.tick:F1}/{reloadworst.jobs:F1}, {reloadworst.render:F1} ms"));
        }
        foreach (var line in results) Console.WriteLine(line);
        window.Close();
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();

        // From the start of the frame that handles the reservations reply: the time to the first
        // frame showing what was asked, and every frame until the list is settled, then 30 more.
        (double first, List<double> ui, List<double> render, double total) Time(Action start, Func<bool> shown)
        {
            var wall = Stopwatch.StartNew();
            start();
            var asked = false;
            long replyframe = 0;
            double first = -1;
            var ui = new List<double>();
            var render = new List<double>();
            void Add((double ui, double render) f)
            {
                ui.Add(f.ui);
                render.Add(f.render);
            }
            while (true)
            {
                if (wall.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("reply");
                var before = mr().refreshingreservelist;
                var t0 = Stopwatch.GetTimestamp();
                var f = MeasuredFrame(Frame);
                asked |= before || mr().refreshingreservelist;
                if (replyframe == 0 && asked && !mr().refreshingreservelist) replyframe = t0;
                if (replyframe == 0)
                {
                    Thread.Sleep(1);
                    continue;
                }
                Add(f);
                if (first < 0 && shown()) first = Stopwatch.GetElapsedTime(replyframe).TotalMilliseconds;
                if (first >= 0 && Idle())
                {
                    for (var i = 0; i < 30; i++) Add(Frame());
                    return (first, ui, render, wall.Elapsed.TotalMilliseconds);
                }
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (double, double) MeasuredFrame(Func<(double, double)> f) => f();

    private static double P99(List<double> frames)
    {
        var sorted = frames.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
    }
}
