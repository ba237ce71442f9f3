/*
 * Drives the door scanning screen end to end: codes enter by wedge scanner, keyboard, hand or
 * camera, and the tests check the screen's text, the sound played and the marks stored at the
 * venue. Each test builds a Rig, which prepares a local venue, starts the app against it, signs in
 * through static fields and opens the screen. A show has to be picked, often through PickAvare,
 * before a code can be matched. Rig.Run then moves the clock while letting replies arrive, so
 * timed rules such as the rebound guard, the sound lock and the reload can be stepped through.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.Tests.BoxOffice.Reservations;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Scanning;

public partial class ScanScreenTests
{
    /// <summary>
    /// Owns the venue and the app for one test. Reservation 501 is the one the tests scan, and user
    /// 7 is the one who scans, so a stored mark starts with "7$".
    /// </summary>
    internal sealed class Rig : IDisposable
    {
        public Rig(string rights = "ALL", Action<Kestrivalon.LocalBackend.Venues.VenueData>? more = null)
        {
            venue = new ReservationsVenue();
            venue.Write(d =>
            {
                // Six printed tickets with the sixth refunded leave five to count, hence "0/5" on
                // the screen. GATE0001 and GATE0002 become the gateway codes of tickets 1 and 2.
                // The test's own changes run last, so they can override all this.
                var r = d.reserves.Single(x => x.id == 501);
                r.printed = "11;12;13;14;15;16";
                r.refunded = ";;;;;1";
                r.origin += ";cb=GATE0001;qr=GATE0002";
                more?.Invoke(d);
            });
            app = new TestApp(venue.host.build);
            venue.host.Point();
            // These are statics that outlive a test, so they are set again for each Rig, and
            // before the screen loads, because the screen works from the rights and the owner.
            login.loginid = ReservationsVenue.staffid;
            login.loginowner = ReservationsVenue.owner;
            login.loginstatus = rights;
            mainscan.pleaserefreshreserve = 0;
            app.screens.load(ScreenCatalog.scanning);
            // The list always has its "Choisissez un spectacle..." entry; a second item means the
            // shows have arrived.
            app.FramesUntil(() => showdd.ItemCount > 1, what: "show list");
        }

        public ReservationsVenue venue { get; }
        public TestApp app { get; }
        /// <summary>
        /// Looked up on the top screen at each use, so it serves only while the scanning screen is
        /// on top.
        /// </summary>
        public mainscan ms => app.screens.top!.Find<mainscan>()!;
        public ComboBox showdd => app.Find<ComboBox>("showdd");
        public string detail => app.Find<TextBlock>("lastscanokdetail").Text ?? "";
        public string stats => app.Find<TextBlock>("stats").Text ?? "";

        /// <summary>
        /// Reads the venue's stored data and not the screen's copy, so a mark found here shows that
        /// SCAN got through. A reservation without scans gives an empty string.
        /// </summary>
        public string VenueScanned() => venue.Read(d => d.reserves.Single(x => x.id == 501).scanned ?? "");

        /// <summary>Runs clock time, letting replies in flight arrive before the clock moves on.</summary>
        public void Run(long span)
        {
            // Replies take real time while the clock is moved by frames. Without the wait before
            // each frame, the clock could pass a delay while its reply was still under way, and
            // results would depend on the machine's speed.
            var end = app.clock.NowMs + span;
            while (app.clock.NowMs < end)
            {
                // A scan reads its reservation again before SCAN: between the two nothing is in flight.
                app.FramesUntil(() => ms.cloud.ingr3 == 0 && ms.cloud.currequest == 0 && ms.cloud.ingr5 == 0 && !ms.waitscanresult, what: "replies");
                app.Frame();
            }
        }

        /// <summary>The wedge scanner's keystrokes arrive at the end of the field, line feed included.</summary>
        public void Wedge(string keys)
        {
            // Puts the text in at once, unlike app.Scan, which sends it key by key. The caller
            // adds the line feed that ends the code; the frame lets the screen take it up.
            var field = app.Find<TextBox>("fromextrenalscranncer");
            field.Text += keys;
            field.CaretIndex = field.Text!.Length;
            app.Frame();
        }

        public void Dispose()
        {
            // The app goes first, since it was built on the venue's host and may still be using
            // it.
            app.Dispose();
            venue.Dispose();
        }
    }

    [AvaloniaFact]
    public void Staff_pick_a_show_and_scan_own_gateway_and_typed_codes()
    {
        using var rig = new Rig();
        var entries = rig.showdd.Items.Cast<string>().ToList();
        Assert.Equal("Choisissez un spectacle...", entries[0]);
        Assert.DoesNotContain(entries, e => e.Contains("Tartuffe"));
        // The prompt and two shows; Tartuffe is left out.
        Assert.Equal(3, entries.Count);

        rig.showdd.SelectedIndex = entries.FindIndex(e => e.EndsWith("CAV L'Avare"));
        rig.app.FramesUntil(() => rig.stats.Length > 0, what: "reservations");
        Assert.Equal("0/5 scannés (0,00%)".Replace(",", System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator), rig.stats);

        // The wedge scanner types our own QR code, then its line feed.
        rig.app.Find<CheckBox>("useexternalscanner").IsChecked = true;
        rig.app.Frame();
        rig.app.Type("fromextrenalscranncer", vcloud.CryptString("BT2501.002"));
        var field = rig.app.Find<TextBox>("fromextrenalscranncer");
        field.Text += "\n";
        rig.Run(300);
        // Slot 0 is still empty and ticket 2 carries the mark, so the list starts with a
        // semicolon.
        Assert.StartsWith(";7$", rig.VenueScanned());
        Assert.Contains("Marie Durand Plein 22€", rig.detail);
        Assert.Equal(ScanSound.yes, rig.ms.lastsound);

        // A gateway code typed by hand: the first marked code is ticket 1.
        rig.Run(1200);
        rig.app.Find<TextBox>("manualcode").Text = "GATE0001";
        rig.app.Click("manualbutton");
        rig.Run(300);
        // GATE0001 filled slot 0 beside the earlier mark in slot 1. Had the code matched ticket 2
        // again, there would still be one mark.
        Assert.Equal(2, rig.VenueScanned().Split(';').Count(s => s.StartsWith("7$")));

        // A refunded ticket, then an unknown gateway code: the text goes to the result line.
        rig.Run(1200);
        rig.Wedge(vcloud.CryptString("BT2501.006") + "\n");
        rig.Run(300);
        Assert.Contains("Ticket remboursé", rig.detail);
        Assert.Equal(ScanSound.refunded, rig.ms.lastsound);
        rig.Run(1200);
        // Sixteen digits have the shape of a gateway code, so the text is searched for among the
        // reservations and not refused as an unreadable own code.
        rig.Wedge("1234567890123456\n");
        rig.Run(300);
        Assert.Contains("Réservation introuvable pour le spectacle sélectionné", rig.detail);

        // The poll brings the marks: the same ticket is now refused as already scanned, with the counter up.
        rig.Run(2500);
        // Until this reload the screen's copy of the reservation lacks the two marks; the 2.5 s
        // give the poll time to fetch them.
        Assert.StartsWith("2/5 scannés", rig.stats);
        rig.Wedge(vcloud.CryptString("BT2501.002") + "\n");
        rig.Run(300);
        Assert.Contains("Ticket valide pour ce spectacle mais déjà scanné par caisse@theatre.fr le ", rig.detail);
        Assert.Equal(ScanSound.alreadyscanned, rig.ms.lastsound);
    }

    [AvaloniaTheory]
    [InlineData("bad piece")]
    [InlineData("unreachable")]
    public void A_reservation_load_that_fails_is_said_and_tried_again_until_it_comes(string kind)
    {
        using var rig = new Rig();
        // Set before the show is picked, because picking it sends the first GETRESERVES.
        rig.venue.server.SetFault("GETRESERVES", kind == "bad piece" ? BackendFault.BadSecondPiece() : BackendFault.Unreachable());
        rig.showdd.SelectedIndex = rig.showdd.Items.Cast<string>().ToList().FindIndex(e => e.EndsWith("L'Avare"));
        // The failed request also has to be over, so that clearing the fault below can't change
        // its outcome.
        rig.app.FramesUntil(() => rig.stats.StartsWith(mainresrvations.loadfailedtext, StringComparison.Ordinal) && rig.ms.cloud.currequest == 0,
            what: "failure said");
        Assert.EndsWith("nouvel essai dans 1 s.", rig.stats);

        rig.venue.server.ClearFaults();
        // Just past the announced second, so the retry is sent by the screen itself with no action
        // from the staff.
        rig.Run(1_100);
        rig.app.FramesUntil(() => rig.stats.StartsWith("0/5 scannés", StringComparison.Ordinal), what: "reservations loaded");
        // A scan after the recovery shows that the reservations are usable, not just counted.
        rig.app.Find<TextBox>("manualcode").Text = "GATE0001";
        rig.app.Click("manualbutton");
        rig.Run(300);
        Assert.StartsWith("7$", rig.VenueScanned().Split(';')[0]);
    }

    // Another door scans a ticket of the same reservation after this screen loaded it; SCAN writes
    // the reservation's whole list.
    [AvaloniaTheory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_ticket_scanned_at_another_door_meanwhile_is_neither_let_in_twice_nor_erased(int otherslot, bool accepted)
    {
        using var rig = new Rig();
        PickAvare(rig);
        // Six slots with one mark by user 8; for otherslot 1 this is the mark followed by five
        // empty slots. It is sent after PickAvare, so the screen's loaded copy doesn't have it,
        // and only the fresh read before SCAN can bring it in.
        var list = string.Join(";", Enumerable.Range(1, 6).Select(i => i == otherslot ? "8$20/03/2026 20:01:00" : ""));
        new OtherDevice(rig.venue.server).Ok("SCAN*1*8*501*" + list + "*40");

        rig.ms.coderead(vcloud.CryptString("BT2501.002"));
        rig.app.FramesUntil(() => !rig.ms.waitscanresult && rig.ms.cloud.currequest == 0 && rig.ms.cloud.ingr5 == 0, what: "scan settled");

        var slots = rig.VenueScanned().Split(';');
        // The other door's mark must survive in both cases. With otherslot 1, ticket 2 is free and
        // the stored list ends up with both marks; with otherslot 2 the same ticket is taken, so
        // it is refused and no "7$" is written.
        Assert.Equal("8$20/03/2026 20:01:00", slots[otherslot - 1]);
        Assert.Equal(accepted ? ScanSound.yes : ScanSound.alreadyscanned, rig.ms.lastsound);
        Assert.Equal(accepted ? 1 : 0, slots.Count(m => m.StartsWith("7$", StringComparison.Ordinal)));
        if (!accepted) Assert.Contains("déjà scanné par regie@theatre.fr le 20/03/2026 20:01:00", rig.ms.dlg.errdlgtxt.Text);
    }

    [AvaloniaFact]
    public void A_keyboard_scanner_code_is_read_once_whole_and_a_person_typing_is_not_taken_for_one()
    {
        using var rig = new Rig();
        PickAvare(rig);
        rig.app.Find<CheckBox>("useexternalscanner").IsChecked = true;
        rig.app.Frame();
        var code = rig.app.Find<TextBox>("manualcode");
        int Marks() => rig.VenueScanned().Split(';').Count(s => s.StartsWith("7$"));

        // The focus was left in the Code field; the scanner reads a printed ticket, key by key.
        code.Focus();
        rig.app.sounds.Clear();
        // The keys come at scanner speed while the Code field has the focus. One mark and one
        // sound show the code was read once, and the emptied field shows that its keys were not
        // left behind as typed text.
        rig.app.Scan(vcloud.CryptString("BT2501.003"));
        rig.Run(300);
        Assert.Equal(1, Marks());
        Assert.Equal(["yes"], rig.app.sounds.played);
        Assert.Contains("Marie Durand", rig.detail);
        Assert.Equal("", code.Text ?? "");

        // A scanner set up without Enter: its code is read once the keys stop.
        rig.Run(1200);
        rig.app.sounds.Clear();
        // With no Enter to end the code, the pause after the last key has to do it, within the 300
        // ms that follow.
        rig.app.Scan("GATE0001", enter: false);
        rig.Run(300);
        Assert.Equal(2, Marks());
        Assert.Equal(["yes"], rig.app.sounds.played);

        // A person types a gateway code in the Code field: it stays there and is read at Enter.
        rig.Run(1200);
        code.Text = "";
        code.Focus();
        rig.app.sounds.Clear();
        // At a person's pace the same kind of code must stay in the field, with the focus kept and
        // nothing read, however long the gaps between keys.
        rig.app.Keys("GATE0002", KeyboardTiming.personms, enter: false);
        Assert.Equal("GATE0002", code.Text);
        Assert.True(code.IsFocused);
        Assert.Empty(rig.app.sounds.played);
        // No characters, just Enter: this alone sends the text already in the field.
        rig.app.Keys("", KeyboardTiming.personms, enter: true);
        rig.Run(300);
        Assert.Equal(3, Marks());
        Assert.Equal(["yes"], rig.app.sounds.played);
    }

    [AvaloniaFact]
    public void Camera_reads_are_taken_up_once_and_refusals_open_a_box()
    {
        using var rig = new Rig();
        rig.showdd.SelectedIndex = rig.showdd.Items.Cast<string>().ToList().FindIndex(e => e.EndsWith("L'Avare"));
        rig.app.FramesUntil(() => rig.stats.Length > 0, what: "reservations");
        var code = vcloud.CryptString("BT2501.001");
        // Calls the screen's read handler directly, as if the decoder had just delivered the text.
        rig.ms.coderead(code);
        // Past the read, the scan and its sound, within the two seconds of the rebound guard.
        rig.Run(800);
        rig.ms.coderead(code);
        rig.Run(300);
        Assert.Single(rig.VenueScanned().Split(';'), s => s.StartsWith("7$"));
        // One mark alone would not prove the guard, since a second read could also be refused as
        // already scanned; the log line shows that it was dropped before any matching.
        Assert.Contains(rig.app.log.Recent(), l => l.Contains("codereadantirebond(droped):"));

        // Past the two seconds of the guard, so the next read is taken up.
        rig.Run(2500);
        rig.ms.coderead("VO123");
        rig.app.Frame();
        Assert.Equal(-1, rig.ms.dlg.dlgresult);
        Assert.Equal(ScanSound.invalidcode, rig.ms.lastsound);
    }

    [AvaloniaFact]
    public void Owner_choice_only_with_the_right_and_restored_on_leaving()
    {
        // The owner list is a static shared with other tests, so it is put back in the finally
        // block even when an assertion fails.
        var saved = vcloud.v_owners;
        vcloud.v_owners = [new() { id = 1, name = "Théâtre des Lumières" }, new() { id = 2, name = "La Cave" }];
        try
        {
            // Disposed before the second Rig is built, because both set the same sign-in statics
            // and point the app at their own venue.
            using (var plain = new Rig("RRESA"))
            {
                Assert.False(((MainScanView)plain.app.screens.top!.view!).ddownerslist.IsVisible);
            }
            using var rig = new Rig("RRESA;SCANALLOWNERS");
            var owners = rig.app.Find<ComboBox>("ddownerslist");
            Assert.True(owners.IsVisible);
            Assert.Equal(0, owners.SelectedIndex);
            owners.SelectedIndex = 1;
            rig.app.Frame();
            Assert.Equal(2, login.loginowner);
            // Changing the owner drops the show choice, since the shows listed belonged to the
            // previous owner.
            Assert.Equal(-1, rig.ms.currentshowid);
            rig.Run(200);
            rig.app.Click("backbutton");
            rig.app.Frame();
            // The choice holds for this screen only: leaving it gives the session its own owner
            // back.
            Assert.Equal(ReservationsVenue.owner, login.loginowner);
            Assert.Equal(ScreenCatalog.mainmenu, rig.app.screens.current!.number);
        }
        finally
        {
            vcloud.v_owners = saved;
        }
    }

    /// <summary>
    /// The counter stays empty until the reservations are in, so its first text means that codes
    /// can be matched. If no entry ended with L'Avare, FindIndex would give -1, nothing would be
    /// selected and the wait would not be met.
    /// </summary>
    internal static void PickAvare(Rig rig)
    {
        rig.showdd.SelectedIndex = rig.showdd.Items.Cast<string>().ToList().FindIndex(e => e.EndsWith("L'Avare"));
        rig.app.FramesUntil(() => rig.stats.Length > 0, what: "reservations");
    }

    [AvaloniaFact]
    public void A_ticket_held_up_to_the_camera_is_scanned_and_the_next_code_waits_for_its_sound()
    {
        using var rig = new Rig();
        PickAvare(rig);
        var camera = rig.app.camera;
        Assert.True(camera.isopen, "the camera runs once the reservations are loaded");

        // A picture that comes while the last one is decoded is dropped, as a camera's stream
        // allows: the code comes once the blank page was read.
        var decoder = (QrCameraDecoder)rig.ms.qdt!;
        camera.Show(RenderedCamera.NoCode());
        rig.app.FramesUntil(() => decoder.pictures > 0, what: "the blank page decoded");
        camera.Show(RenderedCamera.Code(vcloud.CryptString("BT2501.001"), module: 3, degrees: 20, blur: 1));
        rig.app.FramesUntil(() => rig.app.sounds.played.Count > 0, what: "the result sound");
        Assert.Equal(["yes"], rig.app.sounds.played);
        Assert.StartsWith("7$", rig.VenueScanned());
        Assert.Contains("Marie Durand Plein 22€", rig.detail);
        rig.app.Capture("scan-camera");

        // While the sound plays the lock holds past its 200 ms: a code read now is dropped, not scanned.
        rig.app.FramesUntil(() => rig.app.clock.NowMs - rig.ms.processingstart > 220, what: "past 200 ms");
        Assert.True(rig.app.sounds.isplaying);
        Assert.True(rig.ms.processing);
        // Ticket 2 is valid and not yet scanned, so if this read were queued or taken up it would
        // show below as a second mark and a second sound.
        rig.ms.coderead(vcloud.CryptString("BT2501.002"));
        rig.app.FramesUntil(() => !rig.app.sounds.isplaying, what: "the sound's end");
        // The lock is let go in a frame after the sound has ended, not by the sound itself.
        rig.app.Frame();
        Assert.False(rig.ms.processing);
        Assert.Single(rig.VenueScanned().Split(';'), s => s.StartsWith("7$"));
        Assert.Equal(["yes"], rig.app.sounds.played);
    }

    [AvaloniaFact]
    public void Each_result_plays_its_own_sound()
    {
        using var rig = new Rig(more: d =>
        {
            // The added Enfant tariff is entry 4 of the prices, which the second ticket's type
            // points to; the third abo flag marks the third ticket. Tickets 1 to 3 are thus all
            // accepted, each with a different sound.
            var show = d.shows.Single(x => x.id == 40);
            show.prices += ";Enfant:10:0:0:0:4278190335";
            var r = d.reserves.Single(x => x.id == 501);
            r.types = "0;4;0;0;0;0";
            r.origin += "%abo=0,0,1%";
        });
        PickAvare(rig);
        rig.app.Find<CheckBox>("useexternalscanner").IsChecked = true;
        rig.app.Frame();

        // The refusals each fail at another point: ticket 6 is refunded, number 9 is beyond the
        // six tickets, reservation 777 does not exist, and VO123 is too short for a reference
        // code.
        var table = new (string line, string sound)[]
        {
            (vcloud.CryptString("BT2501.001"), "yes"),
            (vcloud.CryptString("BT2501.002"), "okenfant"),
            (vcloud.CryptString("BT2501.003"), "okcarteoff"),
            (vcloud.CryptString("BT2501.006"), "refunded"),
            (vcloud.CryptString("BT2501.009"), "ohno"),
            (vcloud.CryptString("BT2777.001"), "badshow"),
            ("VO123", "invalidcode"),
        };
        foreach (var (line, sound) in table)
        {
            rig.app.sounds.Clear();
            rig.Wedge(line + "\n");
            // Long enough for the sound to end and the lock to open; a line sent sooner would be
            // dropped and leave its sound missing.
            rig.Run(1200);
            Assert.Equal([sound], rig.app.sounds.played);
        }

        // Once a reload brings the marks, the first ticket is refused as already scanned.
        rig.Run(2500);
        rig.app.sounds.Clear();
        rig.Wedge(vcloud.CryptString("BT2501.001") + "\n");
        rig.Run(1200);
        Assert.Equal(["alreadyscanned"], rig.app.sounds.played);
    }
}
