/*
 * Exercises the companies screen through its controls against a local back-end: list, sorting,
 * adding, editing, copying, deleting and failures. Tests click and type, then compare the rows
 * held by the maincompagnies controller, the commands sent and, in places, the records stored or
 * cached. Every test opens its own ScreenRig and disposes it at the end. After a click that sends
 * a command, Settle has to run before the reply and the reload are checked. The count of
 * GETCOMPANIES commands tells whether a reload took place: one for the opening, a second after a
 * save that worked.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Companies;
using Kestrivalon.App;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
using Kestrivalon.LocalBackend;
using Kestrivalon.Tests.LocalBackend.Venues;

namespace Kestrivalon.Tests.Admin.Companies;

public sealed class CompaniesScreenTests
{
    // Names and persons in charge whose French order differs from the ordinal one (case, accents).
    private static readonly string venue = ScreenRig.Json(companies: new object[]
    {
        new { id = 1, owner = 1, name = "Beta", responsable = "Zoé Martin", tel = "0478000001", emailaddress = "beta@cie.test", town = "Lyon", postaladdress = "1 rue Neuve", cp = "69001", pays = "France" },
        new { id = 2, owner = 1, name = "alpha", responsable = "Émile Durand", tel = "0478000002", emailaddress = "alpha@cie.test", town = "Vienne" },
        new { id = 3, owner = 1, name = "Éclair", responsable = "bruno Colin", tel = "0478000003", emailaddress = "eclair@cie.test", town = "Annecy" },
        new { id = 4, owner = 1, name = "zèbre", responsable = "Anne Petit" },
        new { id = 5, owner = 2, name = "Autre maison", responsable = "Yann Le Goff" },
    });

    /// <summary>
    /// Without its own JSON a test gets four companies of owner 1 and a fifth of owner 2, which
    /// must stay out of the list.
    /// </summary>
    private static ScreenRig Open(string? json = null) => ScreenRig.Open(ScreenCatalog.companies, json ?? venue);

    private static maincompagnies Controller(ScreenRig rig) => rig.screen.Find<maincompagnies>()!;

    /// <summary>
    /// The order held by the controller; ShownNames gives the order on the screen, and the two are
    /// compared to see that the display follows.
    /// </summary>
    private static string[] Names(ScreenRig rig) => Controller(rig).rows.Select(r => r.name).ToArray();

    private static string[] Persons(ScreenRig rig) => Controller(rig).rows.Select(r => r.responsable).ToArray();

    /// <summary>The realised row control of a listed company: rows have controls only once scrolled into view.</summary>
    private static companylistref Row(ScreenRig rig, string name) =>
        Controller(rig).ShowRow(Controller(rig).rows.Single(r => r.name == name)) ?? throw new InvalidOperationException(name + " has no row control");

    /// <summary>The rows as the list lays them out, top to bottom.</summary>
    private static string[] ShownNames(ScreenRig rig) =>
        Controller(rig).view.rowslist.realisedrows.OrderBy(b => b.TranslatePoint(default, Controller(rig).view.rowslist)!.Value.Y)
            .Select(b => ((companylistref)b.Tag!).name.Text ?? "").ToArray();

    /// <summary>The height of the rows laid out (all of them while they fit on the screen).</summary>
    private static double ListHeight(ScreenRig rig) => Controller(rig).view.rowslist.realisedrows.Sum(r => r.Bounds.Height);

    /// <summary>
    /// Retype replaces what a field holds, while app.Type adds at the end, so prefilled fields need
    /// this one.
    /// </summary>
    private static void Fill(ScreenRig rig, params (string field, string text)[] fields)
    {
        foreach (var (field, text) in fields) rig.Retype(field, text);
    }

    [AvaloniaFact]
    public void The_list_shows_the_owners_companies_in_French_name_order_with_their_contact_line()
    {
        using var rig = Open();
        var mc = Controller(rig);
        // An ordinal sort would give Beta, alpha, zèbre, Éclair; the French order ignores case and
        // places É with the e's.
        Assert.Equal(["alpha", "Beta", "Éclair", "zèbre"], Names(rig));
        Assert.Equal(Names(rig), ShownNames(rig));
        // The contact line is phone, e-mail and town, joined by single blanks.
        Assert.Equal("0478000001 beta@cie.test Lyon", Row(rig, "Beta").infos.Text);
        Assert.Equal("Zoé Martin", Row(rig, "Beta").responsable.Text);
        // No phone, e-mail or town: the two separating blanks remain.
        Assert.Equal("  ", Row(rig, "zèbre").infos.Text);
        // Each row is 40 high, so the sum also shows that all four rows have their controls.
        Assert.Equal(4 * 40, ListHeight(rig));
        // The sort mark is a drawing given to one column heading at a time; a null Data means that
        // the list is not sorted by that column.
        Assert.NotNull(mc.sortname.Data);
        Assert.Null(mc.sortresponsable.Data);
        Assert.False(rig.Shown("waitpanel"));
        // Opening the screen loads the list once.
        Assert.Equal(["GETCOMPANIES*1"], rig.Sent("GETCOMPANIES"));
        rig.app.Capture("companies-list");
    }

    [AvaloniaFact]
    public void Sorting_by_person_in_charge_holds_across_the_reload_after_an_add()
    {
        using var rig = Open();
        rig.app.Click("sortresponsablebutton");
        // Case and accents count for little here too: ordinal order would put Zoé before bruno and
        // Émile last.
        Assert.Equal(["Anne Petit", "bruno Colin", "Émile Durand", "Zoé Martin"], Persons(rig));
        Assert.Equal(["zèbre", "Éclair", "alpha", "Beta"], ShownNames(rig));
        var mc = Controller(rig);
        // isorton is 1 for the person in charge and 0 for the name, and the mark moves with it.
        Assert.Equal((1, true, false), (mc.isorton, mc.sortresponsable.Data is not null, mc.sortname.Data is not null));

        rig.app.Click("addbutton");
        // The lower-case "céline" belongs between bruno and Émile, so her place shows that the
        // reloaded list was sorted again by person.
        Fill(rig, ("name", "Delta"), ("responsable", "céline Roy"));
        rig.app.Click("okbutton");
        rig.Settle();
        Assert.Equal(["Anne Petit", "bruno Colin", "céline Roy", "Émile Durand", "Zoé Martin"], Persons(rig));
        Assert.Equal(5 * 40, ListHeight(rig));

        rig.app.Click("sortnamebutton");
        Assert.Equal(["alpha", "Beta", "Delta", "Éclair", "zèbre"], Names(rig));
        // Back on the name, both marks and isorton change together.
        Assert.Equal((0, false, true), (mc.isorton, mc.sortresponsable.Data is not null, mc.sortname.Data is not null));
    }

    [AvaloniaFact]
    public void Adding_a_company_sends_its_eight_fields_and_lists_it_after_the_reload()
    {
        using var rig = Open();
        rig.app.Click("addbutton");
        // The list and the form take turns: opening one hides the other.
        Assert.False(rig.Shown("compagnies"));
        Assert.True(rig.Shown("compagnieprop"));
        Assert.Equal("", rig.app.Find<TextBox>("name").Text);
        // OK stays hidden while the name is empty, so a company without a name cannot be sent.
        Assert.False(rig.Shown("okbutton"));

        // The apostrophe is there on purpose for the command text checked below, where it has to
        // be doubled.
        rig.app.Type("name", "L'Éclat");
        Assert.True(rig.Shown("okbutton"));
        // Tab goes from field to field while the form is open.
        rig.app.window.KeyPress(Avalonia.Input.Key.Tab, Avalonia.Input.RawInputModifiers.None, Avalonia.Input.PhysicalKey.Tab, null);
        rig.app.Frame();
        // The first Tab goes from the name to the person in charge.
        Assert.True(rig.app.Find<TextBox>("responsable").IsFocused);
        Fill(rig, ("responsable", "Ana Lima"), ("email", "ana@eclat.test"), ("phone", "0400000000"), ("postaladdr", "2 rue d'Italie"),
            ("ville", "Nice"), ("cp", "06000"), ("pays", "France"));
        rig.app.Click("okbutton");
        // The list is back before Settle runs: the form closes without waiting for the reply.
        Assert.True(rig.Shown("compagnies"));
        Assert.False(rig.Shown("compagnieprop"));
        rig.Settle();

        var sent = Assert.Single(rig.Sent("ADDCOMPANY"));
        // Apostrophes travel doubled, in the name as in the address, and the fields follow the
        // form's order.
        Assert.Equal("ADDCOMPANY*1*1*" + VenueTexts.R("L''Éclat", "Ana Lima", "ana@eclat.test", "0400000000", "2 rue d''Italie", "Nice", "06000", "France"), sent);
        // One load for the opening and one after the add.
        Assert.Equal(2, rig.Sent("GETCOMPANIES").Length);
        Assert.Equal(["alpha", "Beta", "Éclair", "L'Éclat", "zèbre"], Names(rig));
        Assert.Equal("0400000000 ana@eclat.test Nice", Row(rig, "L'Éclat").infos.Text);
        // Reads the back-end directly, past the screen's cache; column 1 of a record is the name.
        var stored = VenueTexts.Records(rig.venue.Execute("GETCOMPANIES*1")).Single(r => r[1] == "L'Éclat");
        // The stored apostrophe is single again. A record keeps another order than the command:
        // e-mail, address, town, postcode, person, phone and country, in columns 2 to 8.
        Assert.Equal(["ana@eclat.test", "2 rue d'Italie", "Nice", "06000", "Ana Lima", "0400000000", "France"], stored[2..9]);
        rig.app.Capture("companies-added");
    }

    [AvaloniaFact]
    public void Editing_a_company_fills_the_form_hides_OK_without_a_name_and_updates_it()
    {
        using var rig = Open();
        rig.ClickOn(Row(rig, "Beta").editbutton);
        // Every field has its own value, so two fields exchanged in the form would show here.
        Assert.Equal(
            ["Beta", "Zoé Martin", "beta@cie.test", "0478000001", "1 rue Neuve", "Lyon", "69001", "France"],
            new[] { "name", "responsable", "email", "phone", "postaladdr", "ville", "cp", "pays" }.Select(n => rig.app.Find<TextBox>(n).Text ?? "").ToArray());
        Assert.True(rig.Shown("okbutton"));
        rig.app.Capture("companies-form");

        // Emptying the name must hide OK in editing too, not only in a new form.
        rig.Retype("name", "");
        rig.app.Frame();
        Assert.False(rig.Shown("okbutton"));
        // One character is enough to bring OK back.
        rig.app.Type("name", "B");
        Assert.True(rig.Shown("okbutton"));
        // Type adds to the B already there, which makes "Beta Productions".
        rig.app.Type("name", "eta Productions");
        rig.Retype("ville", "Villeurbanne");
        rig.app.Click("okbutton");
        rig.Settle();

        // All eight fields are sent, although only the name and the town were changed.
        Assert.Equal("UPDATECOMPANY*1*1*1*" + VenueTexts.R("Beta Productions", "Zoé Martin", "beta@cie.test", "0478000001", "1 rue Neuve", "Villeurbanne", "69001", "France"),
            Assert.Single(rig.Sent("UPDATECOMPANY")));
        Assert.Equal(["alpha", "Beta Productions", "Éclair", "zèbre"], Names(rig));
        Assert.Equal("0478000001 beta@cie.test Villeurbanne", Row(rig, "Beta Productions").infos.Text);
        // An edit must not create a second company.
        Assert.Empty(rig.Sent("ADDCOMPANY"));
    }

    [AvaloniaFact]
    public void Cancel_closes_the_form_leaves_the_record_and_sends_nothing()
    {
        using var rig = Open();
        rig.ClickOn(Row(rig, "alpha").editbutton);
        rig.Retype("name", "omega");
        rig.app.Click("cancelbutton");
        rig.app.Frame(2);
        Assert.True(rig.Shown("compagnies"));
        Assert.False(rig.Shown("compagnieprop"));
        // Looks at the cached record: what was typed must not reach it when the form is cancelled.
        Assert.Equal("alpha", rig.cloud.v_companies.Single(c => c.id == 2).name);
        Assert.Empty(rig.Sent("UPDATECOMPANY"));
        // The only load is the one of the opening, so Cancel does not reload.
        Assert.Single(rig.Sent("GETCOMPANIES"));
        // The next opening shows the record again, not what was typed.
        rig.ClickOn(Row(rig, "alpha").editbutton);
        Assert.Equal("alpha", rig.app.Find<TextBox>("name").Text);
    }

    [AvaloniaFact]
    public void Copying_creates_a_new_company_from_the_values_and_leaves_the_original()
    {
        using var rig = Open();
        // The copy button fills the form as an edit would, but OK then sends an add.
        rig.ClickOn(Row(rig, "Beta").clonebutton);
        Assert.Equal("Beta", rig.app.Find<TextBox>("name").Text);
        Assert.Equal("1 rue Neuve", rig.app.Find<TextBox>("postaladdr").Text);
        rig.Retype("name", "Beta bis");
        rig.app.Click("okbutton");
        rig.Settle();
        Assert.Equal("ADDCOMPANY*1*1*" + VenueTexts.R("Beta bis", "Zoé Martin", "beta@cie.test", "0478000001", "1 rue Neuve", "Lyon", "69001", "France"),
            Assert.Single(rig.Sent("ADDCOMPANY")));
        // Beta itself must not be touched, hence no update; the list ends with both names.
        Assert.Empty(rig.Sent("UPDATECOMPANY"));
        Assert.Equal(["alpha", "Beta", "Beta bis", "Éclair", "zèbre"], Names(rig));
    }

    [AvaloniaFact]
    public void A_copy_that_fails_leaves_the_original_record_as_loaded()
    {
        using var rig = Open();
        // Set after the screen has opened, so the fault meets the add alone.
        rig.host.server.SetFault("ADDCOMPANY", BackendFault.Unreachable());
        rig.ClickOn(Row(rig, "Beta").clonebutton);
        rig.Retype("name", "Beta bis");
        rig.app.Click("okbutton");
        rig.Settle();
        Assert.Single(rig.Sent("ADDCOMPANY"));
        // A failed add is not followed by a reload.
        Assert.Single(rig.Sent("GETCOMPANIES"));
        // Said, and the form is back on what was typed.
        Assert.Equal(SaveFailure.Text("l'ajout de la compagnie", "err"), rig.app.Find<TextBlock>("errdlgtxt").Text);
        rig.app.Click("errok");
        Assert.True(rig.Shown("compagnieprop"));
        // The typed text survives the error, so the user can try again or cancel.
        Assert.Equal("Beta bis", rig.app.Find<TextBox>("name").Text);
        rig.app.Click("cancelbutton");
        Assert.Equal(["alpha", "Beta", "Éclair", "zèbre"], Names(rig));
        // The form worked on a record of its own: the cached company 1 is still Beta. A failed
        // edit differs, as its cached record keeps the typed name.
        Assert.Equal("Beta", rig.cloud.v_companies.Single(c => c.id == 1).name);
        // Editing the original shows and would send its own values, not the failed copy's.
        rig.ClickOn(Row(rig, "Beta").editbutton);
        Assert.Equal("Beta", rig.app.Find<TextBox>("name").Text);
    }

    [AvaloniaFact]
    public void Delete_asks_first_cancel_sends_nothing_and_OK_deletes_that_company()
    {
        using var rig = Open();
        // The button only opens the question; the command waits for OK.
        rig.ClickOn(Row(rig, "alpha").deletebutton);
        Assert.True(rig.Shown("okcanceldlg"));
        Assert.Equal("Voulez-vous vraiment supprimer ?", rig.app.Find<TextBlock>("okcanceldlgtxt").Text);
        rig.app.Click("okcancelcancel");
        // A few frames give a command sent by mistake the time to appear.
        rig.app.Frame(3);
        Assert.Empty(rig.Sent("DELETECOMPANY"));
        Assert.Equal(["alpha", "Beta", "Éclair", "zèbre"], Names(rig));

        rig.ClickOn(Row(rig, "alpha").deletebutton);
        rig.app.Click("okcancelok");
        rig.Settle();
        // The first number is the id of the company, 2 for alpha.
        Assert.Equal(["DELETECOMPANY*2*1*1"], rig.Sent("DELETECOMPANY"));
        Assert.Equal(["Beta", "Éclair", "zèbre"], Names(rig));
        Assert.Equal(3 * 40, ListHeight(rig));
        // The record is gone from the back-end too, not just from the list.
        Assert.Null(VenueTexts.Find(rig.venue, "GETCOMPANIES*1", 2));
    }

    [AvaloniaFact]
    public void A_failed_save_says_why_and_the_list_keeps_what_it_showed()
    {
        using var rig = Open();
        var server = rig.host.server;

        // A refusal from the back-end, then a back-end out of reach.
        rig.host.commands.Register("UPDATECOMPANY", (_, _) => "*ERR*base indisponible");
        // From here UPDATECOMPANY answers with a text that starts with *ERR*: the command arrives
        // and is refused.
        rig.ClickOn(Row(rig, "Beta").editbutton);
        rig.Retype("name", "Gamma");
        rig.app.Click("okbutton");
        rig.Settle();
        Assert.Single(rig.Sent("UPDATECOMPANY"));
        // The reply itself goes into the message, where a back-end out of reach gives "err"
        // instead.
        Assert.Equal(SaveFailure.Text("la modification de la compagnie", "*ERR*base indisponible"), rig.app.Find<TextBlock>("errdlgtxt").Text);
        rig.app.Click("errok");
        // The error closes on a form that is still open and still holds Gamma.
        Assert.Equal("Gamma", rig.app.Find<TextBox>("name").Text);
        rig.app.Click("cancelbutton");
        // The rows still read Beta while the cached record, shown by the next opening, holds
        // Gamma.
        Assert.Equal(["alpha", "Beta", "Éclair", "zèbre"], Names(rig));
        // The cached record keeps what was typed: the form offers it again.
        rig.ClickOn(Row(rig, "Beta").editbutton);
        Assert.Equal("Gamma", rig.app.Find<TextBox>("name").Text);
        rig.app.Click("cancelbutton");

        // The second failure is of the other kind: no answer comes from the back-end at all.
        server.SetFault("DELETECOMPANY", BackendFault.Unreachable());
        rig.ClickOn(Row(rig, "alpha").deletebutton);
        rig.app.Click("okcancelok");
        rig.Settle();
        // Sent once and not tried again.
        Assert.Single(rig.Sent("DELETECOMPANY"));

        // Neither failure reloaded the list.
        Assert.Single(rig.Sent("GETCOMPANIES"));
        Assert.Equal(["alpha", "Beta", "Éclair", "zèbre"], Names(rig));
        // After the failed delete no dialog is open and the wait panel is gone, so the screen can
        // be used.
        Assert.False(rig.Shown("dlgcanvas"));
        Assert.False(rig.Shown("waitpanel"));
        // Null for both flags: neither failed command has left a handler registered.
        Assert.Null(rig.cloud.HandlersOf(1, true));
        Assert.Null(rig.cloud.HandlersOf(1, false));
    }

    [AvaloniaFact]
    public void A_screen_opened_on_a_failing_load_stays_empty_and_silent()
    {
        // The load starts as the screen opens, so the fault has to be set in the before callback.
        using var rig = ScreenRig.Open(ScreenCatalog.companies, venue, before: s => s.SetFault("GETCOMPANIES", BackendFault.Unreachable()));
        // The load is tried once and not repeated.
        Assert.Single(rig.Sent("GETCOMPANIES"));
        Assert.Empty(Names(rig));
        Assert.False(rig.Shown("dlgcanvas"));
        Assert.False(rig.Shown("waitpanel"));
        // Adding stays possible although nothing was loaded.
        Assert.True(rig.Shown("addbutton"));
    }

    /// <summary>
    /// The * separates the fields of a command, as in DELETECOMPANY*2*1*1, so a name containing one
    /// would shift those after it. In the second case the è is accepted and the message names only
    /// the euro sign.
    /// </summary>
    public static TheoryData<string, string> Unsendable => new()
    {
        { "Cie * 2", "Le champ « Nom » ne peut pas contenir le caractère * ni de caractère de contrôle." },
        { "Scène \u20AC", "Le champ « Nom » contient le caractère « \u20AC »" },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Unsendable))]
    public void A_text_the_back_end_cannot_receive_keeps_the_form_open_with_a_French_error(string typed, string message)
    {
        using var rig = Open();
        rig.app.Click("addbutton");
        rig.app.Type("name", typed);
        // No Settle follows: the text is refused before a command is made, so the dialog is there
        // at once.
        rig.app.Click("okbutton");
        Assert.True(rig.Shown("errdlg"));
        // Contains, not Equal, because the second case gives only the beginning of its message.
        Assert.Contains(message, rig.app.Find<TextBlock>("errdlgtxt").Text);
        rig.app.Click("errok");
        Assert.True(rig.Shown("compagnieprop"));
        Assert.Equal(typed, rig.app.Find<TextBox>("name").Text);
        Assert.Empty(rig.Sent("ADDCOMPANY"));
    }

    [AvaloniaFact]
    public void A_pending_sms_failure_shows_once_while_the_form_is_open()
    {
        using var rig = Open();
        // A static field, so it would outlive this rig if showing the message did not empty it.
        smssender.sendsmserror = "délai dépassé";
        rig.app.Frame(2);
        // The list alone does not show the failure; it waits until the form is open.
        Assert.False(rig.Shown("errdlg"));
        rig.app.Click("addbutton");
        rig.app.Frame(2);
        Assert.Equal("Erreur lors de l'envoi d'un sms délai dépassé", rig.app.Find<TextBlock>("errdlgtxt").Text);
        // Emptied once shown, which keeps the following frames from opening the dialog again.
        Assert.Equal("", smssender.sendsmserror);
    }

    [AvaloniaFact]
    public void Ten_companies_make_the_list_four_hundred_units_high()
    {
        // Since i starts at 1, the names end in B to K: ten different ones.
        var ten = Enumerable.Range(1, 10).Select(i => (object)new { id = i, owner = 1, name = "Compagnie " + (char)('A' + i), responsable = "R" }).ToArray();
        using var rig = Open(ScreenRig.Json(companies: ten));
        Assert.Equal(10, Controller(rig).rows.Count);
        // Ten rows of 40; all of them fit on the screen, so all have controls to add up.
        Assert.Equal(400, ListHeight(rig));
    }

    [AvaloniaFact]
    public void Back_opens_the_main_menu()
    {
        using var rig = Open();
        rig.app.Click("backbutton");
        rig.app.Frame(2);
        // Read from the application's current screen, since leaving replaces the one the rig
        // opened.
        Assert.Equal(ScreenCatalog.mainmenu, rig.app.screens.current!.number);
    }

    [AvaloniaFact]
    public void A_show_manager_signs_in_opens_the_companies_and_adds_one()
    {
        // Goes the user's way, by sign-in and main menu, instead of opening the screen directly.
        using var rig = ScreenRig.SignIn("resa@tanneurs.test", "resa1");
        rig.app.Click("companiesbutton");
        rig.Settle();
        Assert.Equal(ScreenCatalog.companies, rig.screen.number);
        // No JSON is passed here: these companies come with the venue that SignIn uses.
        Assert.Equal(["Compagnie des Lucioles", "Les Tréteaux d'Argile"], Names(rig));
        rig.app.Click("addbutton");
        rig.app.Type("name", "Atelier Nomade");
        rig.app.Click("okbutton");
        rig.Settle();
        Assert.Equal(["Atelier Nomade", "Compagnie des Lucioles", "Les Tréteaux d'Argile"], Names(rig));
        // The second number is 3 for this user, where the tests that open the screen directly send
        // 1.
        Assert.StartsWith("ADDCOMPANY*1*3*", Assert.Single(rig.Sent("ADDCOMPANY")));
    }
}
