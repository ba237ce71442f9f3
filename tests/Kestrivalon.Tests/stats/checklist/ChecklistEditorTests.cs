/*
 * Checks the checklist kept in a show's status text, from the editor on the statistics screens to
 * the record the back-end holds. The interface tests build a ChecklistRig, open a show's tile,
 * press controls and let frames pass until the reply has come, because saves and sends finish over
 * several frames. They then compare the screen, read through rig.ms and rig.msn, with the stored
 * record, read through rig.Stored or rig.venue. Show 40 is Les Misérables, 41 L'Avare and 42
 * Tartuffe. Failures are produced by registering another reply for a command, or by holding or
 * garbling the server's answer.
 */
using System.Text.Json;
using Avalonia.Headless.XUnit;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Stats;
using Microsoft.AspNetCore.Http;

namespace Kestrivalon.Tests.Stats;

public sealed class ChecklistEditorTests
{
    /// <summary>
    /// Host that the links in the SMS and the e-mails must carry. The tests compare the text up to
    /// "?r=" and decrypt what follows.
    /// </summary>
    private const string prodhost = "127.0.0.1:8443";

    [Theory]
    [InlineData("a$b@x.fr", "a,b@x.fr")]
    [InlineData("a;b*c@x.fr", "a,b,c@x.fr")]
    [InlineData("a\nb@x.fr", "a,b@x.fr")]
    public void A_login_email_cannot_split_the_history_triple_or_make_the_text_unsendable(string email, string stamped)
    {
        var written = Checklist.MarkStep(Checklist.model0, 0, true, new DateTime(2026, 3, 10, 12, 0, 0), email);
        var history = Checklist.Read(written)[0].history;
        Assert.Equal("1$10/03/2026 12:00:00$" + stamped, history);
        // The ten steps must still be read back, so nothing in the e-mail may count as a boundary
        // between steps.
        Assert.Equal(10, Checklist.Read(written).Count);
        Assert.False(vcloud.CommandText.HoldsSeparator(written));
    }

    [AvaloniaFact]
    public void A_tiles_checklist_lists_the_team_under_its_steps_and_saves_each_tick()
    {
        using var rig = new ChecklistRig();
        var ms = rig.ms;
        rig.OpenChecklist("Les Misérables");
        Assert.True(ms.editstat!.IsVisible);
        Assert.Equal("Les Misérables GS 21/03/2026 20:30:00", ms.editstatshowinfos!.Text);
        Assert.Equal(10, ms.statrows.Count);
        // Who each people step lists: step 1 and 3 the crew, 2 the paid actor, 5 pay mode 0,
        // 6 and 7 the actor and the flat fee; the step toggles of people steps are hidden.
        string Listed(int item) => string.Join(",", ms.personrows.Where(r => r.itempos == item).Select(r => r.title.Text!.Split(' ')[0]));
        // One string for each step, holding the first names listed under it; an empty string is a
        // step without persons. The tests below use the same order: personrows[0] and [1] belong
        // to step 1 and [2] to step 2.
        Assert.Equal(["Max,Ana", "Max", "Max,Ana", "", "Max", "Max,Paul", "Max,Paul", "", "", ""], Enumerable.Range(0, 10).Select(Listed));
        Assert.All(ms.statrows.Take(3), r => Assert.False(r.stat.IsVisible));
        Assert.True(ms.statrows[3].stat.IsVisible);
        var max = ms.personrows[0];
        var ana = ms.personrows[1];
        Assert.Equal("Max Régie (Comédien) Pourcentage (10%)", max.title.Text);
        Assert.Equal("Ana Durand (Régisseur) Bénévole", ana.title.Text);
        // The action depends on the member. Max, paid a percentage, is also asked for a quote and
        // is reached by SMS; Ana, a volunteer, is asked for her availability alone, by e-mail.
        Assert.Equal("Envoyer la demande de dispo et de devis par SMS 0612345678", max.doittxt.Text);
        Assert.Equal("Envoyer la demande de dispo par email ana@theatre.fr", ana.doittxt.Text);
        // No mask yet: the persons take the step's colour, yellow ten days before (due 120 days
        // before would be late: red); step 2 is blocked by step 1, grey.
        Assert.Equal(Checklist.red, Tint.Of(max.image.Background));
        Assert.Equal(Tint.Of(ShowTileViewGrey), Tint.Of(ms.personrows[2].image.Background));

        // The save rebuilds the person rows, so ana is looked up again afterwards; the old
        // reference would still point to the row from before.
        rig.Press(ana.stat);
        rig.Settle();
        // The value of a people step is a mask in which the first person has bit 1, the second bit
        // 2 and so on. Ana is second, so her tick is 1 << 2 = 4; Max's would be 2.
        Assert.Equal("4$11/03/2026 15:00:00$caisse@theatre.fr", Checklist.Read(rig.Stored(40))[0].history);
        // Rebuilt from the record: Ana ticked and green, Max red with his button, step 1 still open.
        ana = ms.personrows[1];
        Assert.True(ana.stat.IsChecked);
        Assert.False(ana.doit.IsVisible);
        Assert.Equal(Checklist.green, Tint.Of(ana.image.Background));
        Assert.Equal(Checklist.red, Tint.Of(ms.personrows[0].image.Background));
        Assert.Equal("11/03/2026 15:00:00 caisse@theatre.fr ", ms.statrows[0].histo.Text);
        // One of the two persons is ticked, so the step is not done yet and its history line above
        // carries no "Oui".
        Assert.Equal(1, ms.statrows[0].nsubitemdone);

        // A plain step: ticked, saved, and the history says Oui.
        rig.Press(ms.statrows[3].stat);
        rig.Settle();
        // Index 3 is the fourth step. A plain step has no mask and stores 1 when done.
        Assert.Equal(1, Checklist.Read(rig.Stored(40))[3].rawvalue);
        Assert.StartsWith("Oui 11/03/2026 15:00:00 caisse@theatre.fr", ms.statrows[3].histo.Text);

        // Closing asks the dashboard for a reload, which redraws the tile lights.
        rig.Press(ms.editstat.closebutton);
        Assert.False(ms.editstat.IsVisible);
        // Either sign is accepted, because the dashboard may already have acted on the request and
        // left state 2 by the time this is read.
        Assert.True(statshandoff.pleaserefresh || rig.msn.showliststat != 2);
        rig.Loaded();
    }

