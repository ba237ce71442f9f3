using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Shows;

/// <summary>One entry's row in a show list editor: its fields on one line and a delete button.</summary>
public abstract class ListEditorRow
{
    /// <summary>A row's height, and each entry's in the editor's scrolled content.</summary>
    public const double rowheight = 40;

    private readonly Action<int> _delete;

    protected ListEditorRow(Action<int> delete)
    {
        _delete = delete;
        // A row button is not focusable: pressing it must not end an edit in a field of another row first.
        deletebutton = Ui.RowButton("deletebutton", "Supprimer", ondelete, danger: true);
    }

    /// <summary>The entry's index in the list the row was built from.</summary>
    public int pos;

    public Button deletebutton { get; }

    public StackPanel view { get; private set; } = null!;

    /// <summary>Set when the row has been taken down; a late end of edit is then not a change.</summary>
    public bool destroyed { get; private set; }

    public void ondelete() => _delete(pos);

    /// <summary>The row as an entry of its list.</summary>
    public abstract string Collect();

    internal virtual void Destroy() => destroyed = true;

    /// <summary>Lays the row's fields out on one line, the delete button last.</summary>
    protected void Lay(string name, params Control[] fields)
    {
        view = ListRow.Fields(name, rowheight, [.. fields, deletebutton]);
        view.Tag = this;
    }

    /// <summary>A text field of the row; the list's separators cannot be typed into it.</summary>
    protected static TextBox Field(string name, double width)
    {
        var box = new TextBox { Name = name, Width = width, VerticalAlignment = VerticalAlignment.Center };
        ListEntries.KeepSeparatorsOut(box);
        return box;
    }

    /// <summary>A dropdown of the row, showing "?" while it offers nothing it could choose.</summary>
    protected static ComboBox Choice(string name, double width) =>
        new() { Name = name, Width = width, PlaceholderText = "?", VerticalAlignment = VerticalAlignment.Center };
}
