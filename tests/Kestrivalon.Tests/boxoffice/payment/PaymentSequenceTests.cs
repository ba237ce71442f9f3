/*
 * Follows payments, refunds and reprints from the cashier's click to what leaves the device:
 * requests to the back-end, bytes to the printer, mail to the SMTP server. A payment asks for
 * numbers with ADDTICKET, writes the journal with ADDJ, prints, then stores itself with PAY; tests
 * that make one of these requests fail show which later steps are dropped or reversed. A test
 * opens the panel through the bench, presses buttons, usually calls Settle to wait for the last
 * answer, and compares the recorded traffic. PayAll holds the common clicks and Head builds the
 * expected ticket bytes.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Tests.BoxOffice.Printing;
using Kestrivalon.Tests.Core.Messaging;
using Kestrivalon.Wire.Fields;
using MimeKit;

namespace Kestrivalon.Tests.BoxOffice.Payment;

public sealed class PaymentSequenceTests
{
    /// <summary>
    /// The instant of PaymentBench.clock as the payment history writes it; frenchstamp is the same
    /// instant as the scan marks write it. Both must change with the bench clock.
    /// </summary>
    private const string stamp = "2025-03-14 19:42:05";
    private const string frenchstamp = "14/03/2025 19:42:05";
    /// <summary>
    /// Printed under the room's name on a ticket and repeated as the last readable field of an
    /// e-ticket link.
    /// </summary>
    private const string roominfo = "Café-théâtre des Tanneurs - Grande salle";

    /// <summary>
    /// The bytes expected after the QR code. PrintedTicket splits a print into head, payload and
    /// tail, so this part is compared apart from the text.
    /// </summary>
    private static readonly byte[] tail = [0x1B, 0x61, 0x30, 0x0A, 0x0A, 0x0A, 0x0A, 0x0A, 0x0A, 0x1D, 0x56, 0x31, 0x0A];

    // The printer's letter map, written out again here.
    private static byte[] Mapped(string s) => s.Select(c => c switch
    {
        'à' => (byte)0x85,
        'ç' => (byte)0x87,
        'è' => (byte)0x8A,
        'é' => (byte)0x82,
        'ê' => (byte)0x88,
        'î' => (byte)0x8C,
        'ô' => (byte)0x93,
        '\n' => (byte)'\n',
        >= ' ' and <= '~' or >= '\u00A0' and <= '\u00FF' => (byte)c,
        _ => (byte)'?',
    }).ToArray();

    /// <summary>A ticket up to its QR code, as the layout gives it, for room 1.</summary>
    private static byte[] Head(string tariff, string show, string dt, int number, string reference, string price, bool scanned = false)
    {
        // Built in the order the printer receives it, since the tests compare whole arrays: a
        // single byte added, dropped or moved in the layout fails them.
        var b = new List<byte>();
        b.AddRange([0x1B, 0x61, 0x31]);
        b.AddRange([0x1D, 0x28, 0x4C, 0x06, 0x00, 0x30, 0x45, 0x20, 0x20, 0x01, 0x01]);
        b.Add(0x0A);
        b.AddRange([0x1D, 0x21, 0x11]);
        // Texts pass through Mapped: letters in its table get the byte given there, other
        // printable characters up to U+00FF keep their code, and the rest become a question mark.
        // The î of "Dîner spectacle" is thus expected as 0x8C.
        b.AddRange(Mapped(tariff + "\n"));
        b.AddRange([0x1D, 0x21, 0x00]);
        b.AddRange([0x0A, 0x0A]);
        // The room's name is written in here, which is why the helper serves room 1 alone.
        b.AddRange(Mapped(show + "\n" + dt + "\nGrande salle\n" + roominfo + "\n"));
        b.AddRange([0x1B, 0x61, 0x30]);
        b.Add(0x0A);
        // Leading spaces bring each of the three labels to 16 characters, so their colons stand in
        // one column.
        b.AddRange(Mapped("   Ticket numéro : " + number + "\n"));
        // The reference is the reservation's id and the ticket's place in it, as in 1.003; it does
        // not depend on the ticket number printed above.
        b.AddRange(Mapped("     Réservation : " + reference + "\n"));
        b.AddRange(Mapped("            Prix : " + price + " euros\n"));
        if (scanned)
        {
            // The banner uses the same byte sequences as the tariff line before and after its
            // text, and comes after the price, so the lines above it are the same with or without
            // the option.
            b.AddRange([0x1B, 0x61, 0x31, 0x1D, 0x21, 0x11, 0x0A]);
            b.AddRange(Mapped("*** scanné ***\n"));
            b.AddRange([0x1D, 0x21, 0x00, 0x1B, 0x61, 0x30]);
        }
        return b.ToArray();
    }

    /// <summary>
    /// The date comes from the loaded show and is formatted once here, because the journal entry
    /// and the printed ticket must both show this text.
    /// </summary>
    private static string ShowDate(PaymentBench b, int showid) =>
        FieldWriter.FrenchDate(b.cloud.v_shows[b.cloud.getshowposfromid(showid)].dt);

    /// <summary>
    /// Needs the panel open on a reservation with something to pay. The rest button gives the whole
    /// amount to one method, so the total matches and the button comes on. Settle returns when the
    /// panel is idle, which also happens after a refused request, so callers check the outcome
    /// themselves.
    /// </summary>
    private static void PayAll(PaymentBench b, string method)
    {
        b.Press(b.pap.view.selallbutton);
        b.Press(b.Method(method).restebutton);
        Assert.True(b.pap.payandprintbutton.IsEnabled);
        b.Press(b.pap.printandpaybutton);
        b.Settle();
    }

    [AvaloniaFact]
    public void Paying_numbers_the_tickets_writes_the_journal_prints_each_ticket_and_stores_the_payment()
    {
        using var b = new PaymentBench();
        b.Open(1);
        b.app.Capture("printandpay-open");
        Assert.Equal("Réservation de Jeanne Dupont", b.pap.subtitle.Text);
        Assert.Equal("Table près de la scène", b.pap.comment.Text);
        Assert.Equal(["22,00\nPlein tarif", "22,00\nPlein tarif", "18,00\nDîner spectacle"], b.pap.rows.Select(r => r.infos.Text));
        // Nothing is chosen yet, and choosing tickets is not enough either, as the same check
        // shows further on: the methods must also cover the amount.
        Assert.False(b.pap.payandprintbutton.IsEnabled);

        b.Press(b.pap.view.selallbutton);
        Assert.Equal("à encaisser (3 tickets) :", b.pap.tobepaydtext.Text);
        Assert.Equal("62,00", b.pap.tobepaid.Text);
        Assert.False(b.pap.payandprintbutton.IsEnabled);
        b.Press(b.Method("Espèces").restebutton);
        Assert.Equal("62,00", b.Method("Espèces").amount.Text);
        Assert.Equal("0,00", b.pap.resteif.Text);
        b.app.Capture("printandpay-ready");
        b.Press(b.pap.printandpaybutton);
        b.Settle();

        // The venue's next numbers were 1005 to 1007.
        Assert.Equal(["ADDTICKET*2*1*3"], b.Sent("ADDTICKET"));
        var dt = ShowDate(b, 1);
        // Amounts are split by tax rate. The two 22,00 tickets at 2,10 % give 44 / 1.021 = 43,10
        // net and 0,90 tax; the 18,00 dinner at 10 % gives 16,36 and 1,64. The four parts add up
        // to the 62,00 that follows.
        Assert.Equal(
            ["ADDJ*0*1**2*43,10;16,36*2,10;10,00*0,90;1,64*62,00*tickets:1005,1006,1007*62euros Espèces*Le Bon Mot;" + dt
             + ";salle:Grande salle;id res:1*paiement ticket(s)"],
            b.Sent("ADDJ"));
        // The payment entry reads 62 euros, method 1, the clock's time, user 2 and an empty last
        // field. Then come the ticket numbers in slot order and the show's id.
        Assert.Equal(["PAY*1*2*1*62$1$" + stamp + "$2$*1005;1006;1007*1"], b.Sent("PAY"));
        Assert.Empty(b.Sent("SCAN"));

        // Each ticket is printed over a connection of its own, so link k holds ticket k and three
        // connections are counted.
        var tickets = Enumerable.Range(0, 3).Select(k => new PrintedTicket(b.printer.Link(k))).ToList();
        Assert.Equal(3, b.printer.accepted);
        Assert.Equal(Head("Plein tarif", "Le Bon Mot", dt, 1005, "1.001", "22,00"), tickets[0].head);
        Assert.Equal(Head("Plein tarif", "Le Bon Mot", dt, 1006, "1.002", "22,00"), tickets[1].head);
        Assert.Equal(Head("Dîner spectacle", "Le Bon Mot", dt, 1007, "1.003", "18,00"), tickets[2].head);
        // The payload ends with the reservation's id and the ticket's place, not with the serial
        // number, so a reprint gives the same code again.
        Assert.Equal(["BT21.001", "BT21.002", "BT21.003"], tickets.Select(t => t.Payload()));
        Assert.All(tickets, t => Assert.Equal(tail, t.tail));

        // The cache, the rows and the venue all hold the payment now.
        Assert.Equal("1005;1006;1007", b.reserve.printed);
        Assert.Equal("62$1$" + stamp + "$2$", b.reserve.tpayd);
        // Read from the venue's own data and not through the client, to show that the back-end
        // stored what the cache shows.
        Assert.Equal("1005;1006;1007", b.venue.Read(d => d.reserves.Single(r => r.id == 1).printed));
        // The rows are refreshed by later frames, so they are read only after some have run.
        b.app.Frame(2);
        Assert.All(b.pap.rows, r => Assert.True(r.printed));
        Assert.Equal(["1005", "1006", "1007"], b.pap.rows.Select(r => r.ticketserialnumber.Text));
        // The amounts are emptied once the payment is stored, so they cannot count towards a next
        // one; after a failed PAY they are kept instead.
        Assert.All(b.pap.pmrows, m => Assert.Equal("", m.amount.Text));
        Assert.Equal("***62 euros, Espèces, " + stamp + ", caisse@tanneurs.test ", b.pap.paymenthistorictxt.Text);
        Assert.Equal("62,00", b.pap.alreadypaid.Text);
        Assert.False(b.pap.editresa.IsVisible);
        Assert.True(b.pap.reprintbutton.IsVisible);
        Assert.False(b.pap.payandprintbutton.IsEnabled);
        // A stored payment leaves the panel open, whereas a refund or a reprint that succeeds
        // closes it.
        Assert.True(b.pap.isshown);
        Assert.False(b.pap.pendingtransaction);
        b.app.Capture("printandpay-paid");
    }

    [AvaloniaFact]
    public void Tickets_paid_later_on_the_other_slots_carry_their_own_positions()
    {
        using var b = new PaymentBench(d =>
        {
            // The first slot already has number 990 and its 22 euros in the history; a 0 marks a
            // slot with no ticket number yet.
            var r = d.reserves.Single(x => x.id == 1);
            r.printed = "990;0;0";
            r.tpayd = "22$1$2025-03-01 10:00:00$2$";
        });
        b.Open(1);
        Assert.True(b.Row(1).printed);
        b.Press(b.pap.view.selallbutton);
        // The printed ticket is chosen for a reprint, not for payment.
        Assert.False(b.Row(1).selected.IsChecked);
        Assert.False(b.Row(1).selected.IsEnabled);
        Assert.Equal("à encaisser (2 tickets) :", b.pap.tobepaydtext.Text);
        b.Press(b.Method("Carte bancaire").restebutton);
        b.Press(b.pap.printandpaybutton);
        b.Settle();

        // The earlier payment stays in front and the new one, 22 + 18 = 40 by method 2, is
        // appended. Number 990 keeps its slot and the new numbers fill the two zeros.
        Assert.Equal(["PAY*1*2*1*22$1$2025-03-01 10:00:00$2$;40$2$" + stamp + "$2$*990;1005;1006*1"], b.Sent("PAY"));
        var tickets = Enumerable.Range(0, 2).Select(k => new PrintedTicket(b.printer.Link(k))).ToList();
        // Places are counted over the whole reservation, so the first ticket printed now is .002
        // and not .001.
        Assert.Equal(["BT21.002", "BT21.003"], tickets.Select(t => t.Payload()));
        Assert.Equal(2, b.printer.accepted);
    }

    [AvaloniaFact]
    public void A_refund_writes_its_journal_entry_then_marks_the_ticket_refunded_and_closes()
    {
        using var b = new PaymentBench();
        // Hugo Moreau: a seat and a drink, both paid by card earlier.
        b.Open(2, refund: true);
        // Kept before the refund, because the request must send this history unchanged with the
        // new entry after it.
        var before = b.reserve.tpayd;
        Assert.False(b.pap.reprintbutton.IsVisible);
        Assert.All(b.pap.rows, r => Assert.False(r.selected.IsVisible));
        Assert.All(b.pap.rows, r => Assert.True(r.selectedafterprint.IsVisible));
        Assert.Equal(["1001", "1002"], b.pap.rows.Select(r => r.ticketserialnumber.Text));

        b.Press(b.Row(2).selectedafterprint);
        Assert.Equal("à rembourser (1 tickets) :", b.pap.toberefundtext.Text);
        Assert.Equal("4,50", b.pap.toberefund.Text);
        // A chosen ticket is not enough: an amount must be given back through a method. Typing 4,5
        // matches the 4,50 due.
        Assert.False(b.pap.refundbutton.IsEnabled);
        b.Type(b.Method("Carte bancaire"), "4,5");
        Assert.True(b.pap.refundbutton.IsEnabled);
        b.app.Capture("printandpay-refund");
        b.Press(b.pap.refundbutton);
        b.Settle();

        var dt = ShowDate(b, 1);
        // A refund is journaled with negative amounts and a positive rate: 4,50 at 20 % is 4,50 /
        // 1.2 = 3,75 net and 0,75 tax.
        Assert.Equal(
            ["ADDJ*0*1**2*-3,75*20,00*-0,75*-4,50*tickets:1002*-4,5euros Carte bancaire*Le Bon Mot;" + dt
             + ";salle:Grande salle;id res:2*remboursement ticket(s)"],
            b.Sent("ADDJ"));
        var tpaid = before + ";-4,5$2$" + stamp + "$2";
        // The refund marks follow the ticket slots: an empty first place for the seat that is
        // kept, then 1 for the drink.
        Assert.Equal(["REFUND*1*2*2*" + tpaid + "*;1*1"], b.Sent("REFUND"));
        Assert.Equal(";1", b.reserve.refunded);
        Assert.Equal(tpaid, b.reserve.tpayd);
        Assert.False(b.pap.isshown);
        // No ticket is printed for a refund, although the bench printer is on.
        Assert.Equal(0, b.printer.accepted);

        // A second refund starts from the history that holds the first.
        b.Open(2, refund: true);
        Assert.False(b.Row(2).selectedafterprint.IsVisible);
        b.Press(b.Row(1).selectedafterprint);
        b.Press(b.Method("Espèces").restebutton);
        b.Press(b.pap.refundbutton);
        b.Settle();
        // Both refunds now stand in the history in the order they were made, and the marks have
        // become 1;1. Index 1 is the second REFUND sent.
        Assert.Equal("REFUND*1*2*2*" + tpaid + ";-22$1$" + stamp + "$2*1;1*1", b.Sent("REFUND")[1]);
    }

    [AvaloniaFact]
    public void A_reprint_with_the_scanned_option_prints_the_banner_and_keeps_a_first_scan_mark()
    {
        // The first slot already carries a scan mark by 7 and the second has none, so the two
        // cases are met in one reprint.
        using var b = new PaymentBench(d => d.reserves.Single(r => r.id == 2).scanned = "7$01/03/2025 20:00:00");
        b.Open(2);
        Assert.False(b.pap.scanned.IsVisible);
        b.Press(b.pap.view.selallbutton);
        Assert.True(b.pap.reprintbutton.IsEnabled);
        // The scanned option is hidden until tickets are chosen, so it has to be on screen before
        // it can be pressed.
        b.app.Frame();
        b.Press(b.pap.scanned);
        b.Press(b.pap.reprintbutton);
        b.Settle();

        var dt = ShowDate(b, 1);
        var tickets = Enumerable.Range(0, 2).Select(k => new PrintedTicket(b.printer.Link(k))).ToList();
        Assert.Equal(Head("Plein tarif", "Le Bon Mot", dt, 1001, "2.001", "22,00", scanned: true), tickets[0].head);
        Assert.Equal(Head("Boisson", "Le Bon Mot", dt, 1002, "2.002", "4,50", scanned: true), tickets[1].head);
        Assert.Equal(["BT22.001", "BT22.002"], tickets.Select(t => t.Payload()));
        // The earlier mark is sent back as it was, and the second slot gets user 2 with the
        // clock's time. Overwriting the first would lose when that ticket was really scanned.
        Assert.Equal(["SCAN*1*2*2*7$01/03/2025 20:00:00;2$" + frenchstamp + "*1"], b.Sent("SCAN"));
        // A reprint moves no money and changes no ticket number.
        Assert.Empty(b.Sent("ADDTICKET"));
        Assert.Empty(b.Sent("ADDJ"));
        Assert.Empty(b.Sent("PAY"));
        // With the tickets printed there is nothing left to do here, so the panel closes by
        // itself.
        Assert.False(b.pap.isshown);
    }

    [AvaloniaFact]
    public void With_the_email_option_no_ticket_is_printed_and_the_links_leave_once_the_payment_is_stored()
    {
        // The bench starts its SMTP server and writes the sender, account and signature settings
        // only when smtp is true.
        using var b = new PaymentBench(smtp: true);
        b.Open(1);
        b.Press(b.pap.toemail);
        PayAll(b, "Espèces");

        Assert.Single(b.Sent("PAY"));
        // The e-mail option replaces printing: the printer is on, yet no connection reaches it.
        Assert.Equal(0, b.printer.accepted);
        var got = Assert.Single(b.mail!.received);
        Assert.Equal(PaymentBench.smtpaccount, got.envelopefrom);
        Assert.Equal(["jeanne.dupont@exemple.test"], got.envelopeto);
        Assert.Equal("eTickets", got.message.Subject);
        var body = Assert.IsType<TextPart>(got.message.Body);
        Assert.Equal("text/html", body.ContentType.MimeType);
        // Line ends are made uniform, so the comparison does not depend on how the message was
        // encoded for transport.
        var html = body.Text.Replace("\r\n", "\n");
        Assert.StartsWith("<html><body><p>Bonjour,</p><p>Suite à votre achat, veuillez trouver ci-dessous un lien vers vos eTickets.</p>", html);
        Assert.EndsWith(">Lien vers eTickets </a></p><p>Merci</p>" + PaymentBench.signature, html);

        // The text between the first link's opening quote and the next quote is the whole address.
        var href = html.Split("<a href=\"")[1].Split('"')[0];
        var prefix = "https://" + new Uri(vcloud.ProductionEndpoint()).Authority + "/zv/xyz/etickets4.php?r=";
        Assert.StartsWith(prefix, href);
        // One link carries the three tickets: after unescaping, a dollar sign separates the
        // tickets and a star separates the fields of one.
        var entries = Uri.UnescapeDataString(href[prefix.Length..]).Split('$');
        var show = b.cloud.v_shows[b.cloud.getshowposfromid(1)].dt;
        var day = show.ToString("dd/MM/yyyy", System.Globalization.CultureInfo.InvariantCulture);
        for (var k = 0; k < 3; k++)
        {
            var f = entries[k].Split('*');
            var tariff = k < 2 ? "22,00 euros" : "18,00 euros";
            // The nine readable fields come first; the show's name is in capitals and the date and
            // time are separate fields.
            Assert.Equal(["LE BON MOT", day, "20:30", tariff, "S", "A", "1", $"{k + 1} KV 2", roominfo], f[..9]);
            // The tenth field is encrypted and decrypts to the payload that a printed ticket holds
            // in its QR code, so both kinds of ticket identify the same place.
            Assert.True(vcloud.DecryptString2(f[9], out var payload));
            Assert.Equal($"BT21.00{k + 1}", payload);
        }
        Assert.Equal(3, entries.Length);
    }

    [AvaloniaFact]
    public void A_ticket_mail_that_did_not_go_is_told_and_goes_again_only_once_confirmed()
    {
        using var b = new PaymentBench(smtp: true);
        // Kept so the working server can be put back later in the test; the bench resets the
        // options on disposal.
        var served = Email.options;
        // The mail server is unreachable: nothing listens on its port.
        var unreachable = new SmtpOptions { port = LoopbackSmtpServer.FreePort(), extraroots = served.extraroots, timeout = served.timeout };
        Email.options = unreachable;
        const string to = "jeanne.dupont@exemple.test";
        b.Open(1);
        b.Press(b.pap.toemail);
        PayAll(b, "Espèces");

        // The payment is stored even though its mail did not go: a mail failure does not undo it.
        Assert.Single(b.Sent("PAY"));
        Assert.Empty(b.mail!.received);
        Assert.Equal(printandpay.MailNotSent(to), b.dlg.errdlgtxt.Text);
        Assert.True(b.dlg.errdlg.IsVisible);
        // The box has to be closed first, since Press fails when something covers the control it
        // clicks.
        b.Press(b.app.Find<Button>("errok"));
        Assert.True(b.pap.view.mailline.IsEffectivelyVisible);
        // The message stays on a line of the panel after the box is gone, so the cashier can still
        // act on it.
        Assert.Equal(printandpay.MailNotSent(to), b.pap.view.mailfailed.Text);
        b.app.Capture("printandpay-mail-not-sent");

        // The send-again says the first may have gone; declined, nothing goes.
        b.Press(b.pap.view.resendmail);
        // A failed send does not prove that nothing arrived, so the cashier is asked before the
        // customer may get a second copy.
        Assert.Equal(printandpay.MailMaybeSent(to), b.dlg.okcanceldlgtxt.Text);
        b.Press(b.app.Find<Button>("okcancelcancel"));
        Assert.Empty(b.mail.received);
        Assert.True(b.pap.view.mailline.IsVisible);

        // The server is back: the same links go once, and the line goes.
        Email.options = served;
        b.Press(b.pap.view.resendmail);
        b.Press(b.app.Find<Button>("okcancelok"));
        // One mail in all: the declined attempt sent none and the confirmed one sent a single
        // message.
        var got = Assert.Single(b.mail.received);
        Assert.Equal([to], got.envelopeto);
        var html = Assert.IsType<TextPart>(got.message.Body).Text;
        var href = html.Split("<a href=\"")[1].Split('"')[0];
        // The second message must carry the three tickets of the payment, not a shorter selection.
        Assert.Equal(3, Uri.UnescapeDataString(href).Split('$').Length);
        Assert.Equal(printandpay.mailsentagain + to, b.dlg.okdlgtxt.Text);
        b.app.Frame();
        Assert.False(b.pap.view.mailline.IsVisible);
        // Sending again concerns the mail alone: still one PAY.
        Assert.Single(b.Sent("PAY"));

        // A reprint by e-mail that does not go keeps the panel open on its send-again line.
        b.Press(b.app.Find<Button>("okok"));
        Email.options = unreachable;
        // Row 1 is printed by now, so its reprint box is the one to press. The e-mail option
        // chosen at the start still applies, which makes this reprint a mail.
        b.Press(b.Row(1).selectedafterprint);
        b.Press(b.pap.reprintbutton);
        // A reprint that succeeds closes the panel, which would take the send-again line with it.
        Assert.True(b.pap.view.IsVisible);
        Assert.Equal(printandpay.MailNotSent(to), b.dlg.errdlgtxt.Text);
        b.app.Frame();
        Assert.True(b.pap.view.mailline.IsVisible);
        Assert.Single(b.mail.received);
    }

    [AvaloniaTheory]
    [InlineData(1, "127.0.0.1", false)]
    [InlineData(0, "", true)]
    [InlineData(0, "10.0.0.300", true)]
    public void Without_a_printer_the_payment_goes_on_and_the_tickets_keep_their_numbers(int mode, string address, bool logged)
    {
        using var b = new PaymentBench(printermode: mode);
        // Set after the bench is built, because its constructor writes the loopback address into
        // this setting.
        b.app.settings.SetString("printeripaddress", address);
        b.Open(1);
        PayAll(b, "Espèces");

        Assert.Equal(0, b.printer.accepted);
        Assert.Single(b.Sent("PAY"));
        // Printing is not a condition for the payment: the numbers are stored, so the tickets can
        // be reprinted later.
        Assert.Equal("1005;1006;1007", b.reserve.printed);
        Assert.Equal(logged, b.app.log.Contains("CLIENT SOCKET exception : "));
        // Each ticket tried a link of its own.
        if (logged) Assert.Equal(3, b.app.log.Recent().Count(l => l.Contains("CLIENT SOCKET exception : ")));
        // Printing turned off is a choice; a printer that cannot be reached is told to the cashier.
        Assert.Equal(logged, b.dlg.errdlg.IsVisible);
        if (logged) Assert.Equal(printandpay.NotPrinted(3, printandpay.notprintedafterpay), b.dlg.errdlgtxt.Text);
    }

    [AvaloniaFact]
    public void A_reprint_that_cannot_reach_the_printer_says_so_and_keeps_the_panel_open()
    {
        using var b = new PaymentBench();
        b.app.settings.SetString("printeripaddress", "10.0.0.300");
        // The tickets of reservation 2 are already numbered, so they are offered for a reprint and
        // not for payment.
        b.Open(2);
        b.Press(b.Row(1).selectedafterprint);
        b.Press(b.pap.reprintbutton);
        b.app.Frame(2);

        Assert.True(b.dlg.errdlg.IsVisible);
        Assert.Equal(printandpay.NotPrinted(1, printandpay.notprintedafterreprint), b.dlg.errdlgtxt.Text);
        // A reprint that reached the printer would have closed the panel; it stays open here so
        // the cashier can try again.
        Assert.True(b.pap.isshown);
    }

    [AvaloniaFact]
    public void Paying_with_the_scanned_option_marks_the_tickets_scanned_and_prints_the_banner()
    {
        using var b = new PaymentBench();
        b.Open(1);
        b.Press(b.pap.view.selallbutton);
        b.Press(b.Method("Espèces").restebutton);
        // Pressed after the tickets are chosen, since the option is not shown before.
        b.Press(b.pap.scanned);
        b.Press(b.pap.printandpaybutton);
        b.Settle();

        var dt = ShowDate(b, 1);
        var first = new PrintedTicket(b.printer.Link(0));
        Assert.Equal(Head("Plein tarif", "Le Bon Mot", dt, 1005, "1.001", "22,00", scanned: true), first.head);
        // A single request marks the three tickets, one entry per slot in order, each with user 2
        // and the clock's time.
        Assert.Equal(["SCAN*1*2*1*2$" + frenchstamp + ";2$" + frenchstamp + ";2$" + frenchstamp + "*1"], b.Sent("SCAN"));
    }

    /// <summary>
    /// In both cases the sum is exact: 32 - 10 = 22,00 for one ticket, and 5 - 0.5 = 4,50 for the
    /// drink refunded. The total alone would let them pass, so the sign of each method has to be
    /// checked.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(false, "Carte bancaire", "Espèces", "32", "-10")]
    [InlineData(true, "Espèces", "Carte bancaire", "5", "-0.5")]
    public void A_negative_method_amount_is_refused_before_anything_is_sent(bool refund, string negative, string other, string amount, string minus)
    {
        using var b = new PaymentBench();
        b.Open(refund ? 2 : 1, refund);
        if (refund) b.Press(b.Row(2).selectedafterprint);
        else
        {
            b.Press(b.Row(1).selected);
        }
        b.Type(b.Method(other), amount);
        b.Type(b.Method(negative), minus);
        // The total matches, so the button is there to press.
        var button = refund ? b.pap.refundbutton : b.pap.printandpaybutton;
        // An enabled button shows that the refusal below comes from the click and not from a total
        // that does not match.
        Assert.True(button.IsEnabled);
        b.Press(button);
        b.app.Frame(3);

        Assert.True(b.dlg.errdlg.IsVisible);
        Assert.Equal(printandpay.NegativeAmount(negative), b.dlg.errdlgtxt.Text);
        // The check comes before the first request, so no number is used up and no journal entry
        // needs reversing.
        Assert.Empty(b.Sent("ADDTICKET"));
        Assert.Empty(b.Sent("ADDJ"));
        Assert.Empty(b.Sent(refund ? "REFUND" : "PAY"));
        // Kept as typed, its point shown as the French comma.
        Assert.Equal(minus.Replace('.', ','), b.Method(negative).amount.Text);
    }

    [AvaloniaFact]
    public void An_invalid_address_with_the_email_option_stops_before_anything_is_sent()
    {
        // The address has an at sign but no dot in its domain.
        using var b = new PaymentBench(d => d.reserves.Single(r => r.id == 1).email = "jeanne.dupont@exemple");
        b.Open(1);
        b.Press(b.pap.toemail);
        b.Press(b.pap.view.selallbutton);
        b.Press(b.Method("Espèces").restebutton);
        b.Press(b.pap.printandpaybutton);
        b.app.Frame(3);

        Assert.True(b.dlg.errdlg.IsVisible);
        Assert.Equal(printandpay.invalidemail, b.dlg.errdlgtxt.Text);
        Assert.Empty(b.Sent("ADDTICKET"));
        // The cache is as unchanged as the back-end: no slot has received a number.
        Assert.Equal("0;0;0", b.reserve.printed);
    }

    [AvaloniaFact]
    public void When_PAY_fails_after_printing_the_journal_gets_one_cancellation_and_the_tickets_can_be_paid_again()
    {
        using var b = new PaymentBench();
        // The refusal is registered before the panel opens; the requests that precede PAY keep
        // their normal answers.
        b.host.commands.Register("PAY", (_, _) => "*ERR*base indisponible");
        b.Open(1);
        PayAll(b, "Espèces");

        // Printing comes before PAY, so the tickets are already out when it fails. That is why the
        // journal needs a reversing entry.
        Assert.Equal(3, b.printer.accepted);
        var journal = b.Sent("ADDJ");
        Assert.Equal(2, journal.Count);
        var dt = ShowDate(b, 1);
        // The cancellation repeats the first entry with its net amounts, taxes and total negated:
        // -43,10 - 16,36 - 0,90 - 1,64 = -62,00. The rates, ticket numbers and method text are
        // unchanged, so the two entries add up to zero.
        Assert.Equal(
            "ADDJ*0*1**2*-43,10;-16,36*2,10;10,00*-0,90;-1,64*-62,00*tickets:1005,1006,1007*62euros Espèces*Le Bon Mot;" + dt
            + ";salle:Grande salle;id res:1*remboursement paiement ticket(s) suite à une erreur de communcation avec le serveur pendant la création des tickets",
            journal[1]);
        // Both entries are in the venue's journal, found by the reservation's id at the end of
        // their show text.
        Assert.Equal(2, b.venue.Read(d => d.journal.Count(j => j.spectacle.EndsWith("id res:1", StringComparison.Ordinal))));
        Assert.True(b.dlg.errdlg.IsVisible);
        Assert.StartsWith(printandpay.payerrorprefix + "*ERR*", b.dlg.errdlgtxt.Text);
        Assert.Contains("base indisponible", b.dlg.errdlgtxt.Text);
        Assert.False(b.pap.pendingtransaction);
        Assert.True(b.app.log.Contains("onpayerr:"));

        // Still unpaid in the cache, and the rows may be paid again.
        Assert.Equal("0;0;0", b.reserve.printed);
        Assert.Equal("", b.reserve.tpayd);
        // Answers the error box through its handler; the frames after it let the rows come back as
        // payable.
        b.dlg.onerrresult(3);
        b.app.Frame(2);
        Assert.All(b.pap.rows, r => Assert.False(r.printed));
        Assert.All(b.pap.rows, r => Assert.True(r.selected.IsEnabled));
        b.Press(b.pap.view.selallbutton);
        // The amount was kept through the failure, so choosing the tickets again is enough to
        // match it without typing.
        Assert.Equal("62,00", b.Method("Espèces").amount.Text);
        Assert.True(b.pap.payandprintbutton.IsEnabled);
    }

    /// <summary>
    /// An error reply gives the server error message. A success reply with no number, or with 0,
    /// cannot number a ticket and gives the unreadable message instead. In the three cases the
    /// sequence ends at its first request.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("*ERR*plus de numéros", printandpay.addticketerrorprefix)]
    [InlineData("*OKI*", printandpay.addticketunreadable)]
    [InlineData("*OKI*0", printandpay.addticketunreadable)]
    public void Without_ticket_numbers_nothing_is_journaled_or_printed(string reply, string message)
    {
        using var b = new PaymentBench();
        b.host.commands.Register("ADDTICKET", (_, _) => reply);
        b.Open(1);
        PayAll(b, "Espèces");

        Assert.Single(b.Sent("ADDTICKET"));
        Assert.Empty(b.Sent("ADDJ"));
        Assert.Empty(b.Sent("PAY"));
        Assert.Equal(0, b.printer.accepted);
        Assert.StartsWith(message, b.dlg.errdlgtxt.Text);
        Assert.All(b.pap.rows, r => Assert.False(r.printed));
        // The panel takes the next try.
        b.dlg.onerrresult(3);
        b.app.Frame(2);
        // Tickets and amounts are kept, so the button comes on again without a new choice.
        Assert.True(b.pap.payandprintbutton.IsEnabled);
    }

    [AvaloniaFact]
    public void A_refused_refund_keeps_the_reservation_as_it_was_and_the_panel_open()
    {
        using var b = new PaymentBench();
        b.host.commands.Register("REFUND", (_, _) => "*ERR*verrouillé");
        b.Open(2, refund: true);
        // Both fields are copied as a pair, so one comparison at the end shows that neither moved.
        var before = (b.reserve.tpayd, b.reserve.refunded);
        b.Press(b.Row(1).selectedafterprint);
        b.Press(b.Method("Espèces").restebutton);
        b.Press(b.pap.refundbutton);
        b.Settle();

        // The journal entry goes out before REFUND and remains the only one: unlike a failed PAY,
        // a refused refund sends no second entry.
        Assert.Single(b.Sent("ADDJ"));
        Assert.Single(b.Sent("REFUND"));
        Assert.StartsWith(printandpay.refunderrorprefix, b.dlg.errdlgtxt.Text);
        Assert.Contains("verrouillé", b.dlg.errdlgtxt.Text);
        Assert.True(b.app.log.Contains("onrefunderr:"));
        Assert.Equal(before, (b.reserve.tpayd, b.reserve.refunded));
        Assert.True(b.pap.isshown);
    }

    [AvaloniaFact]
    public void A_refused_journal_entry_prints_nothing_and_says_so()
    {
        using var b = new PaymentBench();
        b.host.commands.Register("ADDJ", (_, _) => "*ERR*journal plein");
        b.Open(1);
        PayAll(b, "Espèces");

        // ADDJ is tried once, and its refusal stops what comes after it: no ticket is printed and
        // no payment is sent.
        Assert.Single(b.Sent("ADDJ"));
        Assert.Empty(b.Sent("PAY"));
        Assert.Equal(0, b.printer.accepted);
        Assert.StartsWith(printandpay.addjournalerrorprefix, b.dlg.errdlgtxt.Text);
        Assert.Contains("journal plein", b.dlg.errdlgtxt.Text);
        Assert.True(b.app.log.Contains("onaddtempjournalerr:"));
        Assert.All(b.pap.rows, r => Assert.False(r.printed));
        Assert.False(b.pap.pendingtransaction);
    }

    [AvaloniaFact]
    public void Free_tickets_of_a_show_whose_name_holds_a_star_are_issued_and_journaled()
    {
        using var b = new PaymentBench(d =>
        {
            // A star separates the fields of a request, so this name would shift the ones after it
            // if it were sent as it stands; the journal entry below has a space in its place.
            var s = d.shows.Single(x => x.id == 4);
            s.showname = "Impro*Jazz";
            s.prices = "Invitation:0:0:0:0";
            d.reserves.Add(new VenueReserve { id = 40, showid = 4, firstname = "Eva", types = "0;0", printed = "0;0", date = DateTime.Now });
        });
        b.Open(40);
        b.Press(b.pap.view.selallbutton);
        // Nothing to cash: the pay button takes the tickets alone.
        Assert.True(b.pap.payandprintbutton.IsEnabled);
        b.Press(b.pap.printandpaybutton);
        b.Settle();

        var dt = ShowDate(b, 4);
        // With nothing to pay the amounts are 0,00 but the rate is still given. The method text is
        // empty, which leaves two stars side by side.
        Assert.Equal(
            ["ADDJ*0*1**2*0,00*5,50*0,00*0,00*tickets:1005,1006**Impro Jazz;" + dt + ";salle:Grande salle;id res:40*paiement ticket(s)"],
            b.Sent("ADDJ"));
        // The history is empty too, since a payment of zero adds no entry, yet the numbers are
        // stored.
        Assert.Equal(["PAY*1*2*40**1005;1006*4"], b.Sent("PAY"));
        Assert.Equal("1005;1006", b.reserve.printed);
        Assert.Equal(2, b.printer.accepted);
        Assert.False(b.dlg.errdlg.IsVisible);
    }

    [AvaloniaFact]
    public void Prepaid_places_pay_through_their_locked_method_and_are_marked_used_once_the_payment_is_stored()
    {
        // The title, not the id, ties this method to the prepaid places; its id 9 turns up in the
        // payment entry.
        using var b = new PaymentBench(d => d.pms.Add(new VenuePaymentMethod { id = 9, title = printandpay.prepaidmethod, col = "FF8800" }));
        // Two places worth 22 each give the 44 found in the method's field, and 80 is the one
        // whose marking will fail.
        var scans = new FakeScans(new PrepaidPlace(77, 2, 22m), new PrepaidPlace(80, 1, 22m)) { failing = 80 };
        b.pap.scanetickets = scans;
        b.Open(1);
        var prepaid = b.Method(printandpay.prepaidmethod);
        // The amount comes from the scanned places, so the field and its rest button are locked
        // and the cashier has to choose tickets that add up to it.
        Assert.Equal("44", prepaid.amount.Text);
        Assert.False(prepaid.amount.IsEnabled);
        Assert.False(prepaid.restebutton.IsEnabled);
        // The cashier may still go back before paying.
        Assert.True(b.pap.backbutton.IsVisible);

        // Two of the three tickets, 22,00 each, match the 44; the third stays unpaid and keeps its
        // 0 in the PAY request.
        b.Press(b.Row(1).selected);
        b.Press(b.Row(2).selected);
        Assert.True(b.pap.payandprintbutton.IsEnabled);
        b.Press(b.pap.printandpaybutton);
        b.Settle();

        // Checked right before the payment, marked once it is stored; the one not marked waits.
        Assert.Equal([77u, 80u], scans.checkedids);
        // The last field of the payment entry, empty for other methods, names the places used as
        // serial and second value: 77-2 and 80-1.
        Assert.Equal(["PAY*1*2*1*44$9$" + stamp + "$2$eticket[77-2]eticket[80-1]*1005;1006;0*1"], b.Sent("PAY"));
        // Place 80 was tried as well: the list records attempts, so the failure shows in the
        // message and not here.
        Assert.Equal([77u, 80u], scans.marked);
        Assert.True(scans.cleaned);
        Assert.Equal(printandpay.notmarkedhead + "80-1 (non marqué (passerelle injoignable))" + printandpay.notmarkedretry, b.dlg.errdlgtxt.Text);
        b.dlg.onerrresult(Kestrivalon.Core.Shell.dlgbox.errclosed);
        b.app.Frame(2);
        Assert.Equal("eticket 80-1 : non marqué (passerelle injoignable)", b.pap.prepaidmarks.Text);
        // The way back is closed while a place waits to be marked, since leaving would abandon a
        // paid place that could be used again.
        Assert.False(b.pap.backbutton.IsVisible);

        // No place has serial 0, so the retry succeeds.
        scans.failing = 0;
        b.Press(b.pap.retrymarkbutton);
        b.Settle();
        // The retry takes only the place that failed: 77 is not marked a second time.
        Assert.Equal([77u, 80u, 80u], scans.marked);
        Assert.False(b.pap.prepaidmarks.IsVisible);
        Assert.False(b.pap.retrymarkbutton.IsVisible);
        Assert.False(b.dlg.errdlg.IsVisible);
        b.app.Frame(2);
        Assert.True(b.pap.backbutton.IsVisible);
    }

    /// <summary>
    /// Stands in for the scan list and records what the panel asks of it. Both checks are run as
    /// coroutines that answer after one yield, so the panel has to wait for the reply instead of
    /// getting it within the call.
    /// </summary>
    private sealed class FakeScans(params PrepaidPlace[] places) : IPrepaidScanList
    {
        private List<PrepaidPlace> _places = places.ToList();

        /// <summary>
        /// Serial number of the place that marketicktasused refuses; 0 refuses none here.
        /// </summary>
        public uint failing;

        public List<uint> checkedids { get; } = new();

        public List<uint> marked { get; } = new();

        public bool cleaned { get; private set; }

        public IReadOnlyList<PrepaidPlace> etickets => _places;

        public System.Collections.IEnumerator checkfree(IReadOnlyList<PrepaidPlace> places, Action<string?> done)
        {
            checkedids.AddRange(places.Select(p => p.sn));
            yield return null;
            // Null reports no objection, so the payment goes on.
            done(null);
        }

        public System.Collections.IEnumerator marketicktasused(PrepaidPlace place, Action<PrepaidMark> done)
        {
            // Recorded before the outcome is known, so a refused attempt counts too.
            marked.Add(place.sn);
            yield return null;
            done(place.sn == failing ? new PrepaidMark(-1, "passerelle injoignable") : new PrepaidMark(0, ""));
        }

        public void onclean()
        {
            cleaned = true;
            // A new list is assigned instead of clearing the old one, so a list already handed out
            // by etickets keeps its places.
            _places = new();
        }
    }
}
