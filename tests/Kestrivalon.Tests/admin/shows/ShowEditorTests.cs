/*
 * Runs the show editor through edits, additions and cancels, comparing what the form shows, the
 * request the back-end receives, and the cached and stored show. A test loads the shows, opens the
 * editor with Edit or Add, and waits for the lists before it types, since the room and company
 * choices depend on them. Field checks run on frames, so a frame passes before the OK button is
 * examined. After OK, host.saved marks the end of the save; host.events records what the editor
 * told its host. Under French culture the form uses decimal commas while requests carry points.
 */
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;
using Kestrivalon.Admin.Shows;
using Kestrivalon.Core.Shell;
using Kestrivalon.Tests.BoxOffice.Payment;

namespace Kestrivalon.Tests.Admin.Shows;

public sealed class ShowEditorTests
{
    /// <summary>
    /// Tariffs are separated by semicolons. In each, the first field is the name, the second the
    /// price with a point, and the fourth the position of its VAT rate in the show's list: 1 with
    /// "5.5;20" means 20.
    /// </summary>
    private const string prices = "Plein:18.5:0:0:0:4278190335;Réduit:12:0:0:0:4278255360";
    /// <summary>
    /// One entry per member: the first field is the member's id, the third the pay value, the
    /// fourth the role.
    /// </summary>
    private const string team = "11:0:10:Comédien:0;12:1:150:Régisseur:0";

    /// <summary>
    /// Joined with U+0001, since the field texts themselves contain colons, semicolons and spaces.
    /// </summary>
    private static string Record(params string[] fields) => string.Join('\u0001', fields);

    [AvaloniaFact]
    public void An_existing_show_is_edited_under_its_lock_and_saved_with_UPDATESHOW4()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        host.LoadShows();
        host.Edit();
        var e = host.editor;
        Assert.True(e.view.IsVisible);
        Assert.False(host.reservationsview.IsVisible);
        Assert.Equal(("L'Avare", "14/03/2026 20:30:00", "95"), (e.showname.Text, e.dt.Text, e.duration.Text));
        Assert.Equal(("12,5", "3,5", "150", "18"), (e.dauteur.Text, e.astpcnv.Text, e.frais.Text, e.normalshowprice.Text));
        Assert.Equal(("Molière", "Une comédie", "Placement libre", "AV-26"), (e.shortdesc.Text, e.longdesc.Text, e.infosfortickets.Text, e.internalid.Text));
        // Read back untouched, each list must give exactly its stored text; otherwise saving an
        // unrelated change would rewrite it.
        Assert.Equal([prices, "5.5;20", team, "Place:120"], [e.pl.getuis(), e.tl.saves, e.tlist.getuis(), e.cacl.getuis()]);

        host.WaitLoaded();
        Assert.Equal([mainshowprops.noroom, "Grande salle", "Petite salle"], e.roomdd.Items.Cast<string>());
        // Entry 0 is "no room", so the position is not the room's id: entry 1 is room 2 and entry
        // 2 is room 3.
        Assert.Equal(1, e.roomdd.SelectedIndex);
        Assert.Equal([mainshowprops.nocompany, "Les Tréteaux", "Compagnie du Rire"], e.companydd.Items.Cast<string>());
        Assert.Equal(1, e.companydd.SelectedIndex);
        // Skip(2) passes over the first two matching requests; the remaining three show the order
        // in which the lists are fetched.
        Assert.Equal(["GETROOMS", "GETCOMPANIES", "GETPEOPLES3"],
            host.server.requests.Select(r => r.word).Where(w => w.StartsWith("GET") && w != "GETSHOWS6").Skip(2));
        Assert.Equal("LOCKSHOW*1*7*42", Assert.Single(host.Sent("LOCKSHOW")).text);
        Assert.Equal(7, host.Holder(42));

