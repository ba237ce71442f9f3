/*
 * Runs the selected integrity check as a coroutine spread over frames. process loads the rooms,
 * then the shows, and hands over to one check iterator, which works on the lists that cloud holds
 * and appends its findings and verdict to the results text. Request gets a call accepted and sets
 * the reply's flag to 0; the caller then waits for the flag to leave 0, a negative value meaning
 * failure. pleasestop carries the wish to stop, while _stopped tells process that a check really
 * gave up.
 */
using System.Collections;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Admin.Tools;

// The run: rooms and shows, then the chosen check, each fetch a step-wise request.
public sealed partial class tools
{
    /// <summary>
    /// Comparisons a check makes in one frame before it lets the frame end, so that a long list
    /// neither freezes the screen nor keeps the stop button from being seen.
    /// </summary>
    internal static int comparisonsperframe = 20_000;

    /// <summary>
    /// Red marks a single finding, an error or a stop, maroon a failed verdict, green a good one.
    /// Text taken from the data passes through RichText.Escape before it is joined between these
    /// tags.
    /// </summary>
    private const string red = "<color=#ff0000ff>", green = "<color=#008000ff>", maroon = "<color=#800000ff>", end = "</color>";

    /// <summary>
    /// Set by a check that gives up on a stop, and read by process once the check has ended.
    /// pleasestop would not do in its place: a stop asked for after a check's last test leaves a
    /// complete result, which stays on show.
    /// </summary>
    private bool _stopped;

    private IEnumerator process()
    {
        // Read once, before the first wait, so that changing the selection during the loads does
        // not change the check being run.
        var check = type.SelectedIndex;
        _stopped = false;
        SetResults("En cours...");

        // The two loads come before any stopping point: a check needs them both.
        yield return Request(() => cloud.getrooms(login.loginowner, 1), () => getroomsok = 0, ongrook, ongroerr, stoppable: false);
        // Request ends when the call is accepted, not when it is answered, so the reply needs a
        // wait of its own. The shows are asked for only after the rooms have come.
        yield return new WaitUntil(() => getroomsok != 0);
        if (getroomsok < 0)
        {
            LoadFailed("Erreur à la récupération de la liste des salles");
            yield break;
        }
        yield return Request(() => cloud.getshows(login.loginowner, 1), () => getshowok = 0, ongsok, ongserr, stoppable: false);
        yield return new WaitUntil(() => getshowok != 0);
        if (getshowok < 0)
        {
            LoadFailed("Erreur à la récupération de la liste des spectacles");
            yield break;
        }

        // A check is run to its end before the lines below read _stopped. A stop asked for during
        // the loads can take effect only from here on. A selection that matches no case just ends
        // the run after the loads.
        switch (check)
        {
            case journalcheck: yield return checkjournal(); break;
            case reservecheck: yield return checkreserves(); break;
            case tariffcheck: yield return checktariffs(); break;
            case showcheck: yield return checkshows(); break;
            default: Append("\nTerminé"); break;
        }
        if (_stopped)
        {
            // What was found so far is dropped: a partial list would read as the whole answer.
            SetResults(red + "Stoppé par l'utilisateur" + end);
            Append("\n" + red + "Terminé" + end);
        }
        ShowIdle();
    }

    private IEnumerator checkjournal()
    {
        Append("\nVérification du journal des transactions...");
        yield return Request(() => cloud.gettransactions(login.loginowner, 1), () => gettok = 0, ongtook, ongtoerr, stoppable: true);
        // Waiting on pleasestop too lets a stop end the wait without a reply. It must also be
        // tested before gettok: when Request gives up before its first offer, the reset has not
        // run and gettok still holds the value of an earlier run.
        yield return new WaitUntil(() => gettok != 0 || pleasestop);
        if (pleasestop)
        {
            _stopped = true;
            yield break;
        }
        if (gettok < 0)
        {
            CheckFailed("Erreur à la récupération de la liste des transactions");
            yield break;
        }
        var (analysed, corrupt) = IntegrityRules.JournalCount(cloud.v_journaux);
        Append("\n" + FieldWriter.Int(analysed) + " élément analysés, " + FieldWriter.Int(corrupt) + " éléments corrompus");
        // The empty journal is tested first: it has no corrupt element either, and would otherwise
        // be reported as confirmed.
        if (cloud.v_journaux.Count == 0)
            Append("\n" + green + "Journal des transactions vide, rien à vérifier" + end);
        else if (corrupt == 0)
            Append("\n" + green + "Vérification réalisée avec succès, intégrité de la liste des transactions confirmée" + end);
        else
            Append("\n" + maroon + "Echec de la vérification, liste des transactions corrompue" + end);
        Append("\nTerminé");
    }

