using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;

namespace Kestrivalon.Admin.Shows;

/// <summary>
/// What the show's list editors share: title and add button, the scrolled rows rebuilt from a
/// ";"-separated list, an optional message under them. Each editor reads and writes its own entries.
/// </summary>
public abstract class ListEditor<TRow> : Behaviour where TRow : ListEditorRow
{
    private readonly List<TRow> _rows = new();

    protected ListEditor(string viewname, string prefix, string title, string addtext, bool withmessage)
    {
        itemmodel = NewRow;
        itemsparent = new StackPanel { Name = prefix + "items" };
        contentrc = new Panel { Name = prefix + "content", VerticalAlignment = VerticalAlignment.Top, Children = { itemsparent } };
        addbutton = Ui.RowButton(prefix + "add", addtext, onadd);
        var top = Ui.Row(Ui.Text(null, title, HouseStyle.heading), addbutton);
        DockPanel.SetDock(top, Dock.Top);
        view = new DockPanel { Name = viewname };
        view.Children.Add(top);
        message = Ui.Text(prefix + "message", "", HouseStyle.error);
        message.IsVisible = false;
        if (withmessage)
        {
            DockPanel.SetDock(message, Dock.Bottom);
            view.Children.Add(message);
        }
        view.Children.Add(new ScrollViewer { Name = prefix + "scroll", Content = contentrc, Margin = new Thickness(0, Tokens.Snug, 0, 0) });
    }

    /// <summary>Makes an empty row; the rows are filled by the editor.</summary>
    public Func<TRow> itemmodel { get; set; }

    /// <summary>The rows' container: its children, in order, are the rows' views.</summary>
    public StackPanel itemsparent { get; }

    /// <summary>The scrolled content, <see cref="ListEditorRow.rowheight"/> high per entry.</summary>
    public Panel contentrc { get; }

    /// <summary>The add button; the show editor hides it while the list may not change.</summary>
    public Button addbutton { get; }

    /// <summary>Why the last change was refused; hidden when there is nothing to say (shown by editors that refuse).</summary>
    public TextBlock message { get; }

    public DockPanel view { get; }

    /// <summary>The list as last published, with the changes taken since.</summary>
    public string saves = "";

    public IReadOnlyList<TRow> rows => _rows;

    public abstract void onadd();

    public abstract void delete(int pos);

    public override void OnDrop() => Clear();

    protected abstract TRow NewRow();

    /// <summary>A new row for the entry at <paramref name="pos"/>, not placed yet.</summary>
    protected TRow MakeRow(int pos)
    {
        var row = itemmodel();
        row.pos = pos;
        return row;
    }

    /// <summary>Shows a filled row after the others.</summary>
    protected void Place(TRow row)
    {
        row.view.IsVisible = true;
        itemsparent.Children.Add(row.view);
        _rows.Add(row);
    }

    /// <summary>Entries without a row keep their place in the height as in the list.</summary>
    protected void Fit(int entries) => contentrc.Height = ListEditorRow.rowheight * entries;

    /// <summary>The list with each row's entry written back at its own index.</summary>
    protected string Typed() => ListEntries.WithRows(saves, _rows.Select(r => (r.pos, r.Collect())));

    /// <summary>The list read from the rows, in their order.</summary>
    protected string Collected() => ListEntries.Join(_rows.Select(r => r.Collect()));

    protected void Say(string? text)
    {
        message.Text = text ?? "";
        message.IsVisible = text is not null;
    }

    protected void Clear()
    {
        foreach (var r in _rows) r.Destroy();
        _rows.Clear();
        itemsparent.Children.Clear();
    }
}
