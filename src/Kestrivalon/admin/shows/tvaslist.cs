namespace Kestrivalon.Admin.Shows;

/// <summary>
/// The VAT editor: one row per rate of a show's VAT list. Tariffs name their rate by index; when
/// the tariff editor is linked through <see cref="Tariffs"/>, it is kept in step with every change
/// here and a rate that a tariff names cannot be deleted.
/// </summary>
public sealed class tvaslist : ListEditor<tvaitemref>
{
    public delegate void _OnTvasChange(string tvas);

    public const string refusedinuse =
        "Ce taux de TVA est utilisé par au moins un tarif : choisissez un autre taux pour ce tarif avant de le supprimer.";

    private bool _candelete = true;
    private bool _publishing;

    public tvaslist() : base("tvaslist", "tvas", "Taux de TVA", "Ajouter un taux", withmessage: true)
    {
    }

    /// <summary>Whether the rates may be typed into and deleted.</summary>
    public bool candelete
    {
        get => _candelete;
        set
        {
            _candelete = value;
            foreach (var r in rows) Lock(r);
        }
    }

    /// <summary>The tariff editor whose rows name these rates, when the host links it.</summary>
    public priceslist? Tariffs { get; set; }

    /// <summary>Raised with the new list when a rate was changed.</summary>
    public event _OnTvasChange? OnTvasChange;

    public void publishtvas(string? s)
    {
        saves = s ?? "";
        _publishing = true;
        try
        {
            Clear();
            Say(null);
            var entries = ListEntries.Split(saves);
            for (var i = 0; i < entries.Count; i++)
            {
                var row = MakeRow(i);
                row.ifatva.Text = Core.Shell.DecimalInputNormalizer.Normalize(RateOf(entries[i]));
                Core.Shell.DecimalInputNormalizer.Attach(row.ifatva);
                Lock(row);
                Place(row);
            }
            Fit(entries.Count);
        }
        finally
        {
            _publishing = false;
        }
    }

    /// <summary>A rate was changed in row <paramref name="pos"/>.</summary>
    public void valchange(int pos, string v)
    {
        if (_publishing) return;
        var entries = ListEntries.Split(saves);
        if (pos < 0 || pos >= entries.Count) return;
        entries[pos] = Rate(v);
        Take(ListEntries.Join(entries));
    }

    public override void onadd()
    {
        TakeTyped();
        saves = saves.Length == 0 ? "0" : saves + ";0";
        publishtvas(saves);
        // The new rate is offered to the tariffs at once; their indexes do not move.
        Tariffs?.ChangeVatChoices(saves);
    }

    public override void delete(int pos)
    {
        TakeTyped();
        var entries = ListEntries.Split(saves);
        if (pos < 0 || pos >= entries.Count) return;
        if (Tariffs is not null && Tariffs.UsesVat(pos))
        {
            Say(refusedinuse);
            return;
        }
        entries.RemoveAt(pos);
        saves = ListEntries.Join(entries);
        publishtvas(saves);
        Tariffs?.VatDeleted(pos, saves);
    }

    /// <summary>
    /// Takes the rates typed into rows whose edit has not ended yet; the host calls it before
    /// reading <see cref="saves"/> when its own button does not take the focus.
    /// </summary>
    public void TakeTyped()
    {
        var entries = ListEntries.Split(saves);
        var changed = false;
        foreach (var r in rows)
        {
            if (r.pos < 0 || r.pos >= entries.Count) continue;
            var typed = r.Collect();
            if (typed == RateOf(entries[r.pos])) continue;
            entries[r.pos] = typed;
            changed = true;
        }
        if (changed) Take(ListEntries.Join(entries));
    }

    public override void OnDrop()
    {
        OnTvasChange = null;
        Tariffs = null;
        base.OnDrop();
    }

    private void Take(string list)
    {
        if (list == saves) return;
        saves = list;
        publishtvas(saves);
        Tariffs?.ChangeVatChoices(saves);
        OnTvasChange?.Invoke(saves);
    }

    // What a row shows of an entry: its text before a ":".
    private static string RateOf(string entry)
    {
        var colon = entry.IndexOf(':');
        return colon < 0 ? entry : entry[..colon];
    }

    /// <summary>Rates are stored with a decimal point, whatever was typed.</summary>
    internal static string Rate(string? typed) => ListEntries.Clean(typed).Replace(',', '.');

    private void Lock(tvaitemref row)
    {
        row.ifatva.IsReadOnly = !_candelete;
        row.deletebutton.IsVisible = _candelete;
    }

    protected override tvaitemref NewRow() => new(this);
}