    private IEnumerator checkreserves()
    {
        Append("\nVérification des doublons dans les réservations...");
        // Taken once, so that the whole list of shows is measured against the same instant.
        var now = wallclock.GetLocalNow().DateTime;
        var showids = cloud.v_shows.Where(s => IntegrityRules.InRecentWindow(s.dt, now)).Select(s => s.id).ToList();
        var analysed = 0;
        var findings = 0;
        // Without a show in the window nothing is fetched, and nothing was analysed.
        if (showids.Count > 0)
        {
            yield return Request(() => cloud.getreserves2(vcloud.ReserveFilter.ShowIdAnyOf(showids), login.loginowner, 1),
                () => getrok = 0, ongrok, ongrerr, stoppable: true);
            yield return new WaitUntil(() => getrok != 0 || pleasestop);
            if (pleasestop)
            {
                _stopped = true;
                yield break;
            }
            if (getrok < 0)
            {
                CheckFailed("Erreur à la récupération de la liste des réservations");
                yield break;
            }
            var list = cloud.v_reserves;
            analysed = list.Count;
            // Duplicates share show and tickets exactly: only reservations that do are compared
            // further, in list order, so each one still reports its first later duplicate.
            var groups = new Dictionary<(int, string), List<int>>();
            for (var i = 0; i < list.Count; i++)
            {
                // Null types count as an empty string, here and in the look-up below, so both
                // kinds fall into one group. The lists hold positions in this list object, in
                // rising order.
                var key = (list[i].showid, list[i].types ?? "");
                if (!groups.TryGetValue(key, out var g)) groups[key] = g = new List<int>();
                g.Add(i);
            }
            // Counts comparisons, not reservations, and is tested after the inner loop. One
            // reservation's comparisons are therefore not split between frames, and a frame may go
            // over the limit by the length of a group.
            var budget = 0;
            for (var i = 0; i < list.Count; i++)
            {
                if (pleasestop)
                {
                    _stopped = true;
                    yield break;
                }
                var a = list[i];
                var later = groups[(a.showid, a.types ?? "")];
                // The group is in rising order and contains i, so the search gives its exact place
                // and the loop starts just after it. With a group of 0, 3, 7 and i = 3, the search
                // gives 1 and k starts at 2, comparing with reservation 7 only; for i = 7, k
                // starts at 3 and nothing is compared.
                for (var k = later.BinarySearch(i) + 1; k < later.Count; k++)
                {
                    budget++;
                    var b = list[later[k]];
                    if (!IntegrityRules.AreDuplicates(a, b)) continue;
                    var show = cloud.getshowposfromid(a.showid);
                    // The name can't be shown without the show, so the pair is neither reported
                    // nor counted.
                    if (show < 0) break;
                    Append("\n" + red + "Doublon trouvé (" + FieldWriter.Int(a.id) + "," + FieldWriter.Int(b.id) + ") : " +
                        RichText.Escape(a.firstname) + " " + RichText.Escape(a.lastname) + " " + RichText.Escape(fullshowname(show)) +
                        " [" + RichText.Escape(a.origin) + "]" + end);
                    findings++;
                    // One finding per reservation at most: if A, B and C are all duplicates of
                    // each other, A-B and B-C are reported, A-C is not.
                    break;
                }
                if (budget >= comparisonsperframe)
                {
                    budget = 0;
                    yield return null;
                }
            }
        }
        Append("\n" + FieldWriter.Int(analysed) + " élément analysés, " + FieldWriter.Int(findings) + " doublons de réservations trouvés");
        Append(findings > 0
            ? "\n" + maroon + "Echec de la vérification, doublon(s) trouvé(s)" + end
            : "\n" + green + "Vérification réalisée avec succès, pas de doublon trouvé dans les réservations" + end);
        Append("\nTerminé");
    }

