/*
 * Turns the listed places into tariff lines of the reservation, and runs the panel's per-frame
 * work. onvalidate starts the coroutine dovalidate, which splits each place's price and adds
 * missing tariffs to the show one request at a time. The outcome passes through validateres: 1
 * while running, 0 when done, negative after a failure. Update acts on it, showing the error or
 * counting pleasevalidate down before the editor takes the places over. Update also drives the
 * scanner box, the delayed camera and torch starts, and the reloads asked for through
 * pleaserefreshreserve.
 */
using System.Collections;
using System.Globalization;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Etickets;

// Validation (prices, missing tariffs, the editor's lines), the change poll and the work of
// every frame while the panel is shown.
public sealed partial class scanetickets
{
    // ---- validation ----

    public void onvalidate()
    {
        if (validateres == 1) return;
        waitpanel.IsVisible = true;
        // From here coderead turns new codes away, and a second click returns at the test above.
        validateres = 1;
        validateresstr = "";
        qdt?.Stop();
        StartCoroutine(dovalidate());
    }

    public IEnumerator dovalidate()
    {
        // A code still being checked joins the list first.
        yield return new WaitUntil(() => !checking);
        var showpos = cloud.getshowposfromid(currentshowid);
        if (showpos < 0)
        {
            Fail(-1, "erreur interne #1");
            yield break;
        }
        if (cloud.getreserveposfromid(currentreservationid) < 0)
        {
            Fail(-2, "erreur interne #2");
            yield break;
        }
        var show = cloud.v_shows[showpos];
        // A price typed far beyond any amount ("1e30") would overflow every sum below.
        if (!FieldReader.TryAmountOf(show.normalshowprice, out var normalprice))
        {
            Fail(-4, showpriceunreadable);
            yield break;
        }
        // Iterates over a copy because the loop yields while tariffs are being saved, and the list
        // must not change under the enumeration.
        foreach (var e in etickets.ToList())
        {
            var (seat, meal, drink, drinkcode) = PrepaidCode.Split(normalprice, e.formule, e.price);
            e.placeprice = seat;
            e.repasprice = meal;
            e.boissonprice = drink;
            e.boissoncode = drinkcode;
            foreach (var (type, price) in new[] { (0, seat), (1, meal), (2, drink) })
            {
                // A meal or drink without a price needs no tariff, but the seat is looked up even
                // at 0: a split of 12, 0 and 3 checks types 0 and 2 only.
                if (type > 0 && price <= 0) continue;
                // Reads show.prices afresh on each pass, so rows added for earlier places are
                // taken into account.
                var row = PrepaidCode.MissingTariff(show.prices, type, price, drinkcode);
                if (row is null) continue;
                yield return addtariff(show, row);
                if (updateshowret != 1)
                {
                    Fail(-3, tariffaddfailed);
                    yield break;
                }
                // The show may have been reloaded meanwhile: go on with the cached one.
                show = cloud.getshowposfromid(currentshowid) is var p and >= 0 ? cloud.v_shows[p] : show;
                RP.rebuildtarifflines();
            }
        }
        validateres = 0;
        waitpanel.IsVisible = false;
        // Update takes one off per frame while the panel is shown and hands over when it reaches
        // 0; until then coderead still refuses codes.
        pleasevalidate = 10;
    }

    /// <summary>Adds one tariff to the show with UPDATESHOW4; a refused add leaves the cached show as it was.</summary>
    private IEnumerator addtariff(vcloud.v_show show, string row)
    {
        var before = show.prices;
        show.prices = string.IsNullOrEmpty(before) ? row : before + ";" + row;
        // Cleared before the request, or the wait below would end at once on the previous add's
        // result.
        updateshowret = 0;
        // Attached before sending so that no reply is missed. An updateshow that returns -1 is
        // tried again on the next frame.
        cloud.OnSuccess += updateshowok;
        cloud.OnError += updateshowerr;
        while (cloud.updateshow(login.loginowner, login.loginid, show) == -1) yield return null;
        yield return new WaitUntil(() => updateshowret != 0);
        if (updateshowret == -1) show.prices = before;
    }

    public void updateshowok(string payload)
    {
        // Whichever handler runs detaches both, since later requests, such as a reload, answer
        // through the same events.
        cloud.OnSuccess -= updateshowok;
        cloud.OnError -= updateshowerr;
        updateshowret = 1;
    }

    public void updateshowerr(string text)
    {
        cloud.OnSuccess -= updateshowok;
        cloud.OnError -= updateshowerr;
        AppServices.log.Log("scanetickets updateshowerr " + text);
        updateshowret = -1;
    }

