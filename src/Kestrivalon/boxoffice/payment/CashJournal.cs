using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// The cash-journal entries of the payment panel, built as the <c>vcloud.v_journal</c> record that
/// ADDJ sends. ADDJ's other arguments: <see cref="temp"/> (0), the current owner and the acting
/// user; <c>unic</c> goes empty. The back-end adds the id, the time stamp and the check sums.
/// Amounts follow the current culture (two decimals, half away from zero).
/// </summary>
public static class CashJournal
{
    /// <summary>ADDJ's first argument.</summary>
    public const int temp = 0;

    public const string paymentreason = "paiement ticket(s)";
    public const string refundreason = "remboursement ticket(s)";
    // Spelled exactly as the journal's existing cancellation entries are ("communcation").
    public const string cancellationreason =
        "remboursement paiement ticket(s) suite à une erreur de communcation avec le serveur pendant la création des tickets";

    /// <summary>"tickets:" and the ticket numbers, "," between them.</summary>
    public static string Reference(IEnumerable<string> numbers) => "tickets:" + string.Join(',', numbers);

    /// <summary>
    /// The methods used: for each positive amount, in the order given, the amount in its general
    /// form ("-" before it for a refund) directly followed by "euros " and the method's title;
    /// ";" between methods. Empty when nothing was paid.
    /// </summary>
    public static string Mp(IEnumerable<MethodAmount> methods, bool refund, CultureInfo? culture = null) =>
        string.Join(';', methods.Where(m => m.amount > 0)
            .Select(m => (refund ? "-" : "") + Money.General(m.amount, culture) + "euros " + m.title));

    /// <summary>
    /// The show and the reservation: the show's name, ";", its date "dd/MM/yyyy HH:mm:ss", then
    /// ";salle:" and the room's name when the room is in the client's list, then ";id res:" and the
    /// reservation id. Empty when the reservation's show is not in the client's list.
    /// </summary>
    public static string Spectacle(vcloud cloud, vcloud.v_reserve reserve)
    {
        var showpos = cloud.getshowposfromid(reserve.showid);
        if (showpos < 0) return "";
        var show = cloud.v_shows[showpos];
        var text = show.showname + ";" + FieldWriter.FrenchDate(show.dt);
        var roompos = cloud.getroomposfromid(show.room);
        if (roompos >= 0) text += ";salle:" + cloud.v_rooms[roompos].name;
        return text + ";id res:" + FieldWriter.Int(reserve.id);
    }

    /// <summary>An entry with the per-rate texts of <paramref name="split"/> and the given texts.</summary>
    public static vcloud.v_journal Entry(VatSplit split, string reference, string mp, string spectacle, string reason,
        CultureInfo? culture = null) => new()
    {
        ht = split.ht(culture),
        ttva = split.ttva(culture),
        tva = split.tva(culture),
        ttc = split.ttc(culture),
        _ref = reference,
        mp = mp,
        spectacle = spectacle,
        unic = "",
        reason = reason,
    };

    /// <summary>
    /// The entry of a payment, written once the back-end has given the first number of the block:
    /// the tickets selected for payment in row order (price with VAT and rate), which are about to
    /// receive <paramref name="firstnumber"/>, the next number, and so on.
    /// </summary>
    public static vcloud.v_journal Payment(vcloud cloud, vcloud.v_reserve reserve, IReadOnlyList<(decimal price, decimal rate)> tickets,
        int firstnumber, IEnumerable<MethodAmount> methods, CultureInfo? culture = null)
    {
        var numbers = Enumerable.Range(0, tickets.Count).Select(k => FieldWriter.Int(firstnumber + k));
        return Entry(VatSplit.Of(tickets), Reference(numbers), Mp(methods, false, culture),
            Spectacle(cloud, reserve), paymentreason, culture);
    }

    /// <summary>
    /// The entry of a refund: the printed tickets selected for refund in row order, counted
    /// negative, with their numbers as printed; the refunded amounts per method.
    /// </summary>
    public static vcloud.v_journal Refund(vcloud cloud, vcloud.v_reserve reserve, IEnumerable<JournalTicket> tickets,
        IEnumerable<MethodAmount> methods, CultureInfo? culture = null)
    {
        var list = tickets.ToList();
        return Entry(VatSplit.Of(list.Select(t => (-t.price, t.rate))), Reference(list.Select(t => t.number)),
            Mp(methods, true, culture), Spectacle(cloud, reserve), refundreason, culture);
    }

    /// <summary>
    /// The cancellation of a payment entry that the back-end accepted while the payment itself was
    /// then refused: the payment's amounts with "-" before every value, its rates, reference, methods
    /// and show unchanged, and the cancellation reason.
    /// </summary>
    public static vcloud.v_journal Cancellation(vcloud.v_journal payment) => new()
    {
        ht = NegateEach(payment.ht),
        ttva = payment.ttva,
        tva = NegateEach(payment.tva),
        ttc = NegateEach(payment.ttc),
        _ref = payment._ref,
        mp = payment.mp,
        spectacle = payment.spectacle,
        unic = "",
        reason = cancellationreason,
    };

    private static string NegateEach(string values) =>
        values.Length == 0 ? "" : string.Join(';', values.Split(';').Select(Money.NegateText));
}
