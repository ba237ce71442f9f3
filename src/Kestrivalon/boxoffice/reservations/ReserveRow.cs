using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// What one row of the reservation list shows, worked out from the reservation once: search and
/// sort read it, a realised row control (<see cref="itemrefs"/>) only displays it. A reload keeps
/// the record of a reservation whose fields did not change, so its row is left as it is.
/// </summary>
public sealed class ReserveRow
{
    internal ReserveRow(vcloud.v_reserve source, int pos, bool duplicate, string markup, ShowTicketCounts.ReserveTally tally, int meals,
        double printed, double scanned, double refunded, (bool pay, bool edit, bool delete, bool refund) buttons)
    {
        this.source = source.Clone();
        this.pos = pos;
        this.duplicate = duplicate;
        this.markup = markup;
        placetext = RichText.Strip(markup);
        var french = ScreenFormats.French.CompareInfo;
        const System.Globalization.CompareOptions ignorecase = System.Globalization.CompareOptions.IgnoreCase;
        sortkeys = [french.GetSortKey(source.firstname ?? "", ignorecase), french.GetSortKey(source.lastname ?? "", ignorecase), french.GetSortKey(placetext, ignorecase)];
        this.tally = tally;
        this.meals = meals;
        printedfill = printed;
        scannedfill = scanned;
        refundedfill = refunded;
        (canpay, canedit, candelete, canrefund) = buttons;
    }

    // A copy of the reservation as it was when the record was made: what a reload compares.
    internal readonly vcloud.v_reserve source;

    /// <summary>What the reservation adds to the statistics.</summary>
    internal readonly ShowTicketCounts.ReserveTally tally;

    /// <summary>Meals at the reservation's table; -1: no table counted.</summary>
    internal readonly int meals;

    public int reserveid => source.id;

    /// <summary>Position of the reservation in the client's cached reservations.</summary>
    public readonly int pos;

    public string firstname => source.firstname;

    public string lastname => source.lastname;

    /// <summary>Its history is held by another reservation of the same tickets: the names show in red.</summary>
    public readonly bool duplicate;

    /// <summary>The place text with its styles.</summary>
    public readonly string markup;

    /// <summary>The place text without its styles: what search and sort read.</summary>
    public readonly string placetext;

    /// <summary>The first name, last name and place text as French case-blind sort keys, by sort key number.</summary>
    internal readonly System.Globalization.SortKey[] sortkeys;

    public readonly double printedfill;
    public readonly double scannedfill;
    public readonly double refundedfill;
    public readonly bool canpay;
    public readonly bool canedit;
    public readonly bool candelete;
    public readonly bool canrefund;

    /// <summary>Whether <paramref name="r"/> at <paramref name="at"/> would still make this record.</summary>
    internal bool Shows(vcloud.v_reserve r, int at, bool dup) =>
        at == pos && dup == duplicate && r.id == source.id
        && r.firstname == source.firstname && r.lastname == source.lastname
        && r.types == source.types && r.printed == source.printed && r.refunded == source.refunded
        && r.scanned == source.scanned && r.comment == source.comment && r.origin == source.origin
        && r.phone == source.phone && r.email == source.email;
}