    private void Fail(int code, string text)
    {
        // Only records the failure: the wait panel stays up until Update sees the negative code
        // and reports it.
        validateres = code;
        validateresstr = text;
    }

    // ---- every frame ----

    public override void Update()
    {
        if (!_view.IsVisible) return;
        var t = now;
        _wedge.Update();
        if (pleasevalidate > 0 && --pleasevalidate == 0)
        {
            RP.onvalidtescannedetickets();
            onback();
            return;
        }
        // validateres stays negative until the next validation, so the visible wait panel is what
        // marks the error as not yet shown; hiding it keeps the message from returning every
        // frame.
        if (validateres < 0 && waitpanel.IsVisible)
        {
            waitpanel.IsVisible = false;
            dlg.errbox(validateresstr);
            // Scanning goes on from the camera, stopped for the validation.
            pleaseplay = true;
            pleaseplaytime = t;
        }
        if (scanner)
        {
            fromscannerlist.IsVisible = true;
            if (dlg.dlgresult != -1) ScannerField();
        }
        else
        {
            fromscannerlist.IsVisible = false;
        }
        if (pleasesettorch && t >= pleasesettorchetime)
        {
            pleasesettorch = false;
            qdt?.SetTorch(settorchstat);
        }
        ShowHardware();
        if (!scanner && pleaseplay && t >= pleaseplaytime)
        {
            pleaseplay = false;
            qdt?.Start();
            TorchLater();
        }
        currtime.Text = DateTime.Now.ToString(ScreenFormats.DayTimeMs, CultureInfo.InvariantCulture);
        changes.PollWhenDue();
        if (pleaserefreshreserve != 0 && cloud.currequest == 0)
        {
            var silent = pleaserefreshreserve == 2;
            // Cleared before loading, so a request raised during the load is kept for a later
            // frame.
            pleaserefreshreserve = 0;
            refreshreserve(silent);
        }
    }

    private void ScannerField()
    {
        qdt?.Stop();
        var field = fromextrenalscranncer;
        if (!field.IsFocused) field.Focus();
        var text = field.Text ?? "";
        // Only lines ended by Enter are read: a line still being typed is not a code yet.
        var pieces = text.Split('\n');
        // Split gives one piece more than there are line ends: "A\nB" gives 1 finished line, "A",
        // and leaves "B" waiting for its Enter.
        nlines = pieces.Length - 1;
        if (nlines == lastnlines) return;
        // When the text has shrunk, only the count is brought up to date and nothing is read.
        var grew = nlines > lastnlines;
        lastnlines = nlines;
        var line = grew ? pieces[nlines - 1] : "";
        AppServices.log.Log(nlines + "[" + line + "]");
        if (line.Length > 0) coderead(line);
        // The eleventh finished line empties the box; both counts restart with it, so the next
        // line counts as growth again.
        if (nlines > 10)
        {
            field.Text = "";
            lastnlines = nlines = 0;
        }
    }

    private void TorchLater()
    {
        settorchstat = lasttorchstat;
        pleasesettorch = true;
        // The torch state last wanted is applied again half a second after the camera start.
        pleasesettorchetime = now + 500;
    }

    // ---- reload ----

    public void refreshreserve(bool silent)
    {
        changes.LoadReserves(silent, ongetreservesuccess, ongetreserveerror);
    }

    public void ongetreservesuccess(string payload)
    {
        cloud.OnError -= ongetreserveerror;
        cloud.OnSuccess -= ongetreservesuccess;
        cloud.parsereserves(payload, 0);
        var pos = cloud.getshowposfromid(currentshowid);
        if (pos < 0) return;
        // The counter is refreshed even when the panel is hidden; only the camera and torch depend
        // on it being shown.
        stats.Text = ScanMatcher.Counter(cloud.v_shows[pos], cloud.v_reserves, CultureInfo.CurrentCulture);
        // The reply may come after the panel was closed: the camera stays off behind it.
        if (!_view.IsVisible) return;
        if (!scanner) qdt?.Start();
        TorchLater();
    }

    public void ongetreserveerror(string text)
    {
        cloud.OnError -= ongetreserveerror;
        cloud.OnSuccess -= ongetreservesuccess;
    }

    public override void OnDrop()
    {
        // Detaches whatever a request under way left attached; removing a handler that is not
        // attached does nothing.
        cloud.OnSuccess -= updateshowok;
        cloud.OnError -= updateshowerr;
        changes.Drop();
        cloud.OnSuccess -= ongetreservesuccess;
        cloud.OnError -= ongetreserveerror;
    }
}
