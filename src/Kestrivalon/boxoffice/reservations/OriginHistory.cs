using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// A reservation's history <c>origin</c>. The application only appends: the creation entry (the
/// acting user's e-mail, ":", the time), an entry per saved edit and one per move, each after ";".
/// Reservations from the outside ticketing gateways also carry the gateways' markers, read here for
/// door scanning. Times are the device clock written "dd/MM/yyyy HH:mm:ss" on any device. The
/// quotes are doubled by the command that sends the text, not here.
/// </summary>
public static class OriginHistory
{
    public const string MoveMarker = ";déplacé de ";

    /// <summary>The e-mail of the signed-in user's record in the client's users; empty when it is not loaded.</summary>
    public static string ActingEmail(vcloud cloud)
    {
        var pos = cloud.getuserposfromid(login.loginid);
        return pos < 0 ? "" : cloud.v_users[pos].email;
    }

    /// <summary>The text of a new reservation's history.</summary>
    public static string Created(string email, DateTime when) => email + ":" + FieldWriter.FrenchDate(when);

    /// <summary>The history after a saved edit (an absent history counts as empty).</summary>
    public static string WithEdit(string? origin, string email, DateTime when) =>
        (origin ?? "") + ";" + email + ":" + FieldWriter.FrenchDate(when);

    /// <summary>The history after a move from one show to another (labels from <see cref="ShowLabel"/>).</summary>
    public static string WithMove(string? origin, string sourcelabel, string destinationlabel, string email, DateTime when) =>
        (origin ?? "") + MoveMarker + sourcelabel + " vers " + destinationlabel + " par " + email + ":" + FieldWriter.FrenchDate(when);

    /// <summary>A show as a move names it: its name, " du " and "dd/MM/yyyy HH:mm".</summary>
    public static string ShowLabel(vcloud.v_show show) =>
        show.showname + " du " + show.dt.ToString(FieldWriter.FrenchMinuteFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The codes marked by "cb=" and "qr=", both markers together, in order of appearance: the
    /// k-th code is ticket k. A code is the longest run of ASCII letters and digits after its
    /// marker, possibly empty; the search resumes after the run.
    /// </summary>
    public static List<string> MarkedCodes(string? origin)
    {
        var codes = new List<string>();
        if (string.IsNullOrEmpty(origin)) return codes;
        var i = 0;
        while (i + 3 <= origin.Length)
        {
            if (string.CompareOrdinal(origin, i, "cb=", 0, 3) == 0 || string.CompareOrdinal(origin, i, "qr=", 0, 3) == 0)
            {
                var start = i + 3;
                var end = start;
                while (end < origin.Length && char.IsAsciiLetterOrDigit(origin[end])) end++;
                codes.Add(origin[start..end]);
                i = end;
            }
            else
            {
                i++;
            }
        }
        return codes;
    }

    /// <summary>True when the history holds the gateway reference "(TREF=" n ")", n without leading zeros.</summary>
    public static bool HasTicketReference(string? origin, int reference) =>
        origin is not null && origin.Contains("(TREF=" + FieldWriter.Int(reference) + ")", StringComparison.Ordinal);

    /// <summary>
    /// Whether ticket <paramref name="rang"/> is a subscription seat: the history holds "%abo="
    /// (any case), and the piece at that index of the text up to the next "%", split on ",", is "1".
    /// </summary>
    public static bool IsSubscriptionSeat(string? origin, int rang)
    {
        if (string.IsNullOrEmpty(origin) || rang < 0) return false;
        var at = origin.IndexOf("%abo=", StringComparison.OrdinalIgnoreCase);
        if (at < 0) return false;
        var start = at + 5;
        var end = origin.IndexOf('%', start);
        var pieces = (end < 0 ? origin[start..] : origin[start..end]).Split(',');
        return rang < pieces.Length && pieces[rang].Trim() == "1";
    }
}
