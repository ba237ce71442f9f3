using System.Diagnostics;
using System.Globalization;
using Avalonia.Headless;
using Avalonia.Threading;
using Kestrivalon.Admin.Users;
using Kestrivalon.App;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;

using Kestrivalon.Bench.Platform;

namespace Kestrivalon.Bench.Admin;

/// <summary>
/// The long lists of the real screens, headless, against the local back-end holding a busy venue
/// (a year of shows, and as many accounts as asked): the show dropdown filled with every show and
/// opened, and the users list loaded and reloaded after another device changed one account.
/// Frames are timed on the wall clock; what is reported is the frames' own time, not the wait
/// for the back-end's replies.
/// dotnet run -c Release --project bench/Kestrivalon.Bench -- lists-screen 600 [runs]
/// </summary>
public static class ListsScreenBench
{
    public static void Run(int size, int runs)
    {
        using var screens = new HeadlessScreens(BusyOffice.Add(BusyVenue.Make(5, DateTime.Today), size, size, size, DateTime.Today));
        var (server, venue, clock, window, loop) = (screens.server, screens.venue, screens.clock, screens.window, screens.loop);

        double Frame()
        {
            var sw = Stopwatch.StartNew();
            clock.Advance(16);
            loop.Tick();
            Dispatcher.UIThread.RunJobs();
            AvaloniaHeadlessPlatform.ForceRenderTimerTick();
            return sw.Elapsed.TotalMilliseconds;
        }
        // The frames run until done holds: their total and longest time.
        (double total, double longest) Until(Func<bool> done, string what)
        {
            var sw = Stopwatch.StartNew();
            var frames = new List<double>();
            while (!done())
            {
                if (sw.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException(what);
                frames.Add(Frame());
                // Replies come in real time from the back-end's threads.
                if (!done()) Thread.Sleep(1);
            }
            return (frames.Sum(), frames.DefaultIfEmpty().Max());
        }
        (double total, double longest) Timed(Action act, Func<bool> done, string what)
        {
            var sw = Stopwatch.StartNew();
            act();
            var spent = sw.Elapsed.TotalMilliseconds;
            var (total, longest) = Until(done, what);
            return (spent + total, Math.Max(spent, longest));
        }
        string Ms((double total, double longest) t) => string.Create(CultureInfo.InvariantCulture, $"{t.total,7:F1} ms (longest frame {t.longest,6:F1})");

        for (var run = 0; run < runs; run++)
        {
            AppServices.screens!.load(ScreenCatalog.reservations);
            mainresrvations mr() => AppServices.screens!.top!.Find<mainresrvations>()!;
            Until(() => !mr().refreshinprogress && mr().showdd.ItemCount > 1, "show list");
            for (var i = 0; i < 5; i++) Frame();
            // Past shows shown: the dropdown is filled again with the whole year.
            var fill = Timed(() => mr().dontshowdesuet.IsChecked = false, () => true, "fill");
            var fillframe = Frame();
            var entries = mr().showdd.ItemCount;
            var open = Timed(() => mr().showdd.IsDropDownOpen = true, () => mr().showdd.GetRealizedContainers().Any(), "open");
            var openframe = Frame();
            var realised = mr().showdd.GetRealizedContainers().Count();
            mr().showdd.IsDropDownOpen = false;
            Frame();

            AppServices.screens!.load(ScreenCatalog.users);
            mainpeople mp() => AppServices.screens!.top!.Find<mainpeople>()!;
            var users = Timed(() => { }, () => mp().rows.Count() == size + 1, "users");
            var usersframe = Frame();
            var changed = 1000 + size / 2 + run;
            var name = "Changé " + run.ToString(CultureInfo.InvariantCulture);
            venue.Write(d => d.users.Single(u => u.id == changed).lastname = name);
            var reload = Timed(() => mp().refresh(), () => mp().rows.Any(r => r.lastname == name), "users reload");
            var reloadframe = Frame();

            // What reading the office replies costs where it still runs on the frame.
            var cloud = AppServices.screens!.top!.cloud;
            var companiesreply = venue.Execute("GETCOMPANIES*1");
            var tasksreply = venue.Execute("GETTASKS*1");
            var sw = Stopwatch.StartNew();
            cloud.parsecompanies(companiesreply);
            var companiesparse = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            cloud.parsetasks(tasksreply);
            var tasksparse = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size} | read on the frame: {cloud.v_companies.Count} companies ({companiesreply.Length / 1024} KB) {companiesparse:F2} ms, {cloud.v_tasks.Count} tasks ({tasksreply.Length / 1024} KB) {tasksparse:F2} ms"));

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size} | show dropdown ({entries} entries): fill {Ms(fill)} + next frame {fillframe,5:F1} ms, open {Ms(open)} + next frame {openframe,5:F1} ms, {realised} entries realised" +
                $" | users ({size + 1}): load {Ms(users)} + next frame {usersframe,5:F1} ms, reload after one change {Ms(reload)} + next frame {reloadframe,5:F1} ms"));
        }
        window.Close();
    }
}
