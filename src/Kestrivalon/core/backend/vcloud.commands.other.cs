namespace Kestrivalon.Core.Backend;

// Door scans, payments, tickets, the cash journal, SMS and the server globals.
public partial class vcloud
{
    /// <summary>SCAN on channel 5 (refused while channel 1 is busy): the reservation's whole scan list.</summary>
    public int scanned(int user, int reserveid, string scanned, int showid, int owner) =>
        Send(5, "W", 0, post: false, new CommandText("SCAN").Int(owner).Int(user).Int(reserveid)
            .Text(scanned, nameof(scanned)).Int(showid));

    /// <summary>PAY as a POST: the reservation's payment history and ticket numbers.</summary>
    public int pay(int user, int reserveid, string tpaid, string printed, int showid, int owner) =>
        Send(1, "Y", 19, post: true, new CommandText("PAY").Int(owner).Int(user).Int(reserveid)
            .Text(tpaid, nameof(tpaid)).Text(printed, nameof(printed)).Int(showid));

    /// <summary>REFUND: the reservation's payment history and refund marks.</summary>
    public int refund(int user, int reserveid, string tpaid, string refund, int showid, int owner) =>
        Send(1, "Z", 119, post: false, new CommandText("REFUND").Int(owner).Int(user).Int(reserveid)
            .Text(tpaid, nameof(tpaid)).Text(refund, nameof(refund)).Int(showid));

    /// <summary>ADDTICKET, the user before the owner; the payload is the first of the new ticket numbers.</summary>
    public int addticket(int user, int owner, int nbtickets) =>
        Send(1, "AA", 20, post: false, new CommandText("ADDTICKET").Int(user).Int(owner).Int(nbtickets));

    /// <summary>ADDJ as a POST: one cash-journal entry.</summary>
    public int addjournal(int temp, int owner, string unic, int user, string ht, string ttva, string tva, string ttc,
        string reference, string mp, string spectacle, string reason) =>
        Send(1, "E", 444, post: true, new CommandText("ADDJ").Int(temp).Int(owner).Text(unic, nameof(unic)).Int(user)
            .Text(ht, nameof(ht)).Text(ttva, nameof(ttva)).Text(tva, nameof(tva)).Text(ttc, nameof(ttc))
            .QuotedText(reference, nameof(reference)).Text(mp, nameof(mp))
            .QuotedText(spectacle, nameof(spectacle)).QuotedText(reason, nameof(reason)));

    /// <summary>PUSHSMS: the back-end sends the message to the phone.</summary>
    public int sendsms(int userid, string phone, string mess, int owner) =>
        Send(1, "T", 16, post: false, new CommandText("PUSHSMS").Int(owner).Int(userid)
            .Text(phone, nameof(phone)).QuotedText(mess, nameof(mess)));

    /// <summary>SETGLOBAL: writes a server global; no owner.</summary>
    public int setglobal(string var, string val) =>
        Send(1, "AB", 21, post: false, new CommandText("SETGLOBAL").Text(var, nameof(var)).Text(val, nameof(val)));

    /// <summary>GETGLOBAL: the payload is the global's value; no owner.</summary>
    public int getglobal(string var) =>
        Send(1, "AC", 22, post: false, new CommandText("GETGLOBAL").Text(var, nameof(var)));
}
