using System.Globalization;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// A show saved from an editor opened on an older copy: the fields the user changed go onto the
/// show as the back-end holds it now, so what another device wrote since the list was loaded
/// stays. A field changed on both sides, to different values, is a conflict. The fields are the
/// ones UPDATESHOW4 writes; must change together with the show record's command text.
/// </summary>
public static class ShowMerge
{
    public readonly record struct Conflict(string label, string theirs, string mine);

    public sealed record Result(vcloud.v_show mine, IReadOnlyList<Conflict> conflicts);

    private static readonly (string label, Func<vcloud.v_show, object?> get, Action<vcloud.v_show, vcloud.v_show> take)[] Fields =
    [
        ("nom", s => s.showname, (to, from) => to.showname = from.showname),
        ("compagnie", s => s.company, (to, from) => to.company = from.company),
        ("date", s => s.dt, (to, from) => to.dt = from.dt),
        ("salle", s => s.room, (to, from) => to.room = from.room),
        ("tarifs", s => s.prices, (to, from) => to.prices = from.prices),
        ("TVA", s => s.tva, (to, from) => to.tva = from.tva),
        ("droits d'auteur", s => s.dauteur, (to, from) => to.dauteur = from.dauteur),
        ("frais", s => s.frais, (to, from) => to.frais = from.frais),
        ("description courte", s => s.shortdesc, (to, from) => to.shortdesc = from.shortdesc),
        ("description longue", s => s.longdesc, (to, from) => to.longdesc = from.longdesc),
        ("équipe", s => s.peoples, (to, from) => to.peoples = from.peoples),
        ("durée", s => s.duree, (to, from) => to.duree = from.duree),
        ("texte des billets", s => s.infoforticket, (to, from) => to.infoforticket = from.infoforticket),
        ("jauges", s => s.capacity, (to, from) => to.capacity = from.capacity),
        ("référence interne", s => s.internalid, (to, from) => to.internalid = from.internalid),
        ("ASTP/CNV", s => s.astpcnv, (to, from) => to.astpcnv = from.astpcnv),
        ("prix normal", s => s.normalshowprice, (to, from) => to.normalshowprice = from.normalshowprice),
    ];

    /// <summary>The fresh show with every field the user changed from <paramref name="original"/>; conflicts take the typed value.</summary>
    public static Result Merge(vcloud.v_show original, vcloud.v_show edited, vcloud.v_show fresh)
    {
        var mine = fresh.Clone();
        var conflicts = new List<Conflict>();
        foreach (var (label, get, take) in Fields)
        {
            var (o, e, f) = (get(original), get(edited), get(fresh));
            if (Equals(e, o)) continue;
            take(mine, edited);
            if (!Equals(f, o) && !Equals(f, e)) conflicts.Add(new Conflict(label, Shown(f), Shown(e)));
        }
        return new Result(mine, conflicts);
    }

    private static string Shown(object? value) => Convert.ToString(value, CultureInfo.CurrentCulture) ?? "";
}
