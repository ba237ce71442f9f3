/*
 * Runs the real reservations screen through ReservationsRig against the local back-end and checks
 * where a save ends when another device has written first, or when the reply is faulted, held or
 * given up. A test sets its fault or hold before OK is pressed, since the request leaves with that
 * press, then runs frames until a condition on the screen, the store or the request log holds.
 * Results are checked on both sides: what the list, form and dialogs show, and what the store
 * holds. The count of UPDATERES or ADDRES requests tells a save sent once from one sent again.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

// Saving a reservation while another device writes to it, and when the save's reply is lost.
public sealed class ReservationSaveTests
{
    /// <summary>
    /// One ticket number for each of the six slots in Durand's types "0;0;0;0;0;0", so the payment
    /// issues the whole reservation.
    /// </summary>
    private const string paid = "2001;2002;2003;2004;2005;2006";
    /// <summary>
    /// 132 is six tickets of the first tariff at 22. The text is expected back unchanged in the
    /// stored tpayd.
    /// </summary>
    private const string history = "132$1$2024-03-02 18:00:00$8$";

    /// <summary>
    /// Returns a copy taken under the venue's lock, so a record read before a save does not change
    /// with the store. Single also fails the test if 501 is missing or present twice.
    /// </summary>
    private static VenueReserve Durand(ReservationsRig rig) => rig.venue.Read(d => d.reserves.Single(r => r.id == 501).Copy());

    // Device B corrects the phone with a whole record, as every device writes, then takes a payment.
    private static void OtherDeviceCorrectsThePhoneAndPays(ReservationsRig rig, string phone, bool pay = true)
    {
        var b = new OtherDevice(rig.venue.server);
        var r = Durand(rig);
        // The fields go by position, joined with U+0001 after the show id 40. All but the phone
        // are sent back as just read from the store, so the phone is the only thing this write can
        // change.
        var record = string.Join('\u0001', "40", r.firstname, r.lastname, phone, r.email, r.date.ToString("yyyy-MM-dd HH:mm:ss"),
            r.location, r.types, r.printed, r.tpayd, r.comment, r.origin, r.refunded ?? "");
        b.Ok("UPDATERES*1*501*8*" + record);
        // The payment fills printed and tpayd. With pay false those stay as they were, which
        // leaves the phone as the only possible conflict.
        if (pay) b.Ok("PAY*1*8*501*" + history + "*" + paid + "*40");
    }

    /// <summary>
    /// The form is filled when the edit button is pressed. Callers let the other device write only
    /// after this returns, and that is what makes the form's copy the older one.
    /// </summary>
    private static void Edit(ReservationsRig rig, Action<reserveprops> type)
    {
        rig.Choose(40);
        // Row finds the reservation among the loaded rows, so the show has to be chosen first.
        rig.Press(rig.Row("Durand").editbutton);
        type(rig.form);
    }

    [AvaloniaFact]
    public void A_save_from_an_older_copy_keeps_what_another_device_wrote_meanwhile()
    {
        using var rig = new ReservationsRig();
        Edit(rig, f => rig.Type(f.lastname, "Durant"));
        OtherDeviceCorrectsThePhoneAndPays(rig, "0699");
        rig.Press(rig.form.okbutton);
        // The log holds the other device's UPDATERES as well, so a count of 2 means the screen has
        // sent exactly one of its own.
        rig.app.FramesUntil(() => rig.venue.Requests("UPDATERES").Count == 2 && rig.Idle(), what: "saved and reloaded");

        var stored = Durand(rig);
        // A merge field by field: the last name comes from the form, while the phone, ticket
        // numbers and payment come from the other device. Sending the form's older copy whole
        // would have wiped the last three.
        Assert.Equal(("Durant", "0699", paid, history), (stored.lastname, stored.phone, stored.printed, stored.tpayd));
        Assert.False(rig.dlg.isopen);
    }

    /// <summary>
    /// Both devices change the phone from 0601, so no merge can keep both values. The second
    /// argument is the phone the store must hold after the user's choice.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(true, "0688")]
    [InlineData(false, "0699")]
    public void A_field_changed_on_both_devices_is_shown_and_the_user_chooses(bool keepmine, string expected)
    {
        using var rig = new ReservationsRig();
        Edit(rig, f => rig.Type(f.phone, "0688"));
        OtherDeviceCorrectsThePhoneAndPays(rig, "0699", pay: false);
        rig.Press(rig.form.okbutton);
        rig.app.FramesUntil(() => rig.dlg.okcanceldlg.IsVisible, what: "conflict shown");
        // The stored value is named first and the typed one second, so the user can see which is
        // which before choosing.
        Assert.Contains("téléphone : « 0699 » (votre saisie : « 0688 »)", rig.dlg.okcanceldlgtxt.Text);

        // OK keeps the typed value and sends it. Cancel takes the stored value into the form and
        // sends nothing.
        rig.app.Click(keepmine ? "okcancelok" : "okcancelcancel");
        if (keepmine)
        {
            rig.app.FramesUntil(() => rig.venue.Requests("UPDATERES").Count == 2 && rig.Idle(), what: "saved");
        }
        else
        {
            Assert.True(rig.form.isshown);
            Assert.Equal("0699", rig.form.phone.Text);
            // The single request is the other device's, so the conflict was found before the
            // screen sent any update.
            Assert.Single(rig.venue.Requests("UPDATERES"));
        }
        Assert.Equal(expected, Durand(rig).phone);
    }

    [AvaloniaFact]
    public void Tickets_typed_over_tickets_paid_elsewhere_are_not_saved()
    {
        using var rig = new ReservationsRig();
        Edit(rig, f =>
        {
            rig.Type(f.lastname, "Durant");
            // The form now asks for one ticket fewer than the six the other device is about to
            // issue.
            rig.Press(rig.Lines[0].decbutton);
        });
        // 0601 is the phone already stored, so the payment is the only real change from the other
        // device.
        OtherDeviceCorrectsThePhoneAndPays(rig, "0601");
        rig.Press(rig.form.okbutton);
        rig.app.FramesUntil(() => rig.dlg.okcanceldlg.IsVisible, what: "conflict shown");
        Assert.Contains("billets", rig.dlg.okcanceldlgtxt.Text);
        // Unlike the phone conflict, OK here does not force the typed tickets through: it saves
        // the rest of the form.
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => rig.venue.Requests("UPDATERES").Count == 2 && rig.Idle(), what: "saved");
        var stored = Durand(rig);
        // The typed name is stored, but all six slots and their issued numbers stay. Five types
        // against six printed numbers would break the slot by slot match between the two lists.
        Assert.Equal(("Durant", "0;0;0;0;0;0", paid), (stored.lastname, stored.types, stored.printed));
    }

    /// <summary>
    /// Both faults strike after the back-end has applied the update, so the store is right and only
    /// the answer is lost.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("garbage")]
    [InlineData("reset")]
    public void An_update_stored_behind_a_lost_reply_is_not_reported_as_failed(string kind)
    {
        using var rig = new ReservationsRig();
        rig.venue.server.SetFault("UPDATERES", kind == "reset" ? BackendFault.Reset() : BackendFault.Garbage());
        Edit(rig, f => rig.Type(f.lastname, "Durant"));
        rig.Press(rig.form.okbutton);
        // The new name can reach the list only through a reload, so this wait also shows that the
        // screen read the store again.
        rig.app.FramesUntil(() => rig.rl.rows.Any(r => r.lastname == "Durant") && rig.Idle(), what: "list shows the save");
        Assert.False(rig.dlg.isopen);
        // One request in the log: the screen settled the doubt by reading, not by sending the
        // update again.
        Assert.Single(rig.venue.Requests("UPDATERES"));
    }

    /// <summary>
    /// The second argument is how many Leroys the store holds after the first attempt: a garbled
    /// reply comes after the add, an unreachable back-end never gets to it.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("garbage", 1)]
    [InlineData("unreachable", 0)]
    public void An_add_whose_reply_is_lost_is_read_back_and_never_stored_twice(string kind, int stored)
    {
        using var rig = new ReservationsRig();
        rig.venue.server.SetFault("ADDRES", kind == "garbage" ? BackendFault.Garbage() : BackendFault.Unreachable());
        rig.Choose(40);
        rig.Press(rig.rl.addbutton);
        rig.Type(rig.form.lastname, "Leroy");
        rig.Press(rig.Lines[1].incbutton);
        rig.Press(rig.form.okbutton);
        // Counts in the store, not in the list, so a second copy is caught even before the list
        // has reloaded.
        int Leroys() => rig.venue.Read(d => d.reserves.Count(r => r.lastname == "Leroy"));

        if (stored == 1)
        {
            rig.app.FramesUntil(() => rig.rl.rows.Any(r => r.lastname == "Leroy") && rig.Idle(), what: "list shows the add");
            Assert.False(rig.dlg.isopen);
        }
        else
        {
            rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "error box");
            Assert.StartsWith(reservelist.adderrortext, rig.dlg.errdlgtxt.Text);
            Assert.Equal(0, Leroys());
            // The retry, now answered, stores it once.
            rig.venue.server.ClearFaults();
            rig.app.Click("errok");
            // Closing the error box leaves the form filled in, so the retry needs no typing.
            Assert.Equal("Leroy", rig.form.lastname.Text);
            rig.Press(rig.form.okbutton);
            rig.app.FramesUntil(() => rig.rl.rows.Any(r => r.lastname == "Leroy") && rig.Idle(), what: "list shows the add");
        }
        // Both paths end on one copy, whether the first attempt stored it or the retry did.
        Assert.Equal(1, Leroys());
    }

    // Waits out the wait panel's delay on a save that is held, then presses its abandon button.
    private static void Abandon(ReservationsRig rig, string word)
    {
        // The hold acts on a request already sent, so the clock is moved on only once the back-end
        // has logged it.
        rig.app.FramesUntil(() => rig.venue.Requests(word).Count >= 1, what: word + " sent");
        rig.app.Frame(3);
        // A few frames are less than the delay, so the button must not be offered yet.
        Assert.False(rig.app.Shown("abandonwait"));
        // One frame carries the whole delay, which avoids waiting in real time. The frame after it
        // lets the button appear before it is clicked.
        rig.app.Frame(1, ms: WaitAbandon.offerafterms);
        rig.app.Frame();
        rig.app.Click("abandonwait");
    }

    /// <summary>
    /// Returns with the save still in flight: nothing here waits for an answer, so callers can hold
    /// or abandon it.
    /// </summary>
    private static void AddLeroy(ReservationsRig rig)
    {
        rig.Choose(40);
        rig.Press(rig.rl.addbutton);
        rig.Type(rig.form.lastname, "Leroy");
        rig.Press(rig.Lines[1].incbutton);
        rig.Press(rig.form.okbutton);
    }

    private static int Leroys(ReservationsRig rig) => rig.venue.Read(d => d.reserves.Count(r => r.lastname == "Leroy"));

    [AvaloniaTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_abandoned_edit_ends_on_what_the_back_end_holds(bool applied)
    {
        using var rig = new ReservationsRig();
        // HoldReply lets the update be stored and keeps back only the answer. Hold stops the
        // request before it changes anything.
        if (applied) rig.venue.server.HoldReply("UPDATERES");
        else rig.venue.server.Hold("UPDATERES");
        Edit(rig, f => rig.Type(f.lastname, "Durant"));
        rig.Press(rig.form.okbutton);
        // Without this wait the abandon could come before the store has changed, and the case
        // would no longer be the applied one.
        if (applied) rig.app.FramesUntil(() => Durand(rig).lastname == "Durant", what: "stored behind the held reply");
        Abandon(rig, "UPDATERES");

        if (applied)
        {
            rig.app.FramesUntil(() => rig.rl.rows.Any(r => r.lastname == "Durant") && rig.Idle(), what: "list shows the save");
            Assert.False(rig.dlg.isopen);
        }
        else
        {
            rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "failure said after the read-back");
            // The text built with readback true belongs to a save that a successful read showed to
            // be missing, not to an unknown outcome.
            Assert.Equal(SaveFailure.Lost(reservelist.editerrortext, readback: true), rig.dlg.errdlgtxt.Text);
            Assert.Equal("Durand", Durand(rig).lastname);
            rig.app.Click("errok");
            Assert.True(rig.form.isshown);
            // The store still says Durand while the form keeps the typed Durant, so the user's
            // work is not lost with the request.
            Assert.Equal("Durant", rig.form.lastname.Text);
        }
        Assert.False(rig.app.Shown("abandonwait"));
        // Neither outcome sends the update a second time.
        Assert.Single(rig.venue.Requests("UPDATERES"));
    }

    [AvaloniaTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_abandoned_add_ends_on_what_the_back_end_holds(bool applied)
    {
        using var rig = new ReservationsRig();
        if (applied) rig.venue.server.HoldReply("ADDRES");
        else rig.venue.server.Hold("ADDRES");
        AddLeroy(rig);
        // Makes sure the add is in the store before it is abandoned, so the read-back has
        // something to find.
        if (applied) rig.app.FramesUntil(() => Leroys(rig) == 1, what: "stored behind the held reply");
        Abandon(rig, "ADDRES");

        if (applied)
        {
            rig.app.FramesUntil(() => rig.rl.rows.Any(r => r.lastname == "Leroy") && rig.Idle(), what: "list shows the add");
            Assert.False(rig.dlg.isopen);
        }
        else
        {
            rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "failure said after the read-back");
            Assert.Equal(SaveFailure.Lost(reservelist.adderrortext, readback: true), rig.dlg.errdlgtxt.Text);
            Assert.Equal(0, Leroys(rig));
            rig.app.Click("errok");
            Assert.Equal("Leroy", rig.form.lastname.Text);
            // The hold is on the word, so it is lifted before the retry sends another ADDRES. The
            // final count of one also shows that the abandoned request is not stored alongside it.
            rig.venue.server.Release("ADDRES");
            rig.Press(rig.form.okbutton);
            rig.app.FramesUntil(() => rig.rl.rows.Any(r => r.lastname == "Leroy") && rig.Idle(), what: "list shows the add");
        }
        Assert.Equal(1, Leroys(rig));
    }

    [AvaloniaFact]
    public void An_abandoned_add_that_lands_after_its_read_back_is_found_before_the_next_OK()
    {
        using var rig = new ReservationsRig();
        // A detached hold outlives the abandoned request: once released, the add is still carried
        // out, after the read-back has already found nothing.
        rig.venue.server.HoldDetached("ADDRES");
        AddLeroy(rig);
        Abandon(rig, "ADDRES");
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "not stored when read back");
        Assert.Equal(SaveFailure.Lost(reservelist.adderrortext, readback: true), rig.dlg.errdlgtxt.Text);
        rig.app.Click("errok");
        Assert.Equal("Leroy", rig.form.lastname.Text);

        // The back-end finishes the abandoned request after all.
        rig.venue.server.Release("ADDRES");
        // The late add must be in the store before OK is pressed, otherwise the check before
        // sending would rightly miss it.
        rig.app.FramesUntil(() => Leroys(rig) == 1, what: "the abandoned add lands");
        rig.Press(rig.form.okbutton);
        rig.app.FramesUntil(() => rig.rl.rows.Any(r => r.lastname == "Leroy") && rig.Idle() && !rig.dlg.isopen, what: "list shows the add");
        // The second OK sent no ADDRES of its own: it found the late one and took it as the save.
        Assert.Single(rig.venue.Requests("ADDRES"));
        Assert.Equal(1, Leroys(rig));
    }

    /// <summary>
    /// The add is stored but neither its reply nor the read-back arrives. The next OK must find it,
    /// and if the phone was retyped meanwhile, turn the difference into an update.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_add_that_could_not_be_read_back_is_read_again_before_the_next_OK_and_never_stored_twice(bool retyped)
    {
        using var rig = new ReservationsRig();
        rig.venue.server.HoldReply("ADDRES");
        AddLeroy(rig);
        rig.app.FramesUntil(() => Leroys(rig) == 1, what: "stored behind the held reply");
        // Every read-back is cut off in turn: nothing can tell.
        rig.venue.server.SetFault("GETRESERVES", BackendFault.Reset());
        // The read fault is set only now because choosing the show needed GETRESERVES to work.
        Abandon(rig, "ADDRES");
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "outcome said unknown");
        // With readback false the message leaves the outcome open, since no read succeeded.
        Assert.Equal(SaveFailure.Lost(reservelist.adderrortext, readback: false), rig.dlg.errdlgtxt.Text);
        rig.app.Click("errok");
        Assert.Equal("Leroy", rig.form.lastname.Text);

        rig.venue.server.ClearFaults();
        if (retyped) rig.Type(rig.form.phone, "0611");
        rig.Press(rig.form.okbutton);
        rig.app.FramesUntil(() => rig.rl.rows.Any(r => r.lastname == "Leroy") && rig.Idle() && !rig.dlg.isopen, what: "list shows the add");
        // Retyped expects one UPDATERES carrying the phone. Otherwise none is expected, and the
        // wait ends as soon as the screen is idle.
        rig.app.FramesUntil(() => rig.venue.Requests("UPDATERES").Count == (retyped ? 1 : 0) && rig.Idle(), what: "settled");
        Assert.Single(rig.venue.Requests("ADDRES"));
        Assert.Equal(1, Leroys(rig));
        Assert.Equal(retyped ? "0611" : "", rig.venue.Read(d => d.reserves.Single(r => r.lastname == "Leroy").phone));
    }

    /// <summary>
    /// Another Leroy already exists on the same show, so a read-back that went by last name alone
    /// would take it for the lost add.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_add_whose_reply_is_lost_is_told_apart_from_the_same_name_added_on_another_device(bool stored)
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        rig.Press(rig.rl.addbutton);
        rig.Type(rig.form.lastname, "Leroy");
        rig.Press(rig.Lines[1].incbutton);
        // Same show and last name as the typed add, but with the first name Anne and another
        // origin, which leaves something to tell them apart by.
        var record = string.Join('\u0001', "40", "Anne", "Leroy", "", "", "2024-03-02 18:00:00", "", "1;0;0;0;0;0", "", "", "", "autre@poste:01/03/2024 10:00");
        // Sent before the fault is set, because the fault is on the word ADDRES and would hit this
        // request too.
        new OtherDevice(rig.venue.server).Ok("ADDRES*1*8*" + record);
        rig.venue.server.SetFault("ADDRES", stored ? BackendFault.Garbage() : BackendFault.Unreachable());
        rig.Press(rig.form.okbutton);
        if (stored)
        {
            rig.app.FramesUntil(() => rig.rl.rows.Count(r => r.lastname == "Leroy") == 2 && rig.Idle(), what: "list shows both");
            Assert.False(rig.dlg.isopen);
            Assert.Equal(2, Leroys(rig));
        }
        else
        {
            rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "failure said after the read-back");
            Assert.Equal(SaveFailure.Lost(reservelist.adderrortext, readback: true), rig.dlg.errdlgtxt.Text);
            // The only Leroy is the other device's, and the screen still reports its own add as
            // not stored.
            Assert.Equal(1, Leroys(rig));
        }
    }
}
