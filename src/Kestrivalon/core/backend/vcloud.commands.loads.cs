using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

// The list loads, all on channel 1; the parsers read their replies.
public partial class vcloud
{
    /// <summary>GETSHOWS6: the owner's shows (<see cref="parseshows"/>).</summary>
    public int getshows(int owner, int noerrormess = 0) =>
        Send(1, "P", 13, post: false, new CommandText("GETSHOWS6").Int(owner), noerrormess);

    /// <summary>GETROOMS: the owner's rooms (<see cref="parserooms"/>).</summary>
    public int getrooms(int owner, int noerrormess = 0) =>
        Send(1, "N", 11, post: false, new CommandText("GETROOMS").Int(owner), noerrormess);

    /// <summary>GETPEOPLES3: the users (<see cref="parseusers"/>).</summary>
    public int getusers(int owner) =>
        Send(1, "B", 2, post: false, new CommandText("GETPEOPLES3").Int(owner));

    /// <summary>GETCOMPANIES: the companies (<see cref="parsecompanies"/>).</summary>
    public int getcompanies(int owner) =>
        Send(1, "O", 12, post: false, new CommandText("GETCOMPANIES").Int(owner));

    /// <summary>GETRESERVES: one show's reservations (<see cref="parsereserves"/>, replacing).</summary>
    public int getreserves(int showid, int owner, int noerrormess = 0) =>
        Send(1, "R", 15, post: false, new CommandText("GETRESERVES").Int(owner).Int(showid), noerrormess);

    /// <summary>
    /// GETRESERVES2 as a POST: the reservations that the condition selects
    /// (<see cref="parsereserves"/>). The condition only comes from <see cref="ReserveFilter"/>.
    /// </summary>
    public int getreserves2(ReserveFilter showids, int owner, int noerrormess = 0) =>
        Send(1, "S", 1515, post: true, new CommandText("GETRESERVES2").Int(owner).Composed(showids.text), noerrormess);

    /// <summary>GETTASKS: the tasks (<see cref="parsetasks"/>).</summary>
    public int gettasks(int owner, int noerrormess = 0) =>
        Send(1, "P", 13, post: false, new CommandText("GETTASKS").Int(owner), noerrormess);

    /// <summary>GETCALENDAR: the staff-calendar events (<see cref="parsecalendars"/>).</summary>
    public int getcalendar(int owner, int noerrormess = 0) =>
        Send(1, "P", 13, post: false, new CommandText("GETCALENDAR").Int(owner), noerrormess);

    /// <summary>GETAGENDA: the agenda events (<see cref="parseagendas"/>).</summary>
    public int getagenda(int owner, int noerrormess = 0) =>
        Send(1, "P", 25, post: false, new CommandText("GETAGENDA").Int(owner), noerrormess);

    /// <summary>GETTRANSACTIONS: the whole cash journal (<see cref="parsejournaux"/>).</summary>
    public int gettransactions(int owner, int noerrormess = 0) =>
        Send(1, "D", 4513, post: false, new CommandText("GETTRANSACTIONS").Int(owner), noerrormess);

    /// <summary>
    /// GETTRANSACTIONS between two bounds, each a "yyyy-MM-dd HH:mm:ss" date or empty for an
    /// open bound; a "*" in a bound goes as a blank.
    /// </summary>
    public int gettransactions2(int owner, string start, string end, int noerrormess = 0) =>
        Send(1, "D2", 4513, post: false, new CommandText("GETTRANSACTIONS").Int(owner)
            .Text(Unstarred(start), nameof(start)).Text(Unstarred(end), nameof(end)), noerrormess);

    /// <summary>GETTRANSACTIONS between two dates written by the code; null for an open bound.</summary>
    public int gettransactions2(int owner, DateTime? start, DateTime? end, int noerrormess = 0) =>
        gettransactions2(owner, BoundText(start), BoundText(end), noerrormess);

    /// <summary>GETPM: the payment methods (<see cref="parsepms"/>).</summary>
    public int getpms(int owner) =>
        Send(1, "A", 1, post: false, new CommandText("GETPM").Int(owner));

    /// <summary>GETSC: the cash follow-up entries (<see cref="parsesc"/>).</summary>
    public int getsc(int owner) =>
        Send(1, "A", 1, post: false, new CommandText("GETSC").Int(owner));

    private static string Unstarred(string? text) => (text ?? "").Replace('*', ' ');

    private static string BoundText(DateTime? bound) => bound is { } d ? FieldWriter.Date(d) : "";
}
