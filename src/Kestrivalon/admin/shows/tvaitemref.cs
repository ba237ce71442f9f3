using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Layout;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Shows;

/// <summary>One VAT-rate row of the VAT editor.</summary>
public sealed class tvaitemref
{
    public tvaitemref(tvaslist tl)
    {
        this.tl = tl;
        ifatva = new TextBox { Name = "ifatva", Width = 90, VerticalAlignment = VerticalAlignment.Center };
        ListEntries.KeepSeparatorsOut(ifatva);
        // A change is taken when the edit ends: taking it rebuilds the rows, the field included.
        ifatva.LostFocus += (_, _) => onvalchange();
        ifatva.KeyDown += (_, e) =>
        {
            if (e.Key != Key.Enter) return;
            e.Handled = true;
            onvalchange();
        };
        deletebutton = Ui.RowButton("deletebutton", "Supprimer", ondelete, danger: true);
        view = ListRow.Fields("tvarow", priceslist.rowheight, ifatva, Ui.Text(null, "%"), deletebutton);
        view.Tag = this;
    }

    /// <summary>The entry's index in the list the row was built from.</summary>
    public int pos;

    public TextBox ifatva { get; }

    public Button deletebutton { get; }

    public tvaslist tl { get; }

    public StackPanel view { get; }

    public void ondelete() => tl.delete(pos);

    /// <summary>Set when the row has been taken down; a late end of edit is then not a change.</summary>
    public bool destroyed { get; private set; }

    public void onvalchange()
    {
        if (!destroyed) tl.valchange(pos, ifatva.Text ?? "");
    }

    internal void Destroy() => destroyed = true;
}
