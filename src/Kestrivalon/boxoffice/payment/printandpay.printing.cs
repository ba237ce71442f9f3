using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Kestrivalon.BoxOffice.Printing;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Payment;

// A ticket on the receipt printer, or its e-ticket entry and the e-mail of links.
public partial class printandpay
{
    public const string senderkey = "SmtpFrom";
    public const string signaturekey = "MailSignature";

    /// <summary>Image dots per QR module on paper (each doubled again by the raster command).</summary>
    public const int qrscale = 4;

    /// <summary>
    /// One ticket: with the e-mail option its e-ticket entry is kept for the links; otherwise it
    /// goes to the printer on a link of its own. 0 when done, -1 when a step of the printing failed
    /// (the ticket keeps its number and can be reprinted; nothing is shown).
    /// </summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Every ticket of a payment is printed with the same arguments; the e-mail option decides, not the address.")]
    public int trprint(ticketref tr, string showname, string dt, string roomname, int roomid, int ticketnum, int tpos, string email, int showid)
    {
        var position = tpos + 1;
        if (ticketref.On(toemail))
        {
            var sp = cloud.getshowposfromid(showid);
            var show = sp < 0 ? null : cloud.v_shows[sp];
            var entry = EticketLinks.Entry(mytoupper(show?.showname ?? ""), show?.dt ?? DateTime.MinValue, tr.price, tr.typename);
            emaileticketgenerations.Add((entry, position));
            return 0;
        }

        var reserveid = thereserve?.id ?? -1;
        if (pt.connect() == -1) return -1;
        try
        {
            pt.sendtoprinter(EscPos.centre);
            pt.sendtoprinter(EscPos.StoredLogo(roomid));
            pt.sendtoprinter(EscPos.feed);
            pt.sendtoprinter(EscPos.doublesize);
            pt.sendtoprinter2(tr.typename + "\n");
            pt.sendtoprinter(EscPos.normalsize);
            pt.sendtoprinter(EscPos.feed2);
            pt.sendtoprinter2(showname + "\n");
            pt.sendtoprinter2(dt + "\n");
            pt.sendtoprinter2(roomname + "\n");
            var room = cloud.getroomposfromid(roomid);
            if (room >= 0) pt.sendtoprinter2(cloud.v_rooms[room].infoforticket + "\n");
            pt.sendtoprinter(EscPos.left);
            pt.sendtoprinter(EscPos.feed);
            pt.sendtoprinter2("   Ticket numéro : " + FieldWriter.Int(ticketnum) + "\n");
            pt.sendtoprinter2("     Réservation : " + FieldWriter.Int(reserveid) + "." + TicketQr.Position(position) + "\n");
            pt.sendtoprinter2("            Prix : " + Money.Text2(tr.price) + " euros\n");
            if (scannedoption)
            {
                pt.sendtoprinter(EscPos.centre);
                pt.sendtoprinter(EscPos.doublesize);
                pt.sendtoprinter(EscPos.feed);
                pt.sendtoprinter2("*** scanné ***\n");
                pt.sendtoprinter(EscPos.normalsize);
                pt.sendtoprinter(EscPos.left);
            }
            printtexture(TicketQr.Image(TicketQr.Code(reserveid, position)), qrscale);
            pt.sendtoprinter(EscPos.left);
            pt.sendtoprinter(EscPos.cut);
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or ObjectDisposedException or IOException)
        {
            log.Log("trprint: ticket " + FieldWriter.Int(ticketnum) + " not printed: " + e.Message);
            pt.disconnect();
            return -1;
        }
        pt.disconnect();
        return 0;
    }

    /// <summary>Sends an image as a raster, each pixel <paramref name="size"/> × <paramref name="size"/> dots, centred.</summary>
    public void printtexture(QrTexture t2d, int size)
    {
        pt.sendtoprinter(EscPos.centre);
        pt.sendtoprinter(RasterImage.Command(t2d, size));
    }