    /// <summary>
    /// Mid grey, expected for persons whose step waits for an earlier one. Colours are compared
    /// through Tint.Of, since two brushes of the same colour need not be equal objects.
    /// </summary>
    private static readonly Avalonia.Media.IBrush ShowTileViewGrey = Tint.Brush(new Kestrivalon.Wire.Fields.RgbaColour(0.5f, 0.5f, 0.5f, 1f));

    [AvaloniaFact]
    public void A_show_without_checklist_gets_the_model_chooser_and_the_model_comes_back_by_the_reload()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("Tartuffe");
        var chooser = rig.ms.chooser!;
        Assert.True(chooser.IsVisible);
        Assert.False(rig.ms.editstat!.IsVisible);
        Assert.Equal("Tartuffe GS 12/03/2026 21:00:00", chooser.selectstatshowinfos.Text);
        // No model is chosen beforehand, so nothing is stored until the user presses one.
        Assert.All(chooser.models, m => Assert.False(m.IsChecked));
        rig.Press(chooser.models[1]);
        // The chooser stays up until the save has ended, so once it is hidden the stored status
        // can be read without a further wait.
        rig.app.FramesUntil(() => !chooser.IsVisible, what: "chooser hidden at the end of the save");
        Assert.Equal(Checklist.model1, rig.Stored(42));
        rig.Loaded();
        Assert.Equal("prod", rig.Tile("Tartuffe").typestatus.Text);
    }

    [AvaloniaFact]
    public void Persons_past_the_fifteenth_cannot_be_ticked_since_the_mask_cannot_keep_them()
    {
        // Sixteen members, ids 100 to 115. Since persons start at bit 1, the fifteenth takes bit
        // 15 and the sixteenth would need bit 16.
        var team = string.Join(";", Enumerable.Range(100, 16).Select(id => id + ":2:100:Comédien:0"));
        using var rig = new ChecklistRig(more: d =>
        {
            // The ids in the team text need matching accounts, which is why the same range is
            // added as users.
            for (var id = 100; id < 116; id++) d.users.Add(new VenueUser { id = id, owner = 1, firstname = "P" + id, lastname = "X" });
            d.shows.Add(new VenueShow { id = 45, owner = 1, showname = "Troupe", room = 2, dt = ChecklistRig.today.Date.AddDays(2).AddHours(20), status = Checklist.model1, peoples = team });
        });
        rig.OpenChecklist("Troupe");
        var step1 = rig.ms.personrows.Where(r => r.itempos == 0).ToList();
        Assert.Equal(16, step1.Count);
        Assert.All(step1.Take(15), r => Assert.True(r.stat.IsEnabled));
        Assert.False(step1[15].stat.IsEnabled);
        // The step's total counts the persons who can be ticked, so it is 15 although 16 are
        // listed.
        Assert.Equal(15, rig.ms.statrows[0].nsubitem);
    }

    [AvaloniaFact]
    public void The_statistics_email_carries_the_shows_reservations_as_the_back_end_holds_them()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("L'Avare");
        var step5 = rig.ms.statrows[4];
        Assert.Equal("Envoyer les stats par email", step5.doittxt.Text);
        // Sold after the screen loaded: the e-mail must count it.
        rig.venue.Write(d => d.reserves.Add(new VenueReserve { id = 503, showid = 41, lastname = "Late", types = "1;1;0", printed = "14;15;0" }));
        // Preparing the message reads the reservations again with GETRESERVES, so the panel
        // appears some frames after the press.
        rig.Press(step5.doitbutton);
        var panel = rig.ms.sendcheck!;
        rig.app.FramesUntil(() => panel.IsVisible, what: "message prepared");
        // 2 x 24 + 2 x 12 = 72 TTC at 20 %: 60 HT, rights 10 % = 6, half of 54 = 27, plus 5 of costs.
        const string figures =
            "\n2 Ticket(s) Plein 24€ Tva 20%\n2 Ticket(s) Réduit 12€ Tva 20%\n4 Place 72,00€ Moyenne prix:18,00€" +
            "\nTva à 20,00% HT:60,00 TVA:12,00€ TTC:72,00€\nTotaux HT:60,00€ TTC:72,00€ TVA:12,00€" +
            "\nDroits d'auteur 10% calculé sur total HT: 6,00€\nTotaux HT-droits d'auteurs: 54,00€" +
            "\nPour info, si partage (50%): 27,00€ +5,00€ (frais) = 32,00€\nA facturer HT: 32,00€\n";
        // The whole message is compared, so the added reservation has to be in the four seats and
        // in the totals derived from them.
        Assert.Equal(
            "Veuillez trouver ci-après les statistiques pour le spectacle L'Avare Date et heure: lundi 9 mars 2026 20:00 Lieu: Grande salle" +
            " Merci de nous envoyer la facture pour règlement.\r\n" + figures + "\r\nCordialement\r\n", panel.tobesent.Text);
        Assert.Equal("harpagon@compagnie.test", panel.tobesentto.Text);
        Assert.Equal("Statistiques après représentation", panel.subject.Text);

        // The user may edit the prepared text, and the mail must carry the edited version.
        panel.tobesent.Text += "PS : merci.";
        rig.Press(panel.sendbutton);
        rig.app.FramesUntil(() => !panel.IsVisible, what: "sent");
        var mail = Assert.Single(rig.smtp!.received);
        Assert.Equal(["harpagon@compagnie.test"], mail.envelopeto);
        Assert.Equal("billetterie@tanneurs.test", mail.envelopefrom);
        Assert.Equal("Statistiques après représentation", mail.message.Subject);
        // Line endings are normalised on both sides and the end is trimmed, because mail transport
        // may rewrite them.
        Assert.Equal(panel.tobesent.Text!.ReplaceLineEndings(), mail.message.TextBody!.ReplaceLineEndings().TrimEnd());
        rig.Settle();
        // A sent statistics mail ticks the step it was started from, the fifth, at index 4.
        Assert.Equal(1, Checklist.Read(rig.Stored(41))[4].rawvalue);
    }

    [AvaloniaFact]
    public void A_failed_or_cancelled_email_leaves_the_step_open()
    {
        // Without a mail server the send ends in failure, while the rest of the rig works as
        // usual.
        using var rig = new ChecklistRig(mailserver: false);
        rig.OpenChecklist("L'Avare");
        rig.Press(rig.ms.statrows[4].doitbutton);
        var panel = rig.ms.sendcheck!;
        rig.app.FramesUntil(() => panel.IsVisible, what: "message prepared");
        rig.Press(panel.sendbutton);
        // The server does not answer: the frames go on meanwhile, the panel locked against a second send.
        rig.app.Frame(5);
        // Five frames have run with the send still pending, which shows that it does not block the
        // interface.
        Assert.True(rig.ms.sending);
        Assert.False(panel.sendbutton.IsEnabled);
        rig.app.FramesUntil(() => panel.sendproblem.IsVisible, what: "failure told");
        Assert.Equal(mainstats.emailfailed, panel.sendproblem.Text);
        Assert.True(panel.IsVisible);
        Assert.Contains(rig.app.log.Recent(), l => l.Contains("Email error: "));
        rig.Press(panel.cancelbutton);
        Assert.False(panel.IsVisible);
        rig.Settle();
        Assert.Equal(Checklist.model0, rig.Stored(41));
        // Looking at the requests as well as the record shows that no save was even tried, neither
        // after the failure nor after the cancel.
        Assert.DoesNotContain(rig.host.server.requests, r => r.word == "SETSHOWSTAT");
    }

    [AvaloniaFact]
    public void The_statistics_email_is_not_prepared_when_the_reservations_cannot_be_read()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("L'Avare");
        // Replaces the back-end's answer to this command from here on, after the checklist has
        // opened normally.
        rig.host.commands.Register("GETRESERVES", (_, _) => "*ERR*base occupée");
        rig.Press(rig.ms.statrows[4].doitbutton);
        rig.app.FramesUntil(() => rig.msn.dlg.isopen, what: "error box");
        // The box shows the fixed message followed by the raw reply, and the panel stays closed,
        // so no mail can go out with figures from an older read.
        Assert.Equal(mainstats.reserveserror + "*ERR*base occupée", rig.msn.dlg.errdlgtxt.Text);
        Assert.False(rig.ms.sendcheck!.IsVisible);
    }

    [AvaloniaFact]
    public void An_availability_SMS_carries_the_members_link_and_ticks_the_show_that_prepared_it()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("Les Misérables");
        rig.Press(rig.ms.personrows[0].doit);
        var panel = rig.ms.sendcheck!;
        Assert.True(panel.IsVisible);
        // An SMS has no subject, so the field that the e-mail panel uses is hidden.
        Assert.False(panel.subject.IsVisible);
        // The leading 0 of 0612345678 is replaced by +33, the international form that the SMS job
        // must also carry.
        Assert.Equal("+33612345678", panel.tobesentto.Text);
        // The SMS uses short forms: the show's name is cut to "Les Mis", the room is "GS" and the
        // time has no seconds. The e-mails write all three in full.
        const string start = "Confirm. svp dispo Les Mis 21/03/2026 20:30 GS https://" + prodhost + "/index.php?r=";
        Assert.StartsWith(start, panel.tobesent.Text);
        // The rest of the message is the encrypted token, so no text may follow the link.
        Assert.True(vcloud.DecryptString2(panel.tobesent.Text![start.Length..], out var token));
        // The last two parts are the show's id and the member's id: show 40 and Max, who is 8.
        // Ana's link in the e-mail test ends in 9.
        Assert.Equal("USEROK*1*40*8", token);

        // A reload puts another show first before the send: the tick still goes to show 40.
        rig.ms.cloud.v_shows.Insert(0, new vcloud.v_show { id = 999, showname = "Ailleurs", status = Checklist.model1 });
        rig.Press(panel.sendbutton);
        rig.app.FramesUntil(() => !panel.IsVisible, what: "sent");
        var job = JsonDocument.Parse(Assert.Single(rig.sms.jobs).body).RootElement;
        Assert.Equal("+33612345678", job.GetProperty("receivers")[0].GetString());
        Assert.Equal(panel.tobesent.Text, job.GetProperty("message").GetString());
        Assert.Equal("LUMAVERT", job.GetProperty("sender").GetString());
        rig.Settle();
        Assert.Equal("2", Checklist.LastValue(Checklist.Read(rig.Stored(40))[0].history));
        // The show inserted at position 0 keeps its status, so the tick followed the show's id and
        // not its place in the list.
        Assert.Equal(Checklist.model1, rig.ms.cloud.v_shows[0].status);
    }

    [AvaloniaFact]
    public void A_person_rows_message_goes_to_the_member_named_after_a_reload_removed_an_earlier_account()
    {
        // The extra account is put first, so removing it later moves the other users up by one. A
        // row that remembered a position instead of an id would then reach the wrong member.
        using var rig = new ChecklistRig(more: d => d.users.Insert(0, new VenueUser { id = 5, owner = 1, firstname = "Zoé", lastname = "Ancienne", phone = "0699999999" }));
        rig.OpenChecklist("Les Misérables");
        var max = rig.ms.personrows[0];
        Assert.StartsWith("Max ", max.title.Text);
        rig.venue.Write(d => d.users.RemoveAll(u => u.id == 5));
        rig.Reload();
        Assert.True(rig.ms.editstat!.IsVisible);

        // max is the row fetched before the reload, and the message must still go to the person it
        // names.
        rig.Press(max.doit);
        var panel = rig.ms.sendcheck!;
        Assert.Equal("+33612345678", panel.tobesentto.Text);
        var text = panel.tobesent.Text!;
        // The 3 skips "?r=" itself, so that just the token is decrypted.
        Assert.True(vcloud.DecryptString2(text[(text.IndexOf("?r=", StringComparison.Ordinal) + 3)..], out var token));
        Assert.Equal("USEROK*1*40*8", token);
        rig.Press(panel.sendbutton);
        rig.app.FramesUntil(() => !panel.IsVisible, what: "sent");
        Assert.Equal("+33612345678", JsonDocument.Parse(Assert.Single(rig.sms.jobs).body).RootElement.GetProperty("receivers")[0].GetString());
        rig.Settle();
        // Max is the first person of step 1: his bit is 1.
        Assert.Equal("2", Checklist.LastValue(Checklist.Read(rig.Stored(40))[0].history));

        // A member whose account went meanwhile gets no message, and is told so.
        rig.OpenChecklist("Les Misérables");
        var ana = rig.ms.personrows[1];
        // User 9 is Ana, whose row stays on screen after her account has gone.
        rig.venue.Write(d => d.users.RemoveAll(u => u.id == 9));
        rig.Reload();
        rig.Press(ana.doit);
        Assert.False(panel.IsVisible);
        Assert.Equal(refstatitem2.usergone, rig.msn.dlg.errdlgtxt.Text);
    }

    [AvaloniaFact]
    public void An_SMS_the_API_refuses_marks_nothing_and_says_so()
    {
        using var rig = new ChecklistRig();
        // Answers the SMS requests with a refusal, so the send fails by the service's reply and
        // not by a missing connection.
        rig.sms.responder = ctx =>
        {
            ctx.Response.StatusCode = 403;
            return ctx.Response.WriteAsync("{\"message\":\"Invalid signature\"}");
        };
        rig.OpenChecklist("Les Misérables");
        rig.Press(rig.ms.personrows[0].doit);
        var panel = rig.ms.sendcheck!;
        rig.Press(panel.sendbutton);
        rig.app.FramesUntil(() => panel.sendproblem.IsVisible, what: "failure told");
        Assert.Equal(mainstats.smsfailed, panel.sendproblem.Text);
        // The failure is told twice, in the panel and in the dashboard's own box, and the second
        // is waited for separately.
        rig.app.FramesUntil(() => rig.msn.dlg.isopen, what: "dashboard's SMS box");
        Assert.Equal("Erreur lors de l'envoi d'un sms ProtocolError", rig.msn.dlg.errdlgtxt.Text);
        Assert.Equal(Checklist.model1, rig.Stored(40));
    }

    [AvaloniaFact]
    public void The_availability_emails_name_the_show_and_link_to_the_back_end()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("Les Misérables");
        var ms = rig.ms;
        // ondoit takes a position in the current user list, so Ana's id 9 is converted first.
        var user = rig.ms.cloud.getuserposfromid(9);
        string Link(string body)
        {
            var at = body.IndexOf("?r=", StringComparison.Ordinal) + 3;
            // The link stands in quotes at the very end of the mail, so ^1 drops the closing
            // quote, which is not part of the token.
            Assert.True(vcloud.DecryptString2(body[at..^1], out var token));
            return token;
        }
        const string where = "Les Misérables Date et heure: samedi 21 mars 2026 20:30 Lieu: Grande salle";
        // The action text passed in selects the mail: the availability constant gives the plain
        // request here, and the quote constant below gives the one that also asks for a quote.
        ms.ondoit(0, 0, 1, user, mainstats.mailavailability + " ana@theatre.fr", 0, "3");
        Assert.Equal("Bonjour Ana. Merci de confirmer votre disponibilité en cliquant sur le lien pour " + where + "Le lien: \"https://" + prodhost + "/v_/_vxyz2.php?r=",
            ms.tobesent!.Text![..ms.tobesent.Text!.IndexOf("?r=", StringComparison.Ordinal)] + "?r=");
        Assert.Equal("USEROK*1*40*9", Link(ms.tobesent.Text));
        Assert.Equal("Demande de disponibilité", ms.emailsubject);
        ms.ondoit(0, 0, 1, user, mainstats.mailquote + " ana@theatre.fr", 0, "0");
        Assert.StartsWith("Bonjour Ana. Merci de nous envoyer un devis et de confirmer votre disponibilité en cliquant sur le lien pour " + where + " Le lien:  \"https://", ms.tobesent.Text);
        Assert.Equal("Demande de disponibilité et de devis", ms.emailsubject);
        Assert.Equal("ana@theatre.fr", ms.tobesentto!.Text);
    }

    // A member's share: pay mode "0" on the share less deductions, "5" on the total less 100 % rights.
    public static TheoryData<int, double, double, string> PersonShares => new()
    {
        { 0, 10, 0, "A facturer HT: 27,00x20%=5,40€\n" },
        { 1, 10, 8, "Montant des droits : 60,00€ (total ht) x 8,00% =4,80\nPart comédiens : 30,00€ (50% total ht)-4,80€ =25,20€\nA facturer HT (%20,00) : 5,04€\n" },
        // A rate beyond any amount counts as none instead of overflowing.
        { 1, 10, 1e30, "Montant des droits : 60,00€ (total ht) x 0,00% =0,00\nPart comédiens : 30,00€ (50% total ht)-0,00€ =30,00€\nA facturer HT (%20,00) : 6,00€\n" },
    };

    /// <summary>
    /// Seats of 2 x 24 + 2 x 12 make 72 with tax and 60 without. Mode 0 takes off 10 % rights and
    /// halves the rest: 54 / 2 = 27. Mode 1 halves first and then takes off the full rights: 30 -
    /// 4.80 = 25.20. A 10 % pay on the whole is shown as 20 % of the half, hence 5.40 and 5.04.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(PersonShares))]
    public void A_members_statistics_end_with_the_share_of_their_pay_mode(int mode, double prc, double dauteur, string end)
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("L'Avare");
        var show = rig.ms.cloud.v_shows.Single(s => s.id == 41);
        // A rate of 0 in the data keeps the show's own 10 %, which the first case relies on.
        if (dauteur > 0) show.dauteur = dauteur;
        // Sets the screen's loaded copy directly, since this calculation is called without a new
        // read from the back-end. The list holds two seats of each price.
        rig.ms.cloud.v_reserves = [new vcloud.v_reserve { id = 501, showid = 41, types = "0;0;1;1", printed = "1;2;3;4" }];
        var text = rig.ms.getstatforoneperson(prc, 0, mode);
        Assert.EndsWith(end, text);
        Assert.StartsWith("\n2 Ticket(s) Plein 24€ Tva 20%", text);
        // A pay mode without a share gives an empty text, with no figures at all.
        Assert.Equal("", rig.ms.getstatforoneperson(prc, 0, 2));
    }

    [AvaloniaFact]
    public void A_save_the_back_end_refuses_is_told_and_the_editor_shows_what_it_holds()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("L'Avare");
        rig.host.commands.Register("SETSHOWSTAT", (_, _) => "*ERR*base occupée");
        rig.Press(rig.ms.statrows[3].stat);
        rig.app.FramesUntil(() => rig.msn.dlg.isopen, what: "error box");
        Assert.StartsWith(StatusSave.failedtext + " (*ERR*base occupée)", rig.msn.dlg.errdlgtxt.Text);
        // The result is -1 for a refused save and 1 for a stored one. The loaded copy and the tick
        // must both fall back to what the back-end holds.
        Assert.Equal(-1, rig.ms.setshowstatusresult);
        Assert.Equal(Checklist.model0, rig.ms.cloud.v_shows.Single(s => s.id == 41).status);
        Assert.False(rig.ms.statrows[3].stat.IsChecked);
    }

    [AvaloniaFact]
    public void Reset_asks_first_and_empties_the_checklist_and_a_refused_reset_is_told()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("L'Avare");
        var editor = rig.ms.editstat!;
        rig.Press(editor.resetbutton);
        Assert.Equal(mainstatsnewv2.resetquestion, rig.msn.dlg.okcanceldlgtxt.Text);
        rig.app.Click("okcancelcancel");
        Assert.True(editor.IsVisible);
        Assert.Equal(Checklist.model0, rig.Stored(41));

        rig.Press(editor.resetbutton);
        rig.app.Click("okcancelok");
        // The editor closes on the confirmation itself, before the save has been answered, so the
        // stored status is read after the wait below.
        Assert.False(editor.IsVisible);
        rig.app.FramesUntil(() => rig.msn.setshowstatusresult == 1, what: "reset saved");
        // A reset stores an empty text, not an unticked model. That is why the tile then says "non
        // défini" and opening it brings the model chooser back.
        Assert.Equal("", rig.Stored(41));
        rig.Reload();
        Assert.Equal("non défini", rig.Tile("L'Avare").typestatus.Text);
        rig.OpenChecklist("L'Avare");
        Assert.True(rig.ms.chooser!.IsVisible);
        rig.Press(rig.ms.chooser.closebutton);
        rig.Loaded();

        rig.OpenChecklist("Les Misérables");
        // Registered after the first reset, so that one is stored and just this second one is
        // refused.
        rig.host.commands.Register("SETSHOWSTAT", (_, _) => "*ERR*base occupée");
        rig.Press(rig.ms.editstat!.resetbutton);
        rig.app.Click("okcancelok");
        // Waits for the error box itself, because the question asked before it belongs to the same
        // dlg object.
        rig.app.FramesUntil(() => rig.msn.dlg.errdlg.IsVisible, what: "error box");
        Assert.StartsWith(StatusSave.failedtext, rig.msn.dlg.errdlgtxt.Text);
        Assert.Equal(Checklist.model1, rig.Stored(40));
    }

    [AvaloniaFact]
    public void Saves_of_the_editor_and_the_reset_each_get_their_own_reply()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("L'Avare");
        // Keeps the replies to this command back until Release, so the first save is still open
        // when the reset is asked for.
        rig.host.server.Hold("SETSHOWSTAT");
        rig.ms.oneditstattoggle(0, 0, true);
        // A value other than 0 means that channel 4 is busy, so the reset below is certain to meet
        // a save in progress.
        rig.app.FramesUntil(() => rig.ms.cloud.ingr4 != 0, what: "tick on channel 4");
        // The reset waits for the channel while the tick's reply is held.
        rig.msn.onresetstatus();
        // Gives the answer to the question directly instead of pressing the button of the box.
        rig.msn.deletestatusdlgresult(dlgbox.confirmed);
        // These frames give a reset that did not wait the time to disturb the pending save before
        // its reply is released.
        rig.app.Frame(5);
        rig.host.server.Release("SETSHOWSTAT");
        // The editor and the dashboard keep separate results, so both must reach 1; a reply taken
        // by the wrong one would leave the other waiting.
        rig.app.FramesUntil(() => rig.ms.setshowstatusresult == 1 && rig.msn.setshowstatusresult == 1, what: "both saved");
        // Two requests went, in order: the tick, then the reset.
        var saves = rig.host.server.requests.Where(r => r.word == "SETSHOWSTAT").ToList();
        Assert.Equal(2, saves.Count);
        // Empty shows that the reset was stored last. In the other order the tick's text would be
        // left in the record.
        Assert.Equal("", rig.Stored(41));
    }

    [AvaloniaFact]
    public void Closing_asks_first_and_a_closing_the_back_end_refuses_is_told()
    {
        using var rig = new ChecklistRig();
        var avare = rig.Tile("L'Avare");
        // L'Avare was played on 9 March, before the rig's current day of 11 March, so it can be
        // closed. Les Misérables is on the 21st and gets no button.
        Assert.True(avare.view.closebutton.IsVisible);
        Assert.False(rig.Tile("Les Misérables").view.closebutton.IsVisible);
        rig.Press(avare.view.closebutton);
        Assert.StartsWith("Voulez-vous vraiment clôturer le spectacle L'Avare GS 09/03/2026", rig.msn.dlg.okcanceldlgtxt.Text);
        rig.app.Click("okcancelcancel");
        rig.app.Frame(3);
        Assert.DoesNotContain(rig.host.server.requests, r => r.word == "CLOSESHOW");

        rig.host.commands.Register("CLOSESHOW", (_, _) => "*ERR*droits insuffisants");
        rig.Press(avare.view.closebutton);
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => rig.msn.dlg.errdlg.IsVisible, what: "error box");
        Assert.Equal(mainstats.closefailed + " (*ERR*droits insuffisants).", rig.msn.dlg.errdlgtxt.Text);
        Assert.Equal(-1, rig.ms.closeshowresult);
        // A refused closing also asks for a reload, so the tiles go back to what the back-end
        // holds.
        Assert.True(statshandoff.pleaserefresh);
        rig.app.Click("errok");

        // Puts the venue's own handlers back in place of the refusal, so the next closing is
        // really written.
        rig.venue.AttachTo(rig.host.server);
        rig.Loaded();
        rig.Press(rig.Tile("L'Avare").view.closebutton);
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => rig.ms.closeshowresult == 1, what: "closed");
        // The closing time has its default value as long as the show is open.
        Assert.NotEqual(default, rig.venue.Read(d => d.shows.Single(s => s.id == 41).closed));
        rig.Loaded();
        Assert.False(rig.Tile("L'Avare").view.closebutton.IsVisible);
    }

    // An unreadable answer says nothing of the write: the back-end is read before "done" or "failed".
    [AvaloniaTheory]
    [InlineData("SETSHOWSTAT", false)]
    [InlineData("SETSHOWSTAT", true)]
    [InlineData("CLOSESHOW", false)]
    [InlineData("CLOSESHOW", true)]
    public void A_save_or_closing_whose_reply_is_unreadable_is_done_only_when_the_back_end_holds_it(string word, bool stored)
    {
        using var rig = new ChecklistRig();
        // When nothing is to be stored, the handler answers success without writing. The reply is
        // garbled in both cases, so the screen cannot tell them apart without reading the shows
        // again.
        if (!stored) rig.host.commands.Register(word, (_, _) => "*OKI*");
        rig.host.server.SetFault(word, BackendFault.Garbage());
        var checklist = word == "SETSHOWSTAT";
        if (checklist)
        {
            rig.OpenChecklist("L'Avare");
            rig.Press(rig.ms.statrows[3].stat);
        }
        else
        {
            rig.Press(rig.Tile("L'Avare").view.closebutton);
            rig.app.Click("okcancelok");
        }
        // The two actions report through different fields, so the checks below go through this one
        // function.
        int Result() => checklist ? rig.ms.setshowstatusresult : rig.ms.closeshowresult;
        // Counted after the press, so that the reads made while loading are not taken for the one
        // that checks the outcome.
        var reads = rig.host.server.requests.Count(r => r.word == "GETSHOWS6");
        // Success is accepted once channel 4 and the current request are both idle again; stopping
        // at the result alone could leave the read still running.
        rig.app.FramesUntil(() => rig.msn.dlg.errdlg.IsVisible || (Result() == 1 && rig.ms.cloud.ingr4 == 0 && rig.ms.cloud.currequest == 0),
            what: "the outcome shown");

        // The write must go out once: an unreadable answer leads to a read and not to a second
        // write.
        Assert.Single(rig.host.server.requests, r => r.word == word);
        Assert.True(rig.host.server.requests.Count(r => r.word == "GETSHOWS6") > reads, "read back");
        Assert.Equal(stored ? 1 : -1, Result());
        Assert.Equal(!stored, rig.msn.dlg.errdlg.IsVisible);
        if (!stored) Assert.StartsWith(checklist ? StatusSave.failedtext : mainstats.closefailed, rig.msn.dlg.errdlgtxt.Text);
        // For the checklist, stored means that the record differs from the untouched model0; for
        // the closing it means that a closing time is set.
        if (checklist) Assert.Equal(stored, rig.Stored(41) != Checklist.model0);
        else Assert.Equal(stored, rig.venue.Read(d => d.shows.Single(s => s.id == 41).closed) != default);
    }

    [AvaloniaFact]
    public void The_open_button_hands_the_show_to_the_reservations_screen()
    {
        using var rig = new ChecklistRig();
        var below = rig.app.screens.top;
        rig.Press(rig.Tile("Les Misérables").view.openbutton);
        Assert.NotSame(below, rig.app.screens.top);
        Assert.Equal(mainstats.reservationsscreen, rig.app.screens.top!.number);
        // The show's id passes through a static field, and -1 shows that it no longer waits there,
        // so a later visit to the screen would not open the same show again.
        Assert.Equal(-1, statshandoff.editshowid);
        var mr = rig.app.screens.top.Find<Kestrivalon.BoxOffice.Reservations.mainresrvations>()!;
        // The editor opens some frames after the screen change, so the selected show is read once
        // its view is visible.
        rig.app.FramesUntil(() => mr.showprops?.view.IsVisible == true, what: "show editor open");
        Assert.Equal(40, mr.selectedshow!.id);
    }
}
