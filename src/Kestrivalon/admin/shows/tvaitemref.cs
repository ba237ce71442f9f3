using Avalonia.Input;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Shows;

/// <summary>One VAT-rate row of the VAT editor.</summary>
public sealed class tvaitemref : ListEditorRow
{
    public tvaitemref(tvaslist tl) : base(tl.delete)
    {
        this.tl = tl;
        ifatva = Field("ifatva", 90);
        // A change is taken when the edit ends: taking it rebuilds the rows, the field included.
        ifatva.LostFocus += (_, _) => onvalchange();
        ifatva.KeyDown += (_, e) =>
        {
            if (e.Key != Key.Enter) return;
            e.Handled = true;
            onvalchange();
        };
        Lay("tvarow", ifatva, Ui.Text(null, "%"));
    }

    public TextBox ifatva { get; }

    public tvaslist tl { get; }

    public void onvalchange()
    {
        if (!destroyed) tl.valchange(pos, ifatva.Text ?? "");
    }

    /// <summary>The rate as typed, as the list stores it.</summary>
    public override string Collect() => tvaslist.Rate(ifatva.Text);
}