        host.Retype(e.showname, "L'Avare (reprise)");
        host.Retype(e.duration, "100");
        host.Retype(e.frais, "175,5");
        // Stands for room 3. Entry 0 for the company below is stored as -1.
        e.roomdd.SelectedIndex = 2;
        e.companydd.SelectedIndex = 0;
        host.app.Frame();
        Assert.True(e.okbutton.IsVisible);
        host.app.Capture("showeditor-edit");
        host.app.Click("okbutton");
        host.app.FramesUntil(() => host.saved is not null, what: "show saved");

        Assert.Equal("ok:42", host.saved);
        Assert.Equal(["ok"], host.events);
        Assert.Equal("UNLOCKSHOW*1*7*42", Assert.Single(host.Sent("UNLOCKSHOW")).text);
        Assert.Equal(0, host.Holder(42));
        // Fields go by position. The apostrophe in the name is doubled, the date is written year
        // first, and 175,5 becomes 175.5; untouched fields are sent again with their old values.
        Assert.Equal("UPDATESHOW4*1*42*7*" + Record("L''Avare (reprise)", "-1", "2026-03-14 20:30:00", "3", prices, "5.5;20",
                "12.5", "175.5", "Molière", "Une comédie", "1", team, "100", "Placement libre", "Place:120", "AV-26", "3.5", "18"),
            Assert.Single(host.Sent("UPDATESHOW4")).text);
        // The host's record took the edit: it is the cached show itself.
        var cached = host.cloud.v_shows[host.cloud.getshowposfromid(42)];
        // The same instance, not an equal one: code already holding the cached show sees the edit
        // without reloading.
        Assert.Same(cached, e.theshow);
        Assert.Equal(("L'Avare (reprise)", 3, -1, 100), (cached.showname, cached.room, cached.company, cached.duree));
        Assert.Equal(("L'Avare (reprise)", 3, 175.5), (host.Show(42).showname, host.Show(42).room, host.Show(42).frais));
        Assert.False(e.view.IsVisible);
        Assert.True(host.reservationsview.IsVisible);
    }

    [AvaloniaFact]
    public void A_new_show_is_saved_with_ADDSHOW3_without_any_lock()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        host.LoadShows();
        host.Add();
        var e = host.editor;
        host.WaitLoaded();
        Assert.Equal(0, e.roomdd.SelectedIndex);
        Assert.False(e.sendsmstoteambutton.IsVisible);
        // OK stays hidden because no room is chosen and the name is still empty.
        Assert.False(e.okbutton.IsVisible);

        // The star separates the parts of a request, so it must not survive in a name; it is sent
        // and stored as a space.
        host.Retype(e.showname, "Le Bon*Mot");
        // The date through the picker, which starts on the date typed.
        host.Retype(e.dt, "19/05/2026 18:00");
        host.app.Click("dtbutton");
        var picker = host.screen.Find<dtpicker>()!;
        Assert.True(picker.isshown);
        Assert.Equal(new DateTime(2026, 5, 19, 18, 0, 0), picker.dt);
        // Date and time are set in separate controls, and dtok joins them into one text with
        // seconds.
        picker.cal.SelectedDate = new DateTime(2026, 5, 20);
        picker.t24.time = new TimeSpan(21, 0, 0);
        host.app.Click("dtok");
        Assert.Equal("20/05/2026 21:00:00", e.dt.Text);
        host.Retype(e.duration, "80");
        // A new show left without a normal price is saved at 14.
        host.Retype(e.normalshowprice, "0");
        e.roomdd.SelectedIndex = 1;
        e.companydd.SelectedIndex = 2;
        host.app.Frame();
        host.app.Click("okbutton");
        host.app.FramesUntil(() => host.saved is not null, what: "show added");

        Assert.Equal("ok:43", host.saved);
        // No show id follows the user, as the back-end assigns one and 43 comes back in
        // host.saved. Entries 1 and 2 chosen above are sent as room 2 and company 5, and the lists
        // left alone go as empty fields.
        Assert.Equal("ADDSHOW3*1*7*" + Record("Le Bon Mot", "5", "2026-05-20 21:00:00", "2", "", "", "0", "0", "", "", "1", "",
                "80", "", "", "", "", "0", "14"),
            Assert.Single(host.Sent("ADDSHOW3")).text);
        Assert.Equal(("Le Bon Mot", 1, 14.0), (host.Show(43).showname, host.Show(43).owner, host.Show(43).normalshowprice));
        // A lock request names a show id, and a new show has none until it is saved.
        Assert.Empty(host.Sent("LOCKSHOW"));
        Assert.Empty(host.Sent("UNLOCKSHOW"));
        Assert.Equal(["ok"], host.events);
    }

    [AvaloniaFact]
    public void Cancel_releases_the_lock_and_leaves_the_cached_show_as_it_was()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        host.LoadShows();
        host.Edit();
        var e = host.editor;
        host.WaitLoaded();
        // Changes a text, a number, a choice and the tariff list, so that Cancel has each kind to
        // discard.
        host.Retype(e.showname, "Autre nom");
        host.Retype(e.duration, "120");
        e.roomdd.SelectedIndex = 2;
        e.pl.onadd();
        host.app.Frame();
        // The edits are all valid, so it is Cancel that drops them and not a failed check.
        Assert.True(e.okbutton.IsVisible);

        host.app.Click("cancelbutton");
        // The host hears of it at once; the dialog closes once the back-end confirmed the release.
        Assert.Equal(["cancel"], host.events);
        host.app.FramesUntil(() => !e.view.IsVisible, what: "editor closed");
        Assert.Equal("UNLOCKSHOW*1*7*42", Assert.Single(host.Sent("UNLOCKSHOW")).text);
        Assert.Equal(0, host.Holder(42));
        Assert.True(host.reservationsview.IsVisible);
        Assert.Empty(host.Sent("UPDATESHOW4"));
        var cached = host.cloud.v_shows[host.cloud.getshowposfromid(42)];
        // Frames have already read the valid fields into the editor's working record, so this
        // holds only while that record is separate from the cached show.
        Assert.Equal(("L'Avare", 2, 95, prices), (cached.showname, cached.room, cached.duree, cached.prices));

        // The next showing shows the show as stored.
        host.Edit();
        host.WaitLoaded();
        Assert.Equal(("L'Avare", "95", 1, prices), (e.showname.Text, e.duration.Text, e.roomdd.SelectedIndex, e.pl.getuis()));
        Assert.Equal(7, host.Holder(42));
    }

    [AvaloniaFact]
    public void OK_is_offered_only_while_room_name_date_fees_and_duration_read()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        host.LoadShows();
        host.Add();
        var e = host.editor;
        host.WaitLoaded();
        // room choice, name, date, fees, duration, offered
        var table = new (int room, string name, string date, string fees, string duration, bool offered)[]
        {
            (1, "Gala", "14/03/2026 20:30:00", "150", "90", true),
            (0, "Gala", "14/03/2026 20:30:00", "150", "90", false),
            (1, "", "14/03/2026 20:30:00", "150", "90", false),
            (1, "Gala", "14/03/2026", "150", "90", true),
            (1, "Gala", "14/03/2026 20:30", "150", "90", true),
            (1, "Gala", "31/02/2026 20:30", "150", "90", false),
            (1, "Gala", "2026-03-14 20:30", "150", "90", true),
            (1, "Gala", "demain", "150", "90", false),
            (1, "Gala", "14/03/2026 20:30", "12,5", "90", true),
            (1, "Gala", "14/03/2026 20:30", " -3.5e1 ", "90", true),
            (1, "Gala", "14/03/2026 20:30", "", "90", false),
            (1, "Gala", "14/03/2026 20:30", "cent", "90", false),
            (1, "Gala", "14/03/2026 20:30", "NaN", "90", false),
            (1, "Gala", "14/03/2026 20:30", "150", "90,0", true),
            (1, "Gala", "14/03/2026 20:30", "150", "90,5", false),
            (1, "Gala", "14/03/2026 20:30", "150", "3000000000", false),
            (1, "Gala", "14/03/2026 20:30", "150", "", false),
        };
        // Every row sets all five fields, so no case depends on the one before. 31 February is no
        // date; " -3.5e1 " reads as -35 and is accepted, so fees may be negative, padded or use a
        // point; NaN is refused. Duration must be whole: 90,0 passes and 90,5 does not, while
        // 3000000000 exceeds the 32-bit maximum of 2147483647.
        foreach (var row in table)
        {
            e.roomdd.SelectedIndex = row.room;
            e.showname.Text = row.name;
            e.dt.Text = row.date;
            e.frais.Text = row.fees;
            e.duration.Text = row.duration;
            // Button visibility is worked out on a frame, so without this one the check would see
            // the previous row's result.
            host.app.Frame();
            Assert.True(row.offered == e.okbutton.IsVisible, $"OK shown should be {row.offered} for {row}");
        }

        // What reads is taken into the record on every frame, in order up to the first failure.
        e.roomdd.SelectedIndex = 1;
        e.showname.Text = "Gala";
        e.dt.Text = "01/06/2026 19:00";
        e.frais.Text = "80,25";
        // The only unreadable field is the last one checked, so the values before it must still
        // reach workshow.
        e.duration.Text = "oups";
        host.app.Frame();
        Assert.Equal((new DateTime(2026, 6, 1, 19, 0, 0), 80.25, 2), (e.workshow.dt, e.workshow.frais, e.workshow.room));

        // Cancel on a new show: the host hears it at once and the dialog closes on the next frame.
        host.app.Click("cancelbutton");
        Assert.Equal(["cancel"], host.events);
        Assert.False(e.view.IsVisible);
        // With no lock there is no release to wait for, which is why the dialog closes without an
        // answer from the back-end.
        Assert.Empty(host.Sent("UNLOCKSHOW"));
        Assert.Empty(host.Sent("LOCKSHOW"));
    }

    [AvaloniaFact]
    public void A_second_OK_after_a_failed_one_still_reports_the_tariff_change()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        host.LoadShows();
        host.Edit();
        var e = host.editor;
        host.WaitLoaded();
        host.Retype(e.pl.rows[0].ifprice, "20");
        // An empty text does not read as a number, so the first OK fails after a tariff has
        // already been changed.
        host.Retype(e.dauteur, "");
        host.app.Click("okbutton");
        // The authors' rights do not read: the dialog stays open, nothing is released or sent.
        host.Settle();
        Assert.True(e.view.IsVisible);
        Assert.Empty(host.Sent("UNLOCKSHOW"));
        Assert.Empty(host.events);
        // The failed OK must leave the cached tariffs alone, as they are the old side of the
        // comparison on the next attempt.
        Assert.Equal(prices, host.cloud.v_shows[host.cloud.getshowposfromid(42)].prices);

        host.Retype(e.dauteur, "12,5");
        host.app.Click("okbutton");
        host.app.FramesUntil(() => host.saved is not null, what: "show saved");
        const string changed = "Plein:20:0:0:0:4278190335;Réduit:12:0:0:0:4278255360";
        // Old prices still say 18.5 while the show has 20. Had the first OK stored the new
        // tariffs, the second would find 20 on both sides and report no change.
        Assert.Equal(prices, host.oldprices);
        Assert.Equal(changed, e.theshow.prices);
        // The separator on both sides proves that the tariffs fill a whole field and are not part
        // of a longer one.
        Assert.Contains("\u0001" + changed + "\u0001", Assert.Single(host.Sent("UPDATESHOW4")).text);
    }

    [AvaloniaFact]
    public void With_paid_reservations_name_date_room_and_rates_stay_while_the_rest_is_editable()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        host.LoadShows();
        host.Edit(paid: true);
        var e = host.editor;
        host.WaitLoaded();
        Assert.Equal((false, false, false, false), (e.roomdd.IsEnabled, e.showname.IsEnabled, e.dt.IsEnabled, e.view.dtbutton.IsEnabled));
        Assert.True(e.companydd.IsEnabled);
        // Rates can be neither added nor altered here, since tariffs refer to them by position and
        // a change would alter what existing tariffs charge.
        Assert.False(e.addtvaprcbutton.IsVisible);
        // Existing tariffs cannot be removed, yet new ones may be added, as the button checked
        // below shows.
        Assert.All(e.pl.rows, r => Assert.False(r.deletebutton.IsVisible));
        Assert.All(e.tl.rows, r => Assert.True(r.ifatva.IsReadOnly));
        Assert.True(e.pl.addbutton.IsVisible);
        Assert.True(e.tlist.addbutton.IsVisible);

        host.Retype(e.shortdesc, "Molière, reprise");
        // Entry 2 is company 5, the value expected in the stored show.
        e.companydd.SelectedIndex = 2;
        host.app.Frame();
        host.app.Click("okbutton");
        host.app.FramesUntil(() => host.saved is not null, what: "show saved");
        var saved = host.Show(42);
        Assert.Equal(("L'Avare", 2, 5, "Molière, reprise"), (saved.showname, saved.room, saved.company, saved.shortdesc));
    }

    [AvaloniaFact]
    public void Changing_a_vat_rate_keeps_the_tariffs_typed_since_the_editor_opened()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        host.LoadShows();
        host.Edit();
        host.WaitLoaded();
        var e = host.editor;
        // These tariff edits exist only in the form; the rate change below must not rebuild the
        // rows from the stored text.
        host.Retype(e.pl.rows[0].ifname, "Plein tarif");
        host.Retype(e.pl.rows[1].ifprice, "11,5");
        // Position 1 is the 20 rate, the one about to become 10.
        e.pl.rows[1].ddtva.SelectedIndex = 1;
        host.app.Frame();

        host.Retype(e.tl.rows[1].ifatva, "10");
        // Enter commits the typed rate; the two frames after it let the tariff rows follow.
        host.app.window.KeyPress(Avalonia.Input.Key.Enter, Avalonia.Input.RawInputModifiers.None, Avalonia.Input.PhysicalKey.Enter, null);
        host.app.Frame(2);

        Assert.Equal("5.5;10", e.tl.saves);
        // The second tariff keeps position 1, so it now means 10 without its own text changing,
        // and the new name and 11.5 are still there.
        Assert.Equal("Plein tarif:18.5:0:0:0:4278190335;Réduit:11.5:0:1:0:4278255360", e.pl.getuis());
        Assert.Equal(["5,5", "10"], e.pl.rows[1].ddtva.Items.Cast<string>());
        host.app.Click("okbutton");
        host.app.FramesUntil(() => host.saved is not null, what: "show saved");
        Assert.Contains("Plein tarif:18.5:0:0:0:4278190335;Réduit:11.5:0:1:0:4278255360", Assert.Single(host.Sent("UPDATESHOW4")).text);
    }

    [AvaloniaFact]
    public void A_character_no_request_can_carry_is_named_and_the_editor_stays_open()
    {
        using var host = new ShowEditorHost();
        host.LoadShows();
        host.Edit();
        host.WaitLoaded();
        var e = host.editor;
        // The euro sign is the one character the box names; the accented letter in the same text
        // draws no complaint.
        host.Retype(e.shortdesc, "Entrée 10 \u20AC");
        host.app.Click("okbutton");
        host.app.Frame(3);

        Assert.True(host.dlg.errdlg.IsVisible);
        Assert.Equal("Le champ « Description courte » contient le caractère « \u20AC », qui ne peut pas être envoyé.", host.dlg.errdlgtxt.Text);
        Assert.True(e.view.IsVisible);
        Assert.Equal("Entrée 10 \u20AC", e.shortdesc.Text);
        // The check comes before the release, so the editor keeps its lock and the text can be
        // corrected.
        Assert.Empty(host.Sent("UPDATESHOW4"));
        Assert.Empty(host.Sent("UNLOCKSHOW"));
    }

    [AvaloniaFact]
    public void Every_decimal_of_the_form_shows_the_French_comma_and_the_record_still_sends_points()
    {
        using var culture = new CultureScope("fr-FR");
        using var host = new ShowEditorHost();
        host.venue.Write(d =>
        {
            var s = d.shows.First(x => x.id == ShowEditorHost.showid);
            // The second tariff points to position 1, which in the rates below is 2.1.
            s.prices = "Plein:18.5:0:0:0:4278190335;Boisson:4.5:2:1:0:4278255360";
            s.tva = "5.5;2.1;20";
            // A pay value typed with a comma on another device is kept as it is stored.
            s.peoples = "11:0:4.5:Comédien:0;12:1:150,5:Régisseur:0";
            s.normalshowprice = 17.5;
        });
        host.LoadShows();
        host.Edit();
        host.WaitLoaded();
        var e = host.editor;
        host.app.Frame();

        Assert.Equal(("18,5", "4,5"), (e.pl.rows[0].ifprice.Text, e.pl.rows[1].ifprice.Text));
        Assert.Equal(["5,5", "2,1", "20"], e.tl.rows.Select(r => r.ifatva.Text));
        Assert.Equal(["5,5", "2,1", "20"], e.pl.rows[1].ddtva.Items.Cast<string>());
        Assert.Equal(("4,5", "150,5"), (e.tlist.rows[0].ifvalue.Text, e.tlist.rows[1].ifvalue.Text));
        Assert.Equal(("12,5", "3,5", "17,5"), (e.dauteur.Text, e.astpcnv.Text, e.normalshowprice.Text));
        // Gathers the text of boxes, labels and drop-down entries across the whole view, so a
        // field added later is checked as well.
        var shown = e.view.GetVisualDescendants().SelectMany(c => c switch
        {
            TextBox t => [t.Text ?? ""],
            TextBlock t => [t.Text ?? ""],
            ComboBox d => d.Items.OfType<string>(),
            _ => Enumerable.Empty<string>(),
        });
        // A digit, a point and a digit in a row betray an unconverted decimal; dates with slashes
        // and times with colons do not match.
        Assert.DoesNotContain(shown, t => System.Text.RegularExpressions.Regex.IsMatch(t, @"\d\.\d"));

        // A point typed into a price or a pay value goes in as a comma.
        host.Retype(e.pl.rows[1].ifprice, "5.5");
        host.Retype(e.tlist.rows[0].ifvalue, "7.25");
        Assert.Equal(("5,5", "7,25"), (e.pl.rows[1].ifprice.Text, e.tlist.rows[0].ifvalue.Text));
        host.app.Capture("showeditor-decimals");
        host.app.Click("okbutton");
        host.app.FramesUntil(() => host.saved is not null, what: "show saved");

        var sent = Assert.Single(host.Sent("UPDATESHOW4")).text;
        // The four are consecutive fields of the request, so one check covers their points and
        // their order: tariffs, rates, authors' rights, fees.
        Assert.Contains(Record("Plein:18.5:0:0:0:4278190335;Boisson:5.5:2:1:0:4278255360", "5.5;2.1;20", "12.5", "150"), sent);
        // Editing the first member's pay must not rewrite the second's: 150,5 goes back with its
        // stored comma, beside 7.25 with a point.
        Assert.Contains("11:0:7.25:Comédien:0;12:1:150,5:Régisseur:0", sent);
        Assert.EndsWith(Record("3.5", "17.5"), sent);
        Assert.Equal(("5.5;2.1;20", 17.5), (host.Show(ShowEditorHost.showid).tva, host.Show(ShowEditorHost.showid).normalshowprice));
    }
}
