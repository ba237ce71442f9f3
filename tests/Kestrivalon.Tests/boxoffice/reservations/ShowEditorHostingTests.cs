/*
 * Exercises the show editor as the reservations screen hosts it, and compares what the screen
 * shows with what the venue's back end stores and which requests it received. A test builds a
 * ReservationsRig, then either picks a show with Choose and presses a button, or fills the static
 * planninghandoff or statshandoff and adds the screen on top of another. OpenEditor waits until
 * the editor is ready, the test types and presses OK or cancel, and FramesUntil runs frames until
 * the outcome is settled. Faults, holds and refusals have to be in place before the press whose
 * request they are to catch.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

public sealed class ShowEditorHostingTests
{
    // The editor loads its lists (the users last) when it opens; until then the wait panel covers it.
    internal static void OpenEditor(ReservationsRig rig, Action open)
    {
        // The opening step comes in as an action because it differs by test: a button, the OK of
        // an error box, or adding the whole screen. The lambdas below read rig.mr on each
        // evaluation, so the screen may come into being during this call.
        open();
        rig.app.FramesUntil(() => rig.mr.showprops!.isshown, what: "show editor open");
        // Its rooms are asked as it opens: the users asked after this are its own.
        var users = rig.venue.Requests("GETPEOPLES3").Count;
        // An idle cloud alone would not do, since currequest can be 0 before the users are asked.
        // The higher count shows that the request went out, and the cleared pleasegetusers that
        // the editor no longer waits to send it.
        rig.app.FramesUntil(() => rig.venue.Requests("GETPEOPLES3").Count > users && rig.mr.cloud.currequest == 0
                                  && !rig.mr.showprops!.pleasegetusers, what: "show editor lists loaded");
        rig.app.Frame();
    }

    /// <summary>
    /// Watches only the editor's view, so it says nothing about the save. In the abandoned edit
    /// below it returns while UPDATESHOW4 is still held, which is why callers wait separately for
    /// the stored result or the reloaded list.
    /// </summary>
    private static void WaitClosed(ReservationsRig rig) =>
        rig.app.FramesUntil(() => !rig.mr.showprops!.view.IsVisible, what: "show editor closed");

    [AvaloniaFact]
    public void Editing_the_chosen_show_sends_it_and_keeps_it_chosen()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        OpenEditor(rig, () => rig.Press(rig.mr.editshowbutton));
        var props = rig.mr.showprops!;
        Assert.False(props.iscreating);
        // Show 40 has no paid reservation in the default venue. The next test marks one as paid
        // and expects the opposite here and on the VAT button.
        Assert.False(props.oneormorepaydres);
        Assert.True(props.addtvaprcbutton.IsVisible);
        Assert.False(rig.mr.reservationsobj.IsVisible);
        // An edit works on the very object in the cloud's list, not on a copy; the cloning test
        // expects a different object.
        Assert.Same(rig.mr.cloud.v_shows[rig.mr.cloud.getshowposfromid(40)], props.theshow);
        // No poll while the editor is open.
        var polls = rig.venue.Requests("GETSHOWDIRTYCOUNT").Count;

        props.showname.Text = "L'Avare (reprise)";
        rig.app.Frame();
        rig.Press(props.okbutton);
        WaitClosed(rig);
        // Compared as soon as the editor has closed, before more frames run, because polling may
        // start again from then on.
        Assert.Equal(polls, rig.venue.Requests("GETSHOWDIRTYCOUNT").Count);
        // The list, the show read again before the save, the list after it.
        rig.app.FramesUntil(() => rig.venue.Requests("GETSHOWS6").Count == 3 && !rig.mr.refreshinprogress && rig.mr.showdd.SelectedIndex >= 1,
            what: "show sent and list reloaded");
        Assert.Single(rig.venue.Requests("UPDATESHOW4"));
        Assert.Equal("L'Avare (reprise)", rig.venue.Read(d => d.shows.Single(s => s.id == 40).showname));
        // The entry begins with the date and time, so only its end, the room's short name and the
        // title, is compared.
        Assert.EndsWith("CAV L'Avare (reprise)", rig.mr.showdd.SelectedItem!.ToString());
        Assert.True(rig.mr.reservationsobj.IsVisible);
        rig.WaitReservations("reservations after the edit");
        // An edit started from the reservations screen itself leaves the planning's flag at 0; the
        // tests that come from the planning expect 2.
        Assert.Equal(0, planninghandoff.pleaserefresh);
    }

    [AvaloniaFact]
    public void A_show_with_paid_reservations_is_edited_without_the_vat_add_button()
    {
        // Reservation 501 belongs to show 40. It is marked paid in the venue's data by the rig's
        // setup, so the screen already loads it as paid.
        using var rig = new ReservationsRig(setup: v => v.Write(d => d.reserves.Single(r => r.id == 501).tpayd = "paid"));
        rig.Choose(40);
        OpenEditor(rig, () => rig.Press(rig.mr.editshowbutton));
        Assert.True(rig.mr.showprops!.oneormorepaydres);
        Assert.False(rig.mr.showprops.addtvaprcbutton.IsVisible);
        rig.Press(rig.mr.showprops.cancelbutton);
        WaitClosed(rig);
        Assert.Empty(rig.venue.Requests("UPDATESHOW4"));
    }

    /// <summary>
    /// The two faults differ in what the back end keeps: with garbage the edit is stored and only
    /// the reply is spoilt, with unreachable the title stays as it was. The editor gets no usable
    /// answer either way, so only reading the show again can tell them apart.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("garbage", true)]
    [InlineData("unreachable", false)]
    public void An_edit_whose_reply_is_lost_is_read_back_before_it_is_called_failed(string kind, bool stored)
    {
        using var rig = new ReservationsRig();
        rig.venue.server.SetFault("UPDATESHOW4", kind == "garbage" ? Kestrivalon.LocalBackend.BackendFault.Garbage() : Kestrivalon.LocalBackend.BackendFault.Unreachable());
        rig.Choose(40);
        OpenEditor(rig, () => rig.Press(rig.mr.editshowbutton));
        rig.mr.showprops!.showname.Text = "Nouveau titre";
        rig.app.Frame();
        rig.Press(rig.mr.showprops.okbutton);
        // The list, the read before the save, the read-back, and the list after a save found.
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible || (rig.venue.Requests("GETSHOWS6").Count >= 4 && !rig.mr.refreshinprogress),
            what: "read back and settled");
        Assert.Equal(!stored, rig.dlg.errdlg.IsVisible);
        // The lost save is recorded once in both cases, so an unclear reply leads to a read and
        // not to a second send.
        Assert.Single(rig.venue.Requests("UPDATESHOW4"));
        Assert.Equal(stored ? "Nouveau titre" : "L'Avare", rig.venue.Read(d => d.shows.Single(s => s.id == 40).showname));
    }

    // A new show "Les Fourberies" in the first room, twenty days ahead, until OK is offered.
    private static void TypeNewShow(ReservationsRig rig, Kestrivalon.Admin.Shows.mainshowprops props)
    {
        props.showname.Text = "Les Fourberies";
        props.roomdd.SelectedIndex = 1;
        // The date is written with an explicit French culture, day first, so the typed text does
        // not change with the culture of the machine that runs the tests. It is 20:00 on the
        // twentieth day from today.
        props.dt.Text = DateTime.Today.AddDays(20).AddHours(20).ToString("G", System.Globalization.CultureInfo.GetCultureInfo("fr-FR"));
        props.frais.Text = "0";
        props.duration.Text = "90";
        // Callers press OK straight after this method, so it returns only once the button is
        // visible.
        rig.app.FramesUntil(() => props.okbutton.IsVisible, what: "OK offered");
    }

    /// <summary>
    /// Returns right after pressing OK, without waiting for the save, so that the caller can look
    /// at a request still on its way. Any hold on UPDATESHOW4 must therefore be set before the
    /// call.
    /// </summary>
    private static void EditTitle(ReservationsRig rig, string title)
    {
        rig.Choose(40);
        OpenEditor(rig, () => rig.Press(rig.mr.editshowbutton));
        rig.mr.showprops!.showname.Text = title;
        rig.app.Frame();
        rig.Press(rig.mr.showprops.okbutton);
    }

    /// <summary>
    /// Reads the venue's own data and not the screen's list, so it shows what was really stored
    /// even while a reply is held. Single throws if show 40 is missing or there twice.
    /// </summary>
    private static string StoredTitle(ReservationsRig rig) => rig.venue.Read(d => d.shows.Single(s => s.id == 40).showname);

    [AvaloniaTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_abandoned_edit_ends_on_what_the_back_end_holds(bool applied)
    {
        using var rig = new ReservationsRig();
        // HoldReply lets the save be applied and keeps back only the answer; Hold stops the
        // request before it changes anything. The user sees the same endless wait in both cases.
        if (applied) rig.venue.server.HoldReply("UPDATESHOW4");
        else rig.venue.server.Hold("UPDATESHOW4");
        EditTitle(rig, "Nouveau titre");
        WaitClosed(rig);
        // A recorded request is not yet a stored one. In the applied case the wait goes on until
        // the title has changed, otherwise the read-back could run too early and find the old one.
        rig.app.FramesUntil(() => rig.venue.Requests("UPDATESHOW4").Count == 1 && (!applied || StoredTitle(rig) == "Nouveau titre"), what: "save sent");
        rig.app.Frame(3);
        // A single frame that counts for offerafterms milliseconds brings the wait to the age at
        // which abandoning is offered, without the test sleeping for real.
        rig.app.Frame(1, ms: Kestrivalon.Core.Shell.WaitAbandon.offerafterms);
        rig.app.Frame();
        // Counted before the click so that only later loads matter: the read-back is the first,
        // and the list reload after a save that was found is the second.
        var loads = rig.venue.Requests("GETSHOWS6").Count;
        rig.app.Click("abandonwait");
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible || (rig.venue.Requests("GETSHOWS6").Count >= loads + 2 && !rig.mr.refreshinprogress),
            what: "read back and settled");
        if (applied)
        {
            Assert.False(rig.dlg.errdlg.IsVisible);
            Assert.EndsWith("Nouveau titre", rig.mr.showdd.SelectedItem!.ToString());
        }
        else
        {
            // With readback true the message is the one for a save that was looked for and not
            // found. A read-back that itself fails gives the other wording, as the test with the
            // cut-off reads expects.
            Assert.Equal(SaveFailure.Lost(mainresrvations.editshowerrortext, readback: true), rig.dlg.errdlgtxt.Text);
            Assert.Equal("L'Avare", StoredTitle(rig));
            // Closing the error box brings the editor back. It holds the typed title although the
            // back end still has the old one, so nothing has to be typed again.
            OpenEditor(rig, () => rig.app.Click("errok"));
            Assert.Equal("Nouveau titre", rig.mr.showprops!.showname.Text);
        }
        Assert.Single(rig.venue.Requests("UPDATESHOW4"));
    }

    [AvaloniaTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_edit_keeps_what_another_device_saved_after_the_list_was_loaded(bool samefield)
    {
        using var rig = new ReservationsRig();
        // The show is chosen first so that the screen's list holds the old values. The other
        // device saves afterwards, which leaves that list out of date when the editor opens.
        rig.Choose(40);
        // Another device saves the whole show, as every device does, with its own change.
        var v = rig.venue.Read(d => d.shows.Single(s => s.id == 40));
        // Doubles the single quotes in the free texts put into the record: L'Avare (autre) becomes
        // L''Avare (autre).
        static string Q(string t) => t.Replace("'", "''");
        // Only one field differs from what is stored: the title when samefield is true, otherwise
        // the long description. The rest is copied from v, because a save carries the whole show
        // and would overwrite whatever it left out.
        var record = Kestrivalon.Tests.LocalBackend.Venues.VenueTexts.R(Q(samefield ? "L'Avare (autre)" : v.showname), v.company,
            v.dt.ToString("yyyy-MM-dd HH:mm:ss"), v.room, Q(v.prices), v.tva, v.dauteur, v.frais, Q(v.shortdesc),
            Q(samefield ? v.longdesc : "Nouvelle description"), v.owner, v.peoples, v.duree, Q(v.infoforticket), v.capacity,
            Q(v.internalid), v.astpcnv, v.normalshowprice);
        new OtherDevice(rig.venue.server).Ok("UPDATESHOW4*1*40*8*" + record);

        OpenEditor(rig, () => rig.Press(rig.mr.editshowbutton));
        var props = rig.mr.showprops!;
        props.showname.Text = "Nouveau titre";
        rig.app.Frame();
        rig.Press(props.okbutton);
        if (samefield)
        {
            rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "conflict shown");
            // When both sides changed the same field, the box names that field with the other
            // device's value and the typed one, and the other device's title stays stored.
            Assert.Contains("nom : « L'Avare (autre) » (votre saisie : « Nouveau titre »)", rig.dlg.errdlgtxt.Text);
            Assert.Equal("L'Avare (autre)", StoredTitle(rig));
            OpenEditor(rig, () => rig.app.Click("errok"));
            Assert.Equal("Nouveau titre", props.showname.Text);
            // The second OK, given after the conflict was shown, does overwrite the other title.
            // As the total below is two saves, one of them the other device's, the first OK sent
            // none.
            rig.Press(props.okbutton);
        }
        WaitClosed(rig);
        rig.app.FramesUntil(() => StoredTitle(rig) == "Nouveau titre" && !rig.mr.refreshinprogress && rig.mr.cloud.currequest == 0, what: "saved");
        // The other device's save and this one's, once.
        Assert.Equal(2, rig.venue.Requests("UPDATESHOW4").Count);
        // The description the other device wrote survives although this editor was opened from a
        // list without it: the save changes only what was typed here and keeps the rest as now
        // stored.
        Assert.Equal(samefield ? v.longdesc : "Nouvelle description", rig.venue.Read(d => d.shows.Single(s => s.id == 40).longdesc));
    }

    [AvaloniaFact]
    public void An_edit_that_cannot_reach_the_back_end_says_so_and_keeps_the_editor_open()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        OpenEditor(rig, () => rig.Press(rig.mr.editshowbutton));
        var props = rig.mr.showprops!;
        props.showname.Text = "Nouveau titre";
        rig.app.Frame();
        // The total over every kind of request, compared after the failed OK to prove that nothing
        // reached the server while the host refused.
        var requests = rig.venue.server.requests.Count;
        rig.venue.host.Refuse();
        rig.Press(props.okbutton);
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "failure said");
        Assert.Equal(SaveFailure.Line(mainresrvations.editshowerrortext, "err"), rig.dlg.errdlgtxt.Text);
        rig.app.Click("errok");
        // The editor was not closed by this failure, so a plain click on the box is enough here.
        // Failed adds have to go through OpenEditor again, because there the editor closes and
        // comes back.
        Assert.True(props.isshown);
        Assert.Equal("Nouveau titre", props.showname.Text);
        Assert.Equal(requests, rig.venue.server.requests.Count);

        // The back-end back, the same OK saves it.
        rig.venue.host.Point();
        rig.Press(props.okbutton);
        WaitClosed(rig);
        rig.app.FramesUntil(() => rig.venue.Requests("UPDATESHOW4").Count == 1 && !rig.mr.refreshinprogress, what: "saved");
        Assert.Equal("Nouveau titre", StoredTitle(rig));
    }

    [AvaloniaFact]
    public void A_new_show_whose_reply_is_lost_is_not_mistaken_for_a_like_show_added_on_another_device()
    {
        using var rig = new ReservationsRig();
        // Set before the first OK: the request is recorded, so its text can be used again below,
        // but no show is added.
        rig.venue.server.SetFault("ADDSHOW3", Kestrivalon.LocalBackend.BackendFault.Unreachable());
        rig.Choose(41);
        OpenEditor(rig, () => rig.Press(rig.mr.addshowbutton));
        var props = rig.mr.showprops!;
        TypeNewShow(rig, props);
        rig.Press(props.okbutton);
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "first try read back, not stored");
        int Added() => rig.venue.Read(d => d.shows.Count(s => s.showname == "Les Fourberies"));
        Assert.Equal(0, Added());

        // Another device adds the very same show (its text as this one sent it), then this one
        // tries again and its reply is lost once more.
        rig.venue.server.ClearFaults();
        // The faults are cleared first or this add would be lost as well. Sending the recorded
        // text unchanged makes the other device's show the same in its content, the hardest case
        // for a read-back that looks for its own show.
        new OtherDevice(rig.venue.server).Ok(rig.venue.Requests("ADDSHOW3").Single().text!);
        rig.venue.server.SetFault("ADDSHOW3", Kestrivalon.LocalBackend.BackendFault.Unreachable());
        OpenEditor(rig, () => rig.app.Click("errok"));
        rig.Press(props.okbutton);
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "second try read back");
        // One show with this title now exists, yet the add must still be reported as lost, because
        // that show came from the other device. Taking it for one's own would silently drop this
        // user's show.
        Assert.Equal(SaveFailure.Lost(mainresrvations.addshowerrortext, readback: true), rig.dlg.errdlgtxt.Text);
        Assert.Equal(1, Added());

        rig.venue.server.ClearFaults();
        OpenEditor(rig, () => rig.app.Click("errok"));
        rig.Press(props.okbutton);
        WaitClosed(rig);
        // Two like shows is the right end here: the other device's, and the one added by the third
        // OK.
        rig.app.FramesUntil(() => Added() == 2 && !rig.mr.refreshinprogress && rig.mr.cloud.currequest == 0, what: "this one added");
    }

    [AvaloniaTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_show_that_could_not_be_read_back_is_read_again_before_the_next_OK_and_never_added_twice(bool retyped)
    {
        using var rig = new ReservationsRig();
        // The show is stored at once while the reply is kept back, so the editor has a real show
        // behind it that it knows nothing about.
        rig.venue.server.HoldReply("ADDSHOW3");
        rig.Choose(41);
        OpenEditor(rig, () => rig.Press(rig.mr.addshowbutton));
        var props = rig.mr.showprops!;
        TypeNewShow(rig, props);
        rig.Press(props.okbutton);
        int Added() => rig.venue.Read(d => d.shows.Count(s => s.showname == "Les Fourberies"));
        rig.app.FramesUntil(() => Added() == 1, what: "stored behind the held reply");
        // Every read-back is cut off in turn: nothing can tell.
        rig.venue.server.SetFault("GETSHOWS6", Kestrivalon.LocalBackend.BackendFault.Reset());
        rig.app.Frame(3);
        rig.app.Frame(1, ms: Kestrivalon.Core.Shell.WaitAbandon.offerafterms);
        rig.app.Frame();
        rig.app.Click("abandonwait");
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "outcome said unknown");
        Assert.Equal(SaveFailure.Lost(mainresrvations.addshowerrortext, readback: false), rig.dlg.errdlgtxt.Text);

        rig.venue.server.ClearFaults();
        OpenEditor(rig, () => rig.app.Click("errok"));
        Assert.Equal("Les Fourberies", props.showname.Text);
        // Changes a field between the two tries. The next OK must then recognise the stored show
        // and send the difference as one UPDATESHOW4; without a change it has nothing to send, so
        // the count expected below is 0.
        if (retyped) props.shortdesc.Text = "Molière, encore";
        rig.app.Frame();
        rig.Press(props.okbutton);
        WaitClosed(rig);
        rig.app.FramesUntil(() => !rig.mr.refreshinprogress && rig.mr.cloud.currequest == 0
                                  && rig.venue.Requests("UPDATESHOW4").Count == (retyped ? 1 : 0), what: "settled");
        // A few more frames give an unwanted second ADDSHOW3 time to turn up before the requests
        // are counted.
        rig.app.Frame(5);
        Assert.Single(rig.venue.Requests("ADDSHOW3"));
        Assert.Equal(1, Added());
        Assert.Equal(retyped ? "Molière, encore" : "", rig.venue.Read(d => d.shows.Single(s => s.showname == "Les Fourberies").shortdesc));
    }

    [AvaloniaFact]
    public void A_new_show_that_cannot_reach_the_back_end_says_so_and_the_editor_comes_back_on_it()
    {
        using var rig = new ReservationsRig();
        rig.Choose(41);
        OpenEditor(rig, () => rig.Press(rig.mr.addshowbutton));
        var props = rig.mr.showprops!;
        TypeNewShow(rig, props);
        // Refused only after the editor has opened and the fields are filled, since its lists come
        // from the same back end.
        rig.venue.host.Refuse();
        rig.Press(props.okbutton);
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "failure said");
        Assert.Equal(SaveFailure.Line(mainresrvations.addshowerrortext, "err"), rig.dlg.errdlgtxt.Text);
        rig.venue.host.Point();
        OpenEditor(rig, () => rig.app.Click("errok"));
        Assert.Equal("Les Fourberies", props.showname.Text);
        Assert.Empty(rig.venue.Requests("ADDSHOW3"));
    }

    [AvaloniaFact]
    public void A_failed_edit_says_why_and_reopens_the_editor_on_what_was_typed()
    {
        // The handler registered here replaces the normal save with an error reply. Unlike a lost
        // reply this is a clear refusal, and its text is shown after the screen's own sentence.
        using var rig = new ReservationsRig(setup: v => v.Register("UPDATESHOW4", _ => "*ERR*base occupée"));
        rig.Choose(40);
        OpenEditor(rig, () => rig.Press(rig.mr.editshowbutton));
        rig.mr.showprops!.showname.Text = "Nouveau titre";
        rig.app.Frame();
        rig.Press(rig.mr.showprops.okbutton);
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "error box");
        Assert.Equal("Erreur lors de la modification du spectacle *ERR*base occupée", rig.dlg.errdlgtxt.Text);
        OpenEditor(rig, () => rig.app.Click("errok"));
        Assert.Equal("Nouveau titre", rig.mr.showprops.showname.Text);
        // The lock is asked for once per opening: the first time from the button, the second when
        // the closed error box brings the editor back.
        Assert.Equal(2, rig.venue.Requests("ISSHOWLOCKED").Count);
    }

    [AvaloniaFact]
    public void An_added_show_whose_reply_is_lost_is_found_by_the_read_back_and_not_added_twice()
    {
        using var rig = new ReservationsRig();
        rig.venue.server.SetFault("ADDSHOW3", Kestrivalon.LocalBackend.BackendFault.Garbage());
        rig.Choose(41);
        OpenEditor(rig, () => rig.Press(rig.mr.addshowbutton));
        var props = rig.mr.showprops!;
        TypeNewShow(rig, props);
        rig.Press(props.okbutton);
        WaitClosed(rig);
        // selectedshow may be null while the list is being replaced, hence the fallback. The new
        // show can only become the chosen one if the read-back recognised it.
        rig.app.FramesUntil(() => !rig.mr.refreshinprogress && (rig.mr.selectedshow?.showname ?? "") == "Les Fourberies", what: "new show chosen");
        Assert.False(rig.dlg.errdlg.IsVisible);
        Assert.Single(rig.venue.Requests("ADDSHOW3"));
        Assert.Single(rig.venue.Read(d => d.shows.Where(s => s.showname == "Les Fourberies").ToList()));
    }

    [AvaloniaFact]
    public void Adding_a_show_starts_at_fourteen_euros_and_ends_with_the_new_show_chosen()
    {
        using var rig = new ReservationsRig();
        rig.Choose(41);
        OpenEditor(rig, () => rig.Press(rig.mr.addshowbutton));
        var props = rig.mr.showprops!;
        Assert.True(props.iscreating);
        Assert.Equal(14, props.theshow.normalshowprice);
        TypeNewShow(rig, props);
        rig.Press(props.okbutton);
        WaitClosed(rig);
        rig.app.FramesUntil(() => rig.venue.Requests("ADDSHOW3").Count == 1 && !rig.mr.refreshinprogress
                                  && (rig.mr.selectedshow?.showname ?? "") == "Les Fourberies", what: "new show chosen");
        var stored = rig.venue.Read(d => d.shows.Single(s => s.showname == "Les Fourberies"));
        Assert.Equal((14.0, 1), (stored.normalshowprice, stored.owner));
        // The new show's id is read from the back end's data, and the screen has to end on that
        // same id after reloading its list.
        Assert.Equal(stored.id, rig.mr.currentshowid);
        // The next add opens on the fields of the show shown last, again at 14 euros.
        rig.app.Frame();
        rig.Press(rig.mr.addshowbutton);
        // A plain wait for isshown instead of OpenEditor: the checks that follow read only the
        // fields and the show object, not the editor's loaded lists.
        rig.app.FramesUntil(() => props.isshown, what: "editor again");
        Assert.Equal("Les Fourberies", props.showname.Text);
        Assert.Equal(14, props.theshow.normalshowprice);
    }

    [AvaloniaFact]
    public void A_copy_keeps_the_show_but_its_checklist_and_the_team_confirmations()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        OpenEditor(rig, () => rig.Press(rig.mr.cloneshowbutton));
        var copy = rig.mr.showprops!.theshow;
        var source = rig.mr.cloud.v_shows[rig.mr.cloud.getshowposfromid(40)];
        Assert.NotSame(source, copy);
        // In each team entry the last number is the confirmation: 7:Caissier:1:0:1 in the source
        // becomes 7:Caissier:1:0:0 in the copy, while the person, role and other numbers stay.
        Assert.Equal(("", "7:Caissier:1:0:0;8:Régisseur:1:0:0"), (copy.status, copy.peoples));
        Assert.Equal((source.prices, source.tva, source.capacity, source.shortdesc), (copy.prices, copy.tva, copy.capacity, copy.shortdesc));
        // The source is checked after the copy was made: clearing the confirmations on shared data
        // would have wiped them in the list as well.
        Assert.Equal(("checklist", "7:Caissier:1:0:1;8:Régisseur:1:0:1"), (source.status, source.peoples));
        Assert.True(rig.mr.showprops.iscreating);
        rig.Press(rig.mr.showprops.okbutton);
        rig.app.FramesUntil(() => rig.venue.Requests("ADDSHOW3").Count == 1 && !rig.mr.refreshinprogress, what: "copy sent");
        Assert.Equal(2, rig.venue.Read(d => d.shows.Count(s => s.showname == "L'Avare")));
    }

    [AvaloniaFact]
    public void On_top_of_the_planning_a_show_is_copied_onto_the_chosen_day_and_the_screen_goes_away()
    {
        using var rig = new ReservationsRig(open: false);
        var below = rig.app.Bench();
        var day = DateTime.Today.AddDays(12).AddHours(19).AddMinutes(30);
        // The hand-off fields are static and are read when the screen opens, so they must be set
        // before the screen is added inside OpenEditor.
        planninghandoff.cloneshowid = 40;
        planninghandoff.pleasesetdt = day;
        Kestrivalon.Platform.Screen? added = null;
        OpenEditor(rig, () => added = rig.app.screens.add(ScreenCatalog.reservations));
        Assert.Equal(1, mainresrvations.pleaseremovesceneafterexitprops);
        // The id goes back to -1 once used, so that opening the screen again does not start
        // another copy.
        Assert.Equal(-1, planninghandoff.cloneshowid);
        Assert.False(rig.mr.dontshowdesuet.IsChecked);
        Assert.Equal(day, rig.mr.showprops!.theshow.dt);
        Assert.Equal("", rig.mr.showprops.theshow.status);

        rig.Press(rig.mr.showprops.okbutton);
        rig.app.FramesUntil(() => !added!.isopen, what: "screen removed after the copy");
        Assert.Same(below, rig.app.screens.top);
        // The planning is told to reload because a show was added; the statistics flag stays down,
        // as the request did not come from there.
        Assert.Equal(2, planninghandoff.pleaserefresh);
        Assert.False(statshandoff.pleaserefresh);
        var copies = rig.venue.Read(d => d.shows.Where(s => s.showname == "L'Avare").Select(s => s.dt).ToList());
        Assert.Contains(day, copies);
        Assert.Equal(2, copies.Count);
    }

    [AvaloniaFact]
    public void On_top_of_the_statistics_screen_a_show_is_edited_and_a_cancel_asks_no_reload()
    {
        using var rig = new ReservationsRig(open: false, setup: v => v.Write(d => d.reserves.Single(r => r.id == 501).tpayd = "paid"));
        var below = rig.app.Bench();
        statshandoff.editshowid = 40;
        // Filtered past shows are no obstacle: the hand-off shows them all.
        Kestrivalon.Platform.Screen? added = null;
        OpenEditor(rig, () => added = rig.app.screens.add(ScreenCatalog.reservations));
        // The value tells who asked for the editor: 2 for the statistics, 1 for the planning in
        // the test above. Either way the screen removes itself once the editor is done.
        Assert.Equal(2, mainresrvations.pleaseremovesceneafterexitprops);
        Assert.Equal(-1, statshandoff.editshowid);
        // Its reservations were loaded first: the paid one locks what names the seats.
        var props = rig.mr.showprops!;
        Assert.True(props.oneormorepaydres);
        Assert.False(props.addtvaprcbutton.IsVisible);
        Assert.False(props.showname.IsEnabled);
        Assert.False(props.roomdd.IsEnabled);
        Assert.False(props.dt.IsEnabled);
        Assert.False(props.pl.candelete);
        Assert.Equal(40, rig.mr.selectedshow!.id);

        rig.Press(props.cancelbutton);
        rig.app.FramesUntil(() => !added!.isopen, what: "screen removed after cancel");
        Assert.Same(below, rig.app.screens.top);
        Assert.Equal(0, planninghandoff.pleaserefresh);
        Assert.False(statshandoff.pleaserefresh);
        // The screen went only once the show's lock was released.
        Assert.Single(rig.venue.Requests("UNLOCKSHOW"));
        Assert.Equal(0, rig.venue.Read(d => d.shows.Single(x => x.id == 40).lockuserid));
    }

    [AvaloniaFact]
    public void On_top_of_the_planning_an_edited_show_is_saved_and_the_planning_told_to_reload()
    {
        using var rig = new ReservationsRig(open: false);
        var below = rig.app.Bench();
        planninghandoff.editshowid = 42;
        Kestrivalon.Platform.Screen? added = null;
        OpenEditor(rig, () => added = rig.app.screens.add(ScreenCatalog.reservations));
        // A past show: the hand-off shows past shows too.
        Assert.Equal(42, rig.mr.selectedshow!.id);
        rig.mr.showprops!.shortdesc.Text = "Reprise";
        rig.app.Frame();
        rig.Press(rig.mr.showprops.okbutton);
        rig.app.FramesUntil(() => !added!.isopen, what: "screen removed after the save");
        Assert.Same(below, rig.app.screens.top);
        Assert.Equal(2, planninghandoff.pleaserefresh);
        Assert.Equal("Reprise", rig.venue.Read(d => d.shows.Single(x => x.id == 42).shortdesc));
        Assert.Equal(0, rig.venue.Read(d => d.shows.Single(x => x.id == 42).lockuserid));
    }

    [AvaloniaFact]
    public void On_top_of_the_planning_a_vat_change_on_sold_tickets_goes_through_the_journal()
    {
        // Declared before the rig, so it is disposed after it and the French culture holds for the
        // rig's whole life.
        using var culture = new Kestrivalon.Tests.BoxOffice.Payment.CultureScope("fr-FR");
        using var rig = new ReservationsRig(open: false, setup: v => v.Write(d =>
        {
            var r = d.reserves.Single(x => x.id == 501);
            (r.types, r.printed, r.tpayd) = ("0", "41", "paid");
        }));
        rig.app.Bench();
        planninghandoff.editshowid = 40;
        Kestrivalon.Platform.Screen? added = null;
        OpenEditor(rig, () => added = rig.app.screens.add(ScreenCatalog.reservations));
        Assert.True(rig.mr.showprops!.oneormorepaydres);
        // Picks another VAT rate on the first price row. Since the show has a paid, printed
        // reservation, OK leads to a question first and the save follows only when it is accepted.
        rig.mr.showprops.pl.rows[0].ddtva.SelectedIndex = 1;
        rig.app.FramesUntil(() => rig.mr.showprops.okbutton.IsVisible, what: "OK offered");
        rig.Press(rig.mr.showprops.okbutton);
        rig.app.FramesUntil(() => rig.dlg.okcanceldlg.IsVisible, what: "question");
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => !added!.isopen, what: "screen removed after the save");

        // Exactly two journal entries in this order: the old rate's reason, then the new one's. A
        // single entry, or the reverse order, fails the test.
        Assert.Equal([mainresrvations.tvaoldreason, mainresrvations.tvanewreason], rig.venue.Read(d => d.journal.Select(e => e.reason).ToList()));
        Assert.Single(rig.venue.Requests("UPDATESHOW4"));
    }

    [AvaloniaFact]
    public void From_the_statistics_a_show_whose_reservations_cannot_be_loaded_is_not_opened()
    {
        // Coming from the statistics, the reservations are loaded before the editor opens, because
        // a paid one locks fields. When that load fails there is no telling what to lock, so the
        // editor stays closed and the screen leaves after the box.
        using var rig = new ReservationsRig(open: false, setup: v => v.Register("GETRESERVES", _ => "*ERR*base occupée"));
        rig.app.Bench();
        statshandoff.editshowid = 40;
        var added = rig.app.screens.add(ScreenCatalog.reservations);
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "error box");
        Assert.Equal(mainresrvations.editreserveserrortext + "*ERR*base occupée", rig.dlg.errdlgtxt.Text);
        Assert.False(rig.mr.showprops!.view.IsVisible);
        rig.app.Click("errok");
        rig.app.FramesUntil(() => !added.isopen, what: "screen removed");
    }

    [AvaloniaFact]
    public void On_top_of_the_planning_a_show_the_filters_hide_opens_no_editor_and_the_screen_stays()
    {
        using var rig = new ReservationsRig(open: false);
        rig.app.Bench();
        // No show in this venue has the id 999, so the hand-off finds nothing to choose.
        // OpenEditor cannot be used, as it would wait for an editor that does not come.
        planninghandoff.editshowid = 999;
        var added = rig.app.screens.add(ScreenCatalog.reservations);
        rig.WaitShows();
        // Extra frames after the list has loaded, so that an editor opening late would still be
        // caught.
        rig.app.Frame(10);
        Assert.False(rig.mr.showprops!.view.IsVisible);
        Assert.True(added.isopen);
        Assert.Equal(0, rig.mr.showdd.SelectedIndex);
    }

    [AvaloniaFact]
    public void A_show_locked_by_oneself_opens_in_the_editor()
    {
        using var rig = new ReservationsRig(setup: v => v.Write(d =>
        {
            var s = d.shows.Single(x => x.id == 40);
            // The lock carries the id of the signed-in user, as if left from an earlier opening.
            // Only another user's lock keeps the editor shut.
            s.lockuserid = ReservationsVenue.staffid;
            s.lockdt = DateTime.Now;
        }));
        rig.Choose(40);
        OpenEditor(rig, () => rig.Press(rig.mr.editshowbutton));
        Assert.False(rig.dlg.isopen);
    }
}
