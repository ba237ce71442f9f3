using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Kestrivalon.BoxOffice.Printing;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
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

    /// <summary>
    /// Mails the kept e-ticket entries to the reservation's address as links to the venue's
    /// e-ticket page; no entry, no mail. A failure reaches the debug log only.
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
        Email.SendEmail(from, email, EticketLinks.subject, body, account.host, account.user, account.password, true);
        return 0;
    }

    /// <summary>The host of the production back-end: links always name it, whatever server the device uses.</summary>
    private static string ProductionHost() =>
        Uri.TryCreate(vcloud.ProductionEndpoint(), UriKind.Absolute, out var uri) ? uri.Authority : "";
}
