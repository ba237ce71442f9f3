using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Admin.Shows;

/// <summary>
/// The tariff editor: one row per tariff of a show's tariff list, with the show's VAT rates to
/// choose from. Reservations name their tickets' tariffs by index, so a delete that would move
/// the tariff of a loaded reservation is refused.
/// </summary>
public sealed class priceslist : ListEditor<priceitemref>
{
    public const string refusedinuse = "Ce tarif est utilisé par des réservations : il ne peut pas être supprimé.";

    public const string refusedlaterinuse =
        "Ce tarif ne peut pas être supprimé : des réservations utilisent un tarif placé après lui, qui changerait de numéro.";

    private readonly HashSet<int> _inuse = new();
    private bool _candelete = true;

    public priceslist() : base("priceslist", "prices", "Tarifs", "Ajouter un tarif", withmessage: true)
    {
    }

    /// <summary>Whether the rows show their delete button; set by the show editor.</summary>
    public bool candelete
    {
        get => _candelete;
        set
        {
            _candelete = value;
            foreach (var r in rows) r.deletebutton.IsVisible = value;
        }
    }

    /// <summary>The VAT list the rows offer.</summary>
    public string savetva = "";


    /// <summary>Rebuilds the rows from a tariff list, offering the VAT rates of <paramref name="tva"/>.</summary>
    public void publishprices(string? s, string? tva)
    {
        saves = s ?? "";
        savetva = tva ?? "";
        Clear();
        Say(null);
        var entries = ListEntries.Split(saves);
        var rates = ListEntries.Split(savetva);
        for (var i = 0; i < entries.Count; i++)
        {
            var f = entries[i].Split(':');
            if (f.Length < 5) continue;
            var row = MakeRow(i);
            row.deletebutton.IsVisible = _candelete;
            row.ifname.Text = f[0];
            row.ifprice.Text = Core.Shell.DecimalInputNormalizer.Normalize(f[1]);
            // The price field takes a typed comma or point as the culture's separator.
            Core.Shell.DecimalInputNormalizer.Attach(row.ifprice);
            row.SetType(FieldReader.ReadInt(f[2]));
            row.SetVatChoices(rates);
            row.SetVat(FieldReader.ReadInt(f[3]));
            row.ifcapacity.Text = f[4];
            row.SetColour(f.Length >= 6 ? priceitemref.ColourFromField(f[5]) : priceitemref.grey);
            Place(row);
        }
        Fit(entries.Count);
    }

    /// <summary>The tariff list read from the rows.</summary>
    public string getuis() => Collected();

    public override void onadd()
    {
        // The rows are rebuilt from the list: what was typed into them goes into it first.
        saves = Typed();
        saves = saves.Length == 0 ? ":0:0:0:0" : saves + ";:0:0:0:0";
        publishprices(saves, savetva);
    }

    public override void delete(int pos)
    {
        var entries = ListEntries.Split(saves);
        if (pos < 0 || pos >= entries.Count) return;
        var refusal = Refusal(pos, entries.Count);
        if (refusal is not null)
        {
            Say(refusal);
            return;
        }
        entries = ListEntries.Split(Typed());
        entries.RemoveAt(pos);
        saves = ListEntries.Join(entries);
        publishprices(saves, savetva);
    }

    /// <summary>
    /// Tells the editor which tariff indexes the show's loaded reservations use: a tariff among
    /// them, or before one of them, cannot be deleted.
    /// </summary>
    public void SetTariffsInUse(IEnumerable<int> indexes)
    {
        _inuse.Clear();
        foreach (var i in indexes) _inuse.Add(i);
    }

    /// <summary>The tariff indexes of every ticket of the show's reservations.</summary>
    public static HashSet<int> TariffsUsedBy(IEnumerable<vcloud.v_reserve> reserves, int showid)
    {
        var used = new HashSet<int>();
        foreach (var r in reserves)
        {
            if (r.showid != showid || string.IsNullOrEmpty(r.types)) continue;
            foreach (var t in r.types.Split(';'))
                if (FieldReader.TryReadInt(t, out var i)) used.Add(i);
        }
        return used;
    }

    /// <summary>
    /// The VAT list changed: the rows offer the new rates and keep what was typed into them.
    /// </summary>
    public void ChangeVatChoices(string? tva)
    {
        savetva = tva ?? "";
        var rates = ListEntries.Split(savetva);
        foreach (var r in rows) r.SetVatChoices(rates);
    }

    /// <summary>Whether a row names the VAT rate at this index.</summary>
    public bool UsesVat(int pos) => rows.Any(r => r.tva == pos);

    /// <summary>A VAT rate was removed: rows naming a later rate follow it to its new index.</summary>
    public void VatDeleted(int pos, string? tva)
    {
        foreach (var r in rows)
            if (r.tva > pos) r.SetVat(r.tva - 1);
        ChangeVatChoices(tva);
    }

    private string? Refusal(int pos, int count)
    {
        if (_inuse.Contains(pos)) return refusedinuse;
        // Every later tariff would move down one index under its reservations' tickets.
        foreach (var u in _inuse)
            if (u > pos && u < count) return refusedlaterinuse;
        return null;
    }

    protected override priceitemref NewRow() => new(this);
}
