namespace Kestrivalon.Core.Shell;

/// <summary>
/// Labelled rows: a label column and a field column, one row per <see cref="Row"/>, e.g.
/// <c>new FieldGrid("propsobj").Row("Nom", name).Row("Ville", ville)</c>.
/// </summary>
public sealed class FieldGrid : Grid
{
    private readonly Dictionary<Control, TextBlock> _labels = new();

    /// <summary>Label column labelwidth wide (NaN: as wide as the widest label), field column fieldwidth (NaN: the rest).</summary>
    public FieldGrid(string? name = null, double labelwidth = 200, double fieldwidth = double.NaN)
    {
        Name = name;
        RowSpacing = Tokens.Gap;
        ColumnSpacing = Tokens.Wide;
        // NaN: the label column is as wide as its widest label.
        ColumnDefinitions.Add(double.IsNaN(labelwidth) ? new ColumnDefinition(GridLength.Auto) : new ColumnDefinition(labelwidth, GridUnitType.Pixel));
        ColumnDefinitions.Add(double.IsNaN(fieldwidth) ? new ColumnDefinition(1, GridUnitType.Star) : new ColumnDefinition(fieldwidth, GridUnitType.Pixel));
    }

    /// <summary>Adds a row: the label on the left, the field on the right.</summary>
    public FieldGrid Row(string label, Control field) => Row(Ui.Text(null, label), field);

    /// <summary>Adds a row whose label the caller keeps (to hide it with its field).</summary>
    public FieldGrid Row(TextBlock text, Control field)
    {
        var row = RowDefinitions.Count;
        RowDefinitions.Add(new RowDefinition(GridLength.Auto));
        text.VerticalAlignment = VerticalAlignment.Center;
        SetRow(text, row);
        SetRow(field, row);
        SetColumn(field, 1);
        Children.Add(text);
        Children.Add(field);
        _labels[field] = text;
        return this;
    }

    /// <summary>Adds a control across both columns (a note, a group of switches).</summary>
    public FieldGrid Span(Control control)
    {
        var row = RowDefinitions.Count;
        RowDefinitions.Add(new RowDefinition(GridLength.Auto));
        SetRow(control, row);
        SetColumnSpan(control, 2);
        Children.Add(control);
        return this;
    }

    /// <summary>The label of a field added with <see cref="Row"/>.</summary>
    public TextBlock LabelOf(Control field) => _labels[field];
}
