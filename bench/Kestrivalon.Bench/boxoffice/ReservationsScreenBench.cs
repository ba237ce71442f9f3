using System.Diagnostics;
using System.Globalization;
using Avalonia.Headless;
using Avalonia.Threading;
using Kestrivalon.App;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;

using Kestrivalon.Bench.Platform;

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
        using var screens = new HeadlessScreens(BusyVenue.Make(reservations, DateTime.Today));
        var (server, venue, clock, window, loop) = (screens.server, screens.venue, screens.clock, screens.window, screens.loop);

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

        // One frame: the frame loop's work, then the dispatcher's jobs (input, layout): together the
        // UI thread's time; then the render.
        FrameTime Frame()
        {
            StopRenderTimers();
            var paused = GC.GetTotalPauseDuration();
            var sw = Stopwatch.StartNew();
            clock.Advance(16);
            loop.Tick();
            var tick = sw.Elapsed.TotalMilliseconds;
            Dispatcher.UIThread.RunJobs();
            var ui = sw.Elapsed.TotalMilliseconds;
            var gc = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            AvaloniaHeadlessPlatform.ForceRenderTimerTick();
            return new FrameTime(ui, tick, sw.Elapsed.TotalMilliseconds - ui, gc);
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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up: the show list {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started"));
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

            var choose = Time(() => mr().showdd.SelectedIndex = big,
                () => mr().RL.rows.Count == reservations && mr().RL.view.rowslist.GetRealizedContainers().Any());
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
            // What a frame costs with nothing to do: the headless render of the whole window.
            var idle = Enumerable.Range(0, 30).Select(_ => Frame().ui).Order().ElementAt(15);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var mb = Process.GetCurrentProcess().WorkingSet64 / 1024.0 / 1024.0;
            results.Add(string.Create(CultureInfo.InvariantCulture,
                $"{reservations,5} | choose: {Report(choose)} | reload: {Report(change)} | idle UI frame {idle,3:F1} ms | {mb,4:F0} MB"));
        }
        foreach (var line in results) Console.WriteLine(line);
        window.Close();

        // From the start of the frame that applies the parsed reservations reply: the time to the
        // first frame showing what was asked, and every frame until the list is settled, then 30
        // more; and the longest UI-thread frame before it (the start, the frame reading the reply).
        Timed Time(Action start, Func<bool> shown)
        {
            var (methods, jit) = (System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime());
            var wall = Stopwatch.StartNew();
            start();
            var asked = false;
            long replyframe = 0;
            double first = -1;
            var before = 0.0;
            var after = new List<FrameTime>();
            while (true)
            {
                if (wall.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("reply");
                var loading = mr().refreshingreservelist;
                var t0 = Stopwatch.GetTimestamp();
                var f = Frame();
                asked |= loading || mr().refreshingreservelist;
                if (replyframe == 0 && asked && !mr().refreshingreservelist) replyframe = t0;
                if (replyframe == 0)
                {
                    before = Math.Max(before, f.ui);
                    Thread.Sleep(1);
                    continue;
                }
                after.Add(f);
                if (first < 0 && shown()) first = Stopwatch.GetElapsedTime(replyframe).TotalMilliseconds;
                if (first >= 0 && Idle())
                {
                    for (var i = 0; i < 30; i++) after.Add(Frame());
                    return new Timed(first, after, before, wall.Elapsed.TotalMilliseconds,
                        System.Runtime.JitInfo.GetCompiledMethodCount() - methods, (System.Runtime.JitInfo.GetCompilationTime() - jit).TotalMilliseconds);
                }
            }
        }
    }

    // gc: the garbage collector's pauses during the UI thread's part, whichever thread caused them.
    private readonly record struct FrameTime(double ui, double tick, double render, double gc);

    // jitted, jitms: methods the JIT compiled meanwhile, on any thread (first calls, and hot code
    // compiled again optimised), and its time: while it lasts, the code that runs is not yet the
    // optimised code, and frames were seen to hold pauses that were not collections.
    private sealed record Timed(double first, List<FrameTime> after, double beforereply, double total, long jitted, double jitms);

    private static string Report(Timed t)
    {
        var ui = t.after.Select(f => f.ui).ToList();
        var worst = t.after.MaxBy(f => f.ui);
        return string.Create(CultureInfo.InvariantCulture,
            $"shown {t.first,5:F1} ms after reply ({t.total,5:F1} ms from the start); UI thread after reply: p99 {P99(ui),5:F1} ms, longest {worst.ui,5:F1} ms" +
            $" (loop {worst.tick:F1} + jobs/layout {worst.ui - worst.tick:F1}; GC pauses in it {worst.gc:F1}), sum {ui.Sum(),5:F1} ms over {ui.Count} frames; before it (the start, reading the reply) longest {t.beforereply,4:F1} ms;" +
            $" render: longest {t.after.Max(f => f.render),4:F1} ms, after the longest UI frame {worst.render,4:F1} ms; JIT meanwhile: {t.jitted} methods, {t.jitms:F0} ms");
    }

    private static double P99(List<double> frames)
    {
        var sorted = frames.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
    }
}
