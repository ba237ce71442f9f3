/*
 * Drives the report screen through whole runs against a simulated back-end and checks how a run
 * loads, waits, fails or is abandoned. A test builds a ReportRig over a venue, usually lets a
 * first run finish, then changes the period or kind and reads the report text, the server's
 * request log and the application log. Hold, Release and SetFault stop or break a chosen request,
 * so a test can act while a run is in the middle of its loads. Frames and the manual clock move
 * time forward, so order matters: hold or break a request before the run that will send it.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Reports;

namespace Kestrivalon.Tests.Reports;

public sealed class ReportRunTests
{
    /// <summary>
    /// Texts of the reservation requests in the server's log, in the order logged. Tests that count
    /// them call ClearLog first, so that an earlier run adds nothing.
    /// </summary>
    private static string[] Batches(ReportRig rig) =>
        rig.host.server.requests.Where(r => r.word == "GETRESERVES2").Select(r => r.text!).ToArray();

    /// <summary>
    /// Counts the comma-separated ids between the first pair of brackets: "showid IN (1,2,3)" gives
    /// 3. The text must hold both brackets, and an empty pair would count as 1, because Split
    /// returns one empty piece.
    /// </summary>
    private static int IdsIn(string request) => request[(request.IndexOf('(') + 1)..request.IndexOf(')')].Split(',').Length;

    /// <summary>
    /// 250 shows need two full requests and one of 50; exactly 100 need one, with no empty request
    /// after it.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(250, new[] { 100, 100, 50 })]
    [InlineData(100, new[] { 100 })]
    public void Reservations_come_in_batches_of_a_hundred_shows(int shows, int[] batches)
    {
        using var rig = new ReportRig(ReportVenue.Many(shows));
        rig.Run();
        // The run at opening is out of the way, so the log holds only the requests of the run over
        // the new period.
        rig.host.server.ClearLog();
        rig.Period("01/10/2025 00:00:00", "15/10/2025 23:59:59");
        var report = rig.Run();
        Assert.Equal(batches, Batches(rig).Select(IdsIn).ToArray());
        Assert.StartsWith(shows + " spectacle(s)\n", report);
        // One ticket at 10 € a show: every reservation was loaded.
        Assert.Contains("\n<color=black>Total global TTC: " + (shows * 10) + ",00€</color>", report);
        Assert.EndsWith("\nFait!", report);
    }

    /// <summary>
    /// 150 shows make two batches, 100 and 50, so the fault can strike between them.
    /// </summary>
    [AvaloniaFact]
    public void A_failed_batch_ends_the_run_with_a_french_error_and_no_partial_report()
    {
        using var rig = new ReportRig(ReportVenue.Many(150));
        rig.Run();
        rig.host.server.ClearLog();
        rig.host.server.Hold("GETRESERVES2");
        rig.Period("01/10/2025 00:00:00", "15/10/2025 23:59:59");
        // The hold keeps the first batch unanswered until the fault is set; without it the second
        // batch could be asked for and answered before the fault exists.
        rig.app.FramesUntil(() => Batches(rig).Length == 1, what: "the first batch asked for");
        // The first batch is answered; the second finds the back-end gone.
        rig.host.server.SetFault("GETRESERVES2", BackendFault.Unreachable());
        rig.app.FramesUntil(() => !rig.screen.inrefresh, what: "end of the run");
        rig.app.Frame();
        // Equality on the whole text, not a search within it: anything written from the first
        // hundred shows would fail here.
        Assert.Equal(ReportRun.reserveserror, rig.report);
        Assert.Equal(2, Batches(rig).Length);
        Assert.True(rig.app.log.Contains("ongrerr: "));
        Assert.False(rig.app.Shown("progresscard"));
    }

    // Each request, the report's error and the prefix its handler logs.
    public static TheoryData<string, string, string> LoadFailures => new()
    {
        { "GETSC", "Erreur à la récupération de la liste de suivi caisse", "ongscerr:" },
        { "GETROOMS", "Erreur à la récupération de la liste des salles", "ongroerr:" },
        { "GETPEOPLES3", "Erreur à la récupération de la liste des équipiers", "ongperr:" },
        { "GETSHOWS6", "Erreur à la récupération de la liste des spectacles", "ongserr:" },
        { "GETCOMPANIES", "Erreur à la récupération de la liste des compagnies", "ongcerr:" },
    };

    /// <summary>
    /// Breaks one load at a time with an unreadable answer, then repairs it on the same screen,
    /// which proves that a failed load does not block later runs.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(LoadFailures))]
    public void A_failed_load_ends_the_run_with_its_error_in_the_report_and_the_declaration(string word, string error, string prefix)
    {
        using var rig = new ReportRig(ReportVenue.Fixture());
        rig.host.server.SetFault(word, BackendFault.Garbage());
        rig.Run();
        Assert.Equal(error, rig.report);
        Assert.True(rig.app.log.Contains(prefix));
        // Counted since the rig was built: after a failed load the run stops before it asks for
        // reservations.
        Assert.Equal(0, rig.requests("GETRESERVES2"));
        rig.Kind(ReportKinds.declaration);
        rig.Run();
        // A rights holder reads only the declaration box: the error shows there too.
        Assert.Equal(error, rig.declaration);
        rig.host.server.ClearFault(word);
        rig.Kind(1);
        // Today holds no show: the run went through every load.
        Assert.Equal("En cours...\nAucun résultat!", rig.Run());
    }

    /// <summary>
    /// The wait counts from the latest request. With requests at 0, 400 and 800 ms, nothing has
    /// started at 1800 ms, and the run begins at 1801: more than 1000 ms of quiet are needed. The
    /// clock starts 500 ms below int.MaxValue, so it passes that limit during the wait.
    /// </summary>
    [AvaloniaFact]
    public void Requests_within_a_second_give_one_run_and_a_request_during_a_run_gives_the_next()
    {
        using var rig = new ReportRig(ReportVenue.Fixture());
        rig.Run();
        var screen = rig.screen;
        var runs = rig.requests("GETSC");
        // Past the reach of a 32-bit tick count.
        rig.app.clock.NowMs = int.MaxValue - 500L;
        screen.refresh();
        rig.app.Frame(ms: 400);
        screen.refresh();
        rig.app.Frame(ms: 400);
        screen.refresh();
        rig.app.Frame(ms: 1000);
        Assert.False(screen.inrefresh);
        rig.app.Frame(ms: 1);
        Assert.True(screen.inrefresh);
        rig.app.FramesUntil(() => !screen.inrefresh, what: "end of the first run");
        // Leaves time for a run left over from the two earlier requests to show itself; the count
        // must still have grown by one.
        rig.app.Frame(120);
        Assert.Equal(runs + 1, rig.requests("GETSC"));

        rig.host.server.Hold("GETROOMS");
        screen.refresh();
        // GETROOMS is compared with a count of GETSC, which works because a run asks for both
        // once. Passing runs + 1 therefore means that the second run has sent its request and is
        // held there.
        rig.app.FramesUntil(() => rig.requests("GETROOMS") > runs + 1, what: "a run waiting for its rooms");
        screen.refresh();
        rig.app.Frame(ms: 1100);
        // The run under way goes on; the request waits for its end.
        Assert.True(screen.inrefresh && screen.pleaserefresh);
        rig.host.server.Release("GETROOMS");
        rig.app.FramesUntil(() => !screen.inrefresh, what: "end of the second run");
        // The waiting request is already 1100 ms old, past its delay, so a single frame after the
        // end is enough to start the third run.
        rig.app.Frame();
        Assert.True(screen.inrefresh);
        rig.app.FramesUntil(() => !screen.inrefresh, what: "end of the third run");
        Assert.Equal(runs + 3, rig.requests("GETSC"));
    }

    [AvaloniaFact]
    public void Leaving_the_screen_mid_run_drops_the_run_and_its_handlers()
    {
        using var rig = new ReportRig(ReportVenue.Fixture());
        rig.Run();
        var screen = rig.screen;
        rig.host.server.Hold("GETRESERVES2");
        rig.Period("01/10/2025 00:00:00", "15/10/2025 23:59:59");
        // The first run found no show today and asked for no reservations, so a count of 1 is the
        // batch of the new period, still held.
        rig.app.FramesUntil(() => rig.requests("GETRESERVES2") == 1, what: "the batch asked for");
        rig.app.Click("backbutton");
        Assert.Equal(ScreenCatalog.mainmenu, rig.app.screens.current!.number);
        rig.app.log.Clear();
        // The answer comes after the screen has gone. A handler still attached would act on it
        // now, and the 30 frames give it time to log an error or change the screen.
        rig.host.server.Release("GETRESERVES2");
        rig.app.Frame(30);
        Assert.Equal(ScreenCatalog.mainmenu, rig.app.screens.current!.number);
        Assert.DoesNotContain(rig.app.log.Recent(), l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
        // The run was dropped with its screen: never resumed, never ended.
        Assert.False(screen.alive);
        Assert.False(screen.run!.ended);
    }

    /// <summary>
    /// An entry joins seven fields with semicolons. The double semicolon after the name is an empty
    /// second field, kept so that the later fields stay in their places.
    /// </summary>
    [AvaloniaFact]
    public void The_contract_issuers_are_the_companies_with_contract_details_shown_for_kinds_0_and_9()
    {
        using var rig = new ReportRig(ReportVenue.Fixture());
        rig.Run();
        var issuers = rig.screen.ddemetteurcontrat;
        Assert.False(issuers.IsVisible);
        rig.Kind(0);
        Assert.True(issuers.IsVisible);
        // The second company has no first field: it gives no entry; an empty field stays empty.
        Assert.Equal(["Cie du Pont;;3 quai Neuf;69002;Lyon;Licence 2-1234;Président"], issuers.Items.Cast<string>().ToArray());
        Assert.Equal(0, issuers.SelectedIndex);
        rig.Kind(8);
        Assert.False(issuers.IsVisible);
        rig.Kind(9);
        Assert.True(issuers.IsVisible);
        // Companies are loaded once per visit.
        rig.Run();
        Assert.Equal(1, rig.requests("GETCOMPANIES"));
    }

    /// <summary>
    /// One mistyped price and one mistyped rate must not stop the report. A decimal ends near
    /// 7.9e28, so 8 × 1e28 would exceed it and 1e30 cannot be stored at all.
    /// </summary>
    [AvaloniaFact]
    public void Amounts_that_are_no_sensible_amount_read_as_unreadable_and_the_report_still_ends()
    {
        var clock = new ManualTimeProvider(ReportVenue.today);
        // Eight tickets at 1e28 € would overflow any sum; rights of 1e30 % no rate can hold.
        var venue = Venue.Parse("""
        {
          "owners": [ { "id": 1, "name": "Café-théâtre des Tanneurs" } ],
          "rooms": [ { "id": 1, "owner": 1, "name": "Grande salle", "shortname": "GS", "capacity": "Place:120" } ],
          "shows": [ { "id": 1, "owner": 1, "showname": "Faute de frappe", "dt": "2025-10-10 20:30:00", "room": 1, "tva": "5.5",
                       "dauteur": 1e30, "prices": "Plein:1e28:0:0:0:4278190335;Réduit:10:0:0:0:4278190335" } ],
          "reserves": [ { "id": 1, "showid": 1, "firstname": "A", "lastname": "B", "types": "0;0;0;0;0;0;0;0;1", "printed": "1;2;3;4;5;6;7;8;9" } ]
        }
        """, clock);
        using var rig = new ReportRig((venue, clock));
        rig.Run();
        rig.Period("01/10/2025 00:00:00", "15/10/2025 23:59:59");
        rig.Kind(6);
        var report = rig.Run();
        // Only the ninth ticket, at 10 €, counts: the eight with the unreadable price add nothing.
        Assert.Contains("\n<color=black>Total global TTC: 10,00€</color>", report);
        // Kind 6 otherwise prints a total of authors' rights; with an unreadable rate that line is
        // left out instead of showing a wrong sum.
        Assert.DoesNotContain("droits d'auteur", report);
        Assert.EndsWith("\nFait!", report);
        Assert.True(rig.app.log.Contains("illisible"));
    }
}