    /// <summary>
    /// The show's name as the e-ticket page shows it: capitals without the accents the page's font
    /// lacks (à, è, é, ê, ç, î, ô, ù); any other letter in the current culture's capitals.
    /// </summary>
    public static string mytoupper(string s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var culture = CultureInfo.CurrentCulture;
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            sb.Append(c switch
            {
                'à' => 'A',
                'è' or 'é' or 'ê' => 'E',
                'ç' => 'C',
                'î' => 'I',
                'ô' => 'O',
                'ù' => 'U',
                _ => char.ToUpper(c, culture),
            });
        }
        return sb.ToString();
    }

    public const string mailsentagain = "Billets envoyés par e-mail à ";

    /// <summary>What the cashier is told when the tickets' e-mail did not go.</summary>
    public static string MailNotSent(string email) =>
        "Les billets n'ont pas été envoyés par e-mail à " + email
        + " : le serveur de messagerie n'a pas confirmé l'envoi (injoignable, refus ou réponse perdue). "
        + "Les billets sont payés ; renvoyez-les avec « Renvoyer les billets par e-mail ».";

    /// <summary>Asked before sending again: an unconfirmed e-mail may still have reached the customer.</summary>
    public static string MailMaybeSent(string email) =>
        "Le premier envoi n'a pas été confirmé : il a peut-être été reçu malgré tout, et le client aurait alors les billets deux fois. "
        + "Renvoyer les billets à " + email + " ?";

    // The tickets' e-mail that did not go, kept so the same links can be sent again.
    private sealed record PendingMail(int resid, int showid, string email, List<(string entry, int position)> entries);

    private PendingMail? _mail;

    /// <summary>The reservation whose tickets' e-mail did not go, -1 when none.</summary>
    public int mailfailedfor => _mail?.resid ?? -1;

    /// <summary>
    /// Mails the kept e-ticket entries to the reservation's address as links to the venue's
    /// e-ticket page; no entry, no mail. 0 when the server took it; otherwise the cashier is told
    /// and the panel offers to send the same links again.
    /// </summary>
    public int sendticketsbyemail(int resid, int showid, string email)
    {
        var sp = cloud.getshowposfromid(showid);
        var roompos = sp < 0 ? -1 : cloud.getroomposfromid(cloud.v_shows[sp].room);
        var roomtext = roompos < 0 ? "" : cloud.v_rooms[roompos].infoforticket;
        var entries = emaileticketgenerations.Select(e =>
            EticketLinks.Full(e.entry, resid, e.position, login.loginid, roomtext, TicketQr.Code(resid, e.position)));
        var links = EticketLinks.Links(EticketLinks.Prefix(ProductionHost()), entries);
        if (links.Count == 0) return 0;

        var build = AppServices.build;
        var account = SmtpAccount.FromBuild(build);
        var from = build.Get(senderkey);
        if (from.Length == 0) from = account.user;
        var body = EticketLinks.Body(links, build.Get(signaturekey));
        if (Email.SendEmail(from, email, EticketLinks.subject, body, account.host, account.user, account.password, true) == 0)
        {
            if (_mail?.resid == resid) _mail = null;
            return 0;
        }
        _mail = new PendingMail(resid, showid, email, emaileticketgenerations.ToList());
        view.mailfailed.Text = MailNotSent(email);
        dlg.errbox(MailNotSent(email));
        return -1;
    }

    /// <summary>The panel's send-again: asks first, since the failed send may have gone all the same.</summary>
    public void onresendmail()
    {
        if (_mail is null || operationinprogress || dlg.isopen) return;
        dlg.OnDlgResult -= onresendmailresult;
        dlg.OnDlgResult += onresendmailresult;
        dlg.okcancelbox(MailMaybeSent(_mail.email));
    }

    private void onresendmailresult(int result)
    {
        dlg.OnDlgResult -= onresendmailresult;
        var mail = _mail;
        if (result != dlgbox.confirmed || mail is null) return;
        emaileticketgenerations = mail.entries.ToList();
        if (sendticketsbyemail(mail.resid, mail.showid, mail.email) == 0) dlg.okbox(mailsentagain + mail.email);
    }

    /// <summary>The host of the production back-end: links always name it, whatever server the device uses.</summary>
    private static string ProductionHost() =>
        Uri.TryCreate(vcloud.ProductionEndpoint(), UriKind.Absolute, out var uri) ? uri.Authority : "";
}
