/*
 * Drives the tools screen through ToolsRig, with a real client talking to a back-end on loopback,
 * and compares the whole result text, so spacing, line ends and colour tags count as much as the
 * findings. A test builds a venue with ToolsVenue, hands it to a rig, then either runs a check to
 * its end with Run, or uses Start and steps frames itself to look at the screen halfway.
 * Server-side holds and faults stop a run at a chosen request. The clock and the comparisons per
 * frame are static on the tools class, so a test changes them after building the rig, whose
 * Dispose puts the former values back.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Tools;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.App;
using Kestrivalon.LocalBackend;

namespace Kestrivalon.Tests.Admin.Tools;

public sealed class ToolsScreenTests
{
    /// <summary>
    /// The tags are compared literally, alpha digits included: red marks a finding, a stop or an
    /// error, maroon the verdict of a failed check, green that of a passed one.
    /// </summary>
    private const string red = "<color=#ff0000ff>", green = "<color=#008000ff>", maroon = "<color=#800000ff>", end = "</color>";

    /// <summary>
    /// Ends without a line break because what follows it, findings or count, opens with its own
    /// "\n". The tariff and show checks work the other way round: heading and findings close with
    /// "\r\n".
    /// </summary>
    private const string reservehead = "En cours...\nVérification des doublons dans les réservations...";

    /// <summary>
    /// Three copies (6, 7, 8) give two findings, (6,7) and (7,8), not three. The pair (1,2) is
    /// found although 2 has a later history entry, and the text quotes the first entry. Show 7's
    /// room is unknown, which leaves two spaces after "Impro". Angle brackets in names come out as
    /// &amp;lt; and &amp;gt; so that they cannot act as tags. The 13 analysed are the 15 of owner 1
    /// less 9 and 10, which belong to an old show.
    /// </summary>
    private const string reservefindings =
        "\n" + red + "Doublon trouvé (1,2) : Jeanne Dupont Le Bon Mot GS 12/03/2025 20:30:00 [resa@tanneurs.test:07/03/2025 10:15:22]" + end +
        "\n" + red + "Doublon trouvé (6,7) : Léa Roux Impro  19/03/2025 19:00:00 [web:09/03/2025 08:00:00]" + end +
        "\n" + red + "Doublon trouvé (7,8) : Léa Roux Impro  19/03/2025 19:00:00 [web:09/03/2025 08:00:00]" + end +
        "\n" + red + "Doublon trouvé (14,15) : Emma &lt;Lou&gt; Le Bon Mot &lt;bis&gt; GS 12/03/2025 20:30:00 [caisse@tanneurs.test:09/03/2025 14:00:00]" + end +
        "\n13 élément analysés, 4 doublons de réservations trouvés" +
        "\n" + maroon + "Echec de la vérification, doublon(s) trouvé(s)" + end + "\nTerminé";

    /// <summary>
    /// Tariff positions count from zero. Show 1 has three tariffs, so reservation 11's "0;3" fails
    /// on 3 while reservation 4's "2" passes; show 6 has none, so even 0 fails; reservation 13's
    /// "1;-1;x" gives two findings, one per bad position. That check reads all 15 reservations of
    /// the owner, old shows included. The show check counts all seven shows but reports just the
    /// pair 1 and 2, since 4 and 5 are too old.
    /// </summary>
    public static TheoryData<int, string> FixtureFindings => new()
    {
        {
            tools.journalcheck,
            "En cours...\nVérification du journal des transactions..." +
            "\n3 élément analysés, 1 éléments corrompus" +
            "\n" + maroon + "Echec de la vérification, liste des transactions corrompue" + end + "\nTerminé"
        },
        { tools.reservecheck, reservehead + reservefindings },
        {
            tools.tariffcheck,
            "En cours...\nVérification de la validité des références aux tarifs dans les réservations (position tarif>nombre de tarifs) ...\r\n" +
            red + "Erreur de référence au tarif #3pour le spectacle:1 id resa:11" + end + "\r\n" +
            red + "Erreur de référence au tarif #0pour le spectacle:6 id resa:12" + end + "\r\n" +
            red + "Erreur de référence au tarif #-1pour le spectacle:7 id resa:13" + end + "\r\n" +
            red + "Erreur de référence au tarif #xpour le spectacle:7 id resa:13" + end + "\r\n" +
            "\n15 élément analysés, 4 erreurs de références trouvés" +
            "\n" + maroon + "Echec de la vérification, erreur(s) trouvée(s)" + end + "\nTerminé"
        },
        {
            tools.showcheck,
            "En cours...\nVérification des doublons de spectacle (même salle, même date, même heure)...\r\n" +
            red + "Doublon trouvé [Le Bon Mot] [12/03/2025 20:30:00]: spectacles:1 et 2" + end + "\r\n" +
            "\n7 élément analysés, 1 erreurs de doublons trouvés" +
            "\n" + maroon + "Echec de la vérification, erreur(s) trouvée(s)" + end + "\nTerminé"
        },
    };

    /// <summary>
    /// Runs one check per row against a fresh fixture, then looks at the same result three ways:
    /// the markup, the text the user reads, and the requests the server received.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(FixtureFindings))]
    public void Each_check_reports_the_faults_of_the_venue_and_only_those(int check, string expected)
    {
        using var rig = new ToolsRig(ToolsVenue.Fixture());
        Assert.Equal(expected, rig.Run(check));
        Assert.True(rig.Shown("doitbutton"));
        Assert.False(rig.Shown("stopbutton"));
        // What the user reads: the tags gone, the data as it was typed.
        var shown = rig.shown;
        Assert.EndsWith("\nTerminé", shown);
        // The escaped &lt;Lou&gt; of the markup must read as <Lou> again once the line is on
        // screen.
        if (check == tools.reservecheck) Assert.Contains("Emma <Lou> Le Bon Mot <bis> GS", shown);
        // The reservations asked for: those of the recent shows, in date order, or all of them.
        var asked = rig.host.server.requests.Where(r => r.word == "GETRESERVES2").Select(r => r.text).ToArray();
        // Show 6 comes first because it played ten days ago; 1, 2 and 3 follow in two days' time
        // and 7 in nine. Shows 4 and 5, forty days old, are left out. The journal and show checks
        // must ask for no reservations at all, hence the empty list.
        string[] wanted = check switch
        {
            tools.reservecheck => ["GETRESERVES2*1*showid=6 or showid=1 or showid=2 or showid=3 or showid=7"],
            tools.tariffcheck => ["GETRESERVES2*1*true"],
            _ => [],
        };
        Assert.Equal(wanted, asked);
        rig.app.Capture("tools-" + check);
    }

    /// <summary>
    /// The same sentences as for the fixture, with zero faults and a green verdict; here no finding
    /// stands between heading and count.
    /// </summary>
    public static TheoryData<int, string> DemoPasses => new()
    {
        {
            tools.journalcheck,
            "En cours...\nVérification du journal des transactions...\n4 élément analysés, 0 éléments corrompus" +
            "\n" + green + "Vérification réalisée avec succès, intégrité de la liste des transactions confirmée" + end + "\nTerminé"
        },
        {
            tools.reservecheck,
            reservehead + "\n6 élément analysés, 0 doublons de réservations trouvés" +
            "\n" + green + "Vérification réalisée avec succès, pas de doublon trouvé dans les réservations" + end + "\nTerminé"
        },
        {
            tools.tariffcheck,
            "En cours...\nVérification de la validité des références aux tarifs dans les réservations (position tarif>nombre de tarifs) ...\r\n" +
            "\n6 élément analysés, 0 erreurs de références trouvés" +
            "\n" + green + "Vérification réalisée avec succès, pas d'erreur de référence trouvée dans les réservations" + end + "\nTerminé"
        },
        {
            tools.showcheck,
            "En cours...\nVérification des doublons de spectacle (même salle, même date, même heure)...\r\n" +
            "\n5 élément analysés, 0 erreurs de doublons trouvés" +
            "\n" + green + "Vérification réalisée avec succès, pas d'erreur de doublon trouvée dans les spectacles" + end + "\nTerminé"
        },
    };

    [AvaloniaTheory]
    [MemberData(nameof(DemoPasses))]
    public void The_demo_venue_passes_every_check(int check, string expected)
    {
        using var rig = new ToolsRig(ToolsVenue.Demo());
        Assert.Equal(expected, rig.Run(check));
        // Read-only: nothing the checks send changes the venue.
        Assert.Equal(0, rig.venue.Read(d => d.owners.Sum(o => o.showdirtycount)));
    }

    [AvaloniaFact]
    public void Without_a_show_in_the_window_nothing_is_fetched_nor_counted()
    {
        using var rig = new ToolsRig(ToolsVenue.Fixture());
        // This first run is needed to leave reservations in memory, which the second run must then
        // ignore.
        Assert.Equal(reservehead + reservefindings, rig.Run(tools.reservecheck));
        // A year on, every show is past the window; the reservations still held from the first
        // run were not analysed this time and are not counted.
        tools.wallclock = new Kestrivalon.LocalBackend.Venues.ManualTimeProvider(ToolsVenue.today.AddYears(1));
        Assert.Equal(reservehead + "\n0 élément analysés, 0 doublons de réservations trouvés" +
            "\n" + green + "Vérification réalisée avec succès, pas de doublon trouvé dans les réservations" + end + "\nTerminé",
            rig.Run(tools.reservecheck));
        // The single request is that of the first run: with no show to name, the second sends
        // none.
        Assert.Single(rig.host.server.requests, r => r.word == "GETRESERVES2");
        // The seven shows are still counted, but shows 1 and 2 have left the window too, so their
        // clash is no longer reported.
        Assert.Contains("\n7 élément analysés, 0 erreurs de doublons trouvés", rig.Run(tools.showcheck));
    }

    [AvaloniaFact]
    public void Stop_is_not_honoured_during_the_loads_but_at_the_checks_first_stopping_point()
    {
        using var rig = new ToolsRig(ToolsVenue.Fixture());
        Assert.Equal(ScreenCatalog.tools, rig.app.screens.current!.number);
        Assert.True(rig.Shown("doitbutton"));
        Assert.False(rig.Shown("stopbutton"));
        // The held reply keeps the run inside its first load for as long as the test needs.
        rig.host.server.Hold("GETROOMS");
        rig.Start(tools.showcheck);
        Assert.False(rig.Shown("doitbutton"));
        Assert.True(rig.Shown("stopbutton"));
        Assert.False(rig.app.Find<ComboBox>("type").IsEnabled);
        Assert.Equal("En cours...", rig.markup);

        rig.app.Click("stopbutton");
        // Several frames pass so that a stop acted on too early would show up in the lines below.
        rig.app.Frame(5);
        Assert.Equal("En cours...\nArrêt demandé...", rig.markup);
        Assert.True(rig.controller.running);
        // Between the request to stop and the end of the run both buttons are hidden, so the user
        // can neither stop twice nor start a second run over the first.
        Assert.False(rig.Shown("stopbutton"));
        Assert.False(rig.Shown("doitbutton"));

        rig.host.server.Release("GETROOMS");
        rig.WaitIdle();
        // The closing text replaces everything written before it, "En cours..." and "Arrêt
        // demandé..." included.
        Assert.Equal(red + "Stoppé par l'utilisateur" + end + "\n" + red + "Terminé" + end, rig.markup);
        Assert.True(rig.Shown("doitbutton"));
        Assert.True(rig.app.Find<ComboBox>("type").IsEnabled);
        rig.app.Click("backbutton");
        Assert.Equal(ScreenCatalog.mainmenu, rig.app.screens.current!.number);
    }

    [AvaloniaFact]
    public void Stop_during_the_reservations_fetch_ends_the_run_and_a_new_run_checks_in_full()
    {
        using var rig = new ToolsRig(ToolsVenue.Fixture());
        rig.host.server.Hold("GETRESERVES2");
        rig.Start(tools.reservecheck);
        // Waits for the request to reach the server; a click before that would fall in the earlier
        // loads, which do not honour a stop.
        rig.app.FramesUntil(() => rig.host.server.requests.Any(r => r.word == "GETRESERVES2"), what: "reservations asked");
        rig.app.Click("stopbutton");
        // The run ends here with the reply still held, so stopping a reservations fetch does not
        // wait for the server.
        rig.WaitIdle();
        Assert.Equal(red + "Stoppé par l'utilisateur" + end + "\n" + red + "Terminé" + end, rig.markup);
        Assert.True(rig.Shown("doitbutton"));
        Assert.False(rig.Shown("stopbutton"));

        // The stopped run's request still holds the channel: the new run offers its rooms request
        // until the channel takes it, and the old reply must not be read as rooms.
        rig.app.Click("doitbutton");
        // The text stays at its first line because the new run cannot get past its rooms request
        // yet.
        rig.app.Frame(5);
        Assert.Equal("En cours...", rig.markup);
        rig.host.server.Release("GETRESERVES2");
        rig.WaitIdle();
        Assert.Equal(reservehead + reservefindings, rig.markup);
        Assert.False(rig.app.log.Contains("reentering getrequest"));
    }

    [AvaloniaFact]
    public void Hundreds_of_findings_show_the_lines_in_view_and_each_frame_adds_only_its_own()
    {
        var fixture = ToolsVenue.Fixture();
        fixture.venue.Write(d =>
        {
            // Thirty shows in one room at one hour make 30 × 29 / 2 = 435 clashing pairs, besides
            // the fixture's own pair of 1 and 2.
            for (var i = 0; i < 30; i++)
                d.shows.Add(new VenueShow { id = 5000 + i, owner = 1, room = d.rooms[0].id, showname = "Même soir", dt = ToolsVenue.today.Date.AddDays(1).AddHours(20) });
        });
        using var rig = new ToolsRig(fixture);
        // With the five recent shows of the fixture there are 35 to compare, or 595 pairs; at 40 a
        // frame the run lasts about fifteen frames, which leaves time to catch it halfway.
        tools.comparisonsperframe = 40;
        rig.Start(tools.showcheck);
        rig.app.FramesUntil(() => rig.controller.lines.Count > 200, what: "two hundred lines");
        var early = rig.controller.lines;
        rig.WaitIdle();

        var lines = rig.controller.lines;
        Assert.True(lines.Count > 435, lines.Count + " lines");
        // Joining the lines must give back the full text, so splitting it loses and adds nothing.
        Assert.Equal(rig.controller.resultstext, rig.markup);
        // Lines already shown stay as they were (the last one may have been continued).
        Assert.All(early.SkipLast(1), l => Assert.Same(l, lines[l.index]));
        // Over 435 lines exist but at most 60 may have controls, which shows that the list
        // realises just what is in view. The next assertion expects the last line among them.
        Assert.InRange(rig.controller.results.realisedrows.Count(), 1, 60);
        Assert.EndsWith("Terminé", rig.shown);
    }

    [AvaloniaFact]
    public void Stop_in_the_middle_of_a_long_comparison_drops_what_was_found()
    {
        using var rig = new ToolsRig(ToolsVenue.Fixture());
        // One comparison a frame: the ten pairs of recent shows take ten frames.
        tools.comparisonsperframe = 1;
        rig.Start(tools.showcheck);
        // Waiting for a finding proves that there is something to drop when the stop comes.
        rig.app.FramesUntil(() => rig.controller.resultstext.Contains("Doublon trouvé"), what: "first finding");
        Assert.True(rig.controller.running);
        rig.app.Click("stopbutton");
        rig.WaitIdle();
        Assert.Equal(red + "Stoppé par l'utilisateur" + end + "\n" + red + "Terminé" + end, rig.markup);
    }

    /// <summary>
    /// A failure while loading rooms or shows leaves its bare message, without tags or closing
    /// line; one in a check's own load gives a red message followed by "Terminé avec erreur".
    /// </summary>
    public static TheoryData<string, int, string> Failures => new()
    {
        { "GETROOMS", tools.journalcheck, "Erreur à la récupération de la liste des salles" },
        { "GETSHOWS6", tools.showcheck, "Erreur à la récupération de la liste des spectacles" },
        {
            "GETTRANSACTIONS", tools.journalcheck,
            red + "Erreur à la récupération de la liste des transactions" + end + "\n" + red + "Terminé avec erreur" + end
        },
        {
            "GETRESERVES2", tools.reservecheck,
            red + "Erreur à la récupération de la liste des réservations" + end + "\n" + red + "Terminé avec erreur" + end
        },
        {
            "GETRESERVES2", tools.tariffcheck,
            red + "Erreur à la récupération de la liste des réservations" + end + "\n" + red + "Terminé avec erreur" + end
        },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_ends_the_run_with_its_message(string word, int check, string expected)
    {
        using var rig = new ToolsRig(ToolsVenue.Fixture());
        rig.host.server.SetFault(word, BackendFault.Unreachable());
        Assert.Equal(expected, rig.Run(check));
        Assert.True(rig.Shown("doitbutton"));
        Assert.False(rig.Shown("stopbutton"));
        // Maps the failed request to the prefix its error handler writes to the log; the default
        // stands for GETRESERVES2.
        var handler = word switch { "GETROOMS" => "ongroerr:", "GETSHOWS6" => "ongserr:", "GETTRANSACTIONS" => "ongtoerr:", _ => "ongrerr:" };
        Assert.True(rig.app.log.Contains(handler));
        Assert.True(rig.app.log.Contains(RichTextPlain(expected).Split('\n')[0]));
        // The next run goes through once the back-end answers again.
        rig.host.server.ClearFault(word);
        // A stopped or failed run ends with a colour tag, so this ending is met just by a run that
        // went to its end.
        Assert.EndsWith("\nTerminé", rig.Run(check));
    }

    private static string RichTextPlain(string markup) => Kestrivalon.Core.Shell.RichText.Strip(markup);
}