    private IEnumerator checktariffs()
    {
        Append("\nVérification de la validité des références aux tarifs dans les réservations (position tarif>nombre de tarifs) ...\r\n");
        yield return Request(() => cloud.getreserves2(vcloud.ReserveFilter.All, login.loginowner, 1),
            () => getrok = 0, ongrok, ongrerr, stoppable: true);
        yield return new WaitUntil(() => getrok != 0 || pleasestop);
        if (pleasestop)
        {
            _stopped = true;
            yield break;
        }
        if (getrok < 0)
        {
            CheckFailed("Erreur à la récupération de la liste des réservations");
            yield break;
        }
        // Every reservation of the owner: each show's tariffs are read once, the first show
        // with an id standing for it as the look-ups do.
        var tariffs = new Dictionary<int, ShowTariff[]>();
        foreach (var s in cloud.v_shows) tariffs.TryAdd(s.id, ShowTariffs.Parse(s.prices));
        var list = cloud.v_reserves;
        var findings = 0;
        var budget = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (pleasestop)
            {
                _stopped = true;
                yield break;
            }
            var r = list[i];
            // A reservation whose show is not in the loaded list has no tariffs to be checked
            // against. It is passed over, yet remains in the number analysed.
            if (!tariffs.TryGetValue(r.showid, out var prices)) continue;
            // The cost grows with the slots, and the 1 makes a reservation without any count too.
            // With three slots each costs 4, so a limit of 20,000 ends the frame after 5,000
            // reservations.
            budget += 1 + SlotList.CountOf(r.types);
            foreach (var bad in IntegrityRules.BadTariffReferences(r.types, prices))
            {
                Append(red + "Erreur de référence au tarif #" + RichText.Escape(bad) + "pour le spectacle:" + FieldWriter.Int(r.showid) +
                    " id resa:" + FieldWriter.Int(r.id) + end + "\r\n");
                findings++;
            }
            if (budget >= comparisonsperframe)
            {
                budget = 0;
                yield return null;
            }
        }
        Append("\n" + FieldWriter.Int(list.Count) + " élément analysés, " + FieldWriter.Int(findings) + " erreurs de références trouvés");
        Append(findings > 0
            ? "\n" + maroon + "Echec de la vérification, erreur(s) trouvée(s)" + end
            : "\n" + green + "Vérification réalisée avec succès, pas d'erreur de référence trouvée dans les réservations" + end);
        Append("\nTerminé");
    }

    private IEnumerator checkshows()
    {
        Append("\nVérification des doublons de spectacle (même salle, même date, même heure)...\r\n");
        var now = wallclock.GetLocalNow().DateTime;
        var shows = cloud.v_shows;
        var recent = shows.Where(s => IntegrityRules.InRecentWindow(s.dt, now)).ToList();
        var findings = 0;
        var budget = 0;
        // Starting j after i compares each pair once. 200 recent shows make 19,900 comparisons and
        // fit in one frame at a limit of 20,000; 201 make 20,100 and need a pause. There is no
        // break on a match, so three shows that all share a slot give three findings.
        for (var i = 0; i < recent.Count; i++)
        {
            for (var j = i + 1; j < recent.Count; j++)
            {
                if (pleasestop)
                {
                    _stopped = true;
                    yield break;
                }
                var a = recent[i];
                var b = recent[j];
                if (IntegrityRules.SameSlot(a, b))
                {
                    Append(red + "Doublon trouvé [" + RichText.Escape(a.showname) + "] [" + FieldWriter.FrenchDate(a.dt) + "]: spectacles:" +
                        FieldWriter.Int(a.id) + " et " + FieldWriter.Int(b.id) + end + "\r\n");
                    findings++;
                }
                if (++budget >= comparisonsperframe)
                {
                    budget = 0;
                    yield return null;
                }
            }
        }
        Append("\n" + FieldWriter.Int(shows.Count) + " élément analysés, " + FieldWriter.Int(findings) + " erreurs de doublons trouvés");
        Append(findings > 0
            ? "\n" + maroon + "Echec de la vérification, erreur(s) trouvée(s)" + end
            : "\n" + green + "Vérification réalisée avec succès, pas d'erreur de doublon trouvée dans les spectacles" + end);
        Append("\nTerminé");
    }

    /// <summary>
    /// Sends one request, offering it again on every frame while the channel refuses it. The
    /// handlers are subscribed only around each offer, as every caller does: left on during a
    /// refusal, they would take the reply of the request that holds the channel (a stopped
    /// run's, for one). A stoppable request gives up once a stop is asked for.
    /// </summary>
    private IEnumerator Request(Func<int> call, Action reset, vcloud._OnSuccess ok, vcloud._OnError err, bool stoppable)
    {
        while (!(stoppable && pleasestop))
        {
            // Must come before the call: a flag left at 1 by an earlier run would end the caller's
            // wait at once, with the old list still in place.
            reset();
            cloud.OnSuccess += ok;
            cloud.OnError += err;
            // 0 means accepted: the handlers stay subscribed to take the reply. Any other value is
            // a refusal, and they come off until the next frame's offer.
            if (call() == 0) yield break;
            cloud.OnSuccess -= ok;
            cloud.OnError -= err;
            yield return null;
        }
    }

    /// <summary>
    /// Ends the whole run: process leaves right after it and does not reach its own ShowIdle, hence
    /// the call here.
    /// </summary>
    private void LoadFailed(string message)
    {
        SetResults(message);
        log.LogError(message);
        ShowIdle();
    }

    /// <summary>
    /// Replaces what the check has written so far. It leaves ShowIdle to process, which goes on to
    /// its last lines after a failed check.
    /// </summary>
    private void CheckFailed(string message)
    {
        SetResults(red + message + end);
        log.LogError(message);
        Append("\n" + red + "Terminé avec erreur" + end);
    }
}
