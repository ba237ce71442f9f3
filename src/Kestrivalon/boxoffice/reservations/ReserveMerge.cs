using Kestrivalon.Core.Backend;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// A reservation saved from an editor opened on an older copy: the user's changes are applied
/// onto the record as the back-end holds it now, so what another device wrote meanwhile (a phone,
/// a payment) stays. A field changed on both sides, to different values, is a conflict.
/// </summary>
public static class ReserveMerge
{
    /// <summary>A field changed here and on another device: its label, the stored value and the typed one.</summary>
    public readonly record struct Conflict(string label, string theirs, string mine);

    public sealed record Result(vcloud.v_reserve mine, vcloud.v_reserve theirs, IReadOnlyList<Conflict> conflicts);

    private static readonly (string label, Func<vcloud.v_reserve, string> get, Action<vcloud.v_reserve, string> set)[] Texts =
    [
        ("prénom", r => r.firstname, (r, v) => r.firstname = v),
        ("nom", r => r.lastname, (r, v) => r.lastname = v),
        ("téléphone", r => r.phone, (r, v) => r.phone = v),
        ("e-mail", r => r.email, (r, v) => r.email = v),
        ("commentaire", r => r.comment, (r, v) => r.comment = v),
    ];

    /// <summary>
    /// <paramref name="mine"/> of the result takes the typed value of every conflict,
    /// <paramref name="theirs"/> the stored one; both hold every other change typed. Tickets go
    /// with their printed marks and payments: typed tickets never replace tickets that were paid.
    /// </summary>
    public static Result Merge(vcloud.v_reserve original, vcloud.v_reserve edited, vcloud.v_reserve fresh)
    {
        var mine = fresh.Clone();
        var theirs = fresh.Clone();
        var conflicts = new List<Conflict>();
        foreach (var (label, get, set) in Texts)
        {
            var (o, e, f) = (get(original), get(edited), get(fresh));
            if (e == o) continue;
            set(mine, e);
            if (f != o && f != e) conflicts.Add(new Conflict(label, f, e));
            else set(theirs, e);
        }
        var typedtickets = edited.types != original.types || edited.printed != original.printed;
        if (typedtickets)
        {
            var storedchanged = fresh.types != original.types || fresh.printed != original.printed || fresh.tpayd != original.tpayd;
            if (!storedchanged || (fresh.types == edited.types && fresh.printed == edited.printed))
            {
                (mine.types, mine.printed) = (edited.types, edited.printed);
                (theirs.types, theirs.printed) = (edited.types, edited.printed);
            }
            else
            {
                conflicts.Add(new Conflict("billets", fresh.types, edited.types));
                if (!TicketLists.AnyPrinted(fresh.printed)) (mine.types, mine.printed) = (edited.types, edited.printed);
            }
        }
        return new Result(mine, theirs, conflicts);
    }
}
