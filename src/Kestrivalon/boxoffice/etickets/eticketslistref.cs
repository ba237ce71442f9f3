using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Etickets;

/// <summary>One row of the register: the e-ticket's texts and its edit, paid and send buttons.</summary>
public sealed class eticketslistref
{
    public eticketslistref(eticket et)
    {
        this.et = et;
        id = Label("id");
        client = Label("client");
        infos = Label("infos");
        infos.Foreground = Brushes.DimGray;
        infos.TextWrapping = TextWrapping.Wrap;
        etats = new RichTextLabel { Name = "etats", VerticalAlignment = VerticalAlignment.Center, Margin = new Thickness(8, 0), TextWrapping = TextWrapping.Wrap };
        editbutton = RowButton("editbutton", "Modifier", onedit);
        paidbutton = RowButton("paidbutton", "Payé", onmarkaspaid);
        sendbutton = RowButton("sendbutton", "Envoyer", onsend);
        var buttons = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 6,
            HorizontalAlignment = HorizontalAlignment.Right,
            VerticalAlignment = VerticalAlignment.Center,
            Children = { editbutton, paidbutton, sendbutton },
        };
        var grid = new Grid { ColumnDefinitions = new ColumnDefinitions(EticketsView.rowcolumns) };
        Grid.SetColumn(client, 1);
        Grid.SetColumn(infos, 2);
        Grid.SetColumn(etats, 3);
        Grid.SetColumn(buttons, 4);
        grid.Children.Add(id);
        grid.Children.Add(client);
        grid.Children.Add(infos);
        grid.Children.Add(etats);
        grid.Children.Add(buttons);
        view = new Border
        {
            Name = "eticketrow",
            MinHeight = eticket.rowheight,
            IsVisible = false,
            BorderBrush = Brushes.Gainsboro,
            BorderThickness = new Thickness(0, 0, 0, 1),
            Child = grid,
        };
    }

    public eticket et { get; }
    public Border view { get; }
    public TextBlock id { get; }
    public TextBlock client { get; }
    public TextBlock infos { get; }
    public RichTextLabel etats { get; }
    public Button editbutton { get; }
    public Button paidbutton { get; }
    public Button sendbutton { get; }

    /// <summary>Index of the row's record in the controller's list.</summary>
    public int pos;

    public void onedit()
    {
        et.creating = false;
        et.doedit(pos, this);
    }

    public void onmarkaspaid() => et.markaspaid(pos, this);

    public void onsend() => et.send(pos, this);

    public void onsubcanceledchanged(int rang, bool stat) => et.markascanceled(pos, rang, this, stat);

    // Places become used only through the scan panel.
    public void onsubusedchanged(int rang, bool stat) { }

    private static TextBlock Label(string name) => new()
    {
        Name = name,
        VerticalAlignment = VerticalAlignment.Center,
        TextTrimming = TextTrimming.CharacterEllipsis,
        Margin = new Thickness(8, 0),
    };

    private static Button RowButton(string name, string text, Action click)
    {
        var b = new Button { Name = name, Content = text, Focusable = false, Padding = new Thickness(10, 3) };
        b.Click += (_, _) => click();
        return b;
    }
}
