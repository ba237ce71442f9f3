namespace Kestrivalon.Core.Shell;

/// <summary>
/// A row of a list whose records are edited, copied and deleted from their row: the record's
/// cells, then "Modifier", the copy button and "Supprimer" at the right.
/// </summary>
public abstract class EditableRow<T> : RecordRow<T> where T : class
{
    protected EditableRow(string clonetext)
    {
        editbutton = Ui.RowButton("editbutton", "Modifier", onedit);
        clonebutton = Ui.RowButton("clonebutton", clonetext, onclone);
        deletebutton = Ui.RowButton("deletebutton", "Supprimer", ondelete, danger: true);
    }

    public Border view { get; private set; } = null!;

    public Button editbutton { get; }

    public Button clonebutton { get; }

    public Button deletebutton { get; }

    public abstract void onedit();

    public abstract void onclone();

    public abstract void ondelete();

    /// <summary>Lays the cells out on the list's columns, the buttons in the last one.</summary>
    protected void Lay(string name, string columns, double height, params Control[] cells)
    {
        view = ListRow.Build(name, columns, height, [.. cells, ListRow.Buttons(editbutton, clonebutton, deletebutton)]);
        Follow(view);
    }
}
