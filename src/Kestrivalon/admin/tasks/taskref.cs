using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Admin.Tasks;

/// <summary>One row of the tasks list: its texts, its status choice and the edit button on a coloured background.</summary>
public sealed class taskref
{
    /// <summary>The status choices, in status-number order.</summary>
    public static readonly string[] statuslabels = ["Non démarrée", "En cours", "Terminée"];

    public taskref(maintasks mt)
    {
        this.mt = mt;
        title = new TextBlock { Name = "title", FontWeight = FontWeight.Bold, FontSize = 16, TextTrimming = TextTrimming.CharacterEllipsis };
        desc = new TextBlock { Name = "desc", TextWrapping = TextWrapping.Wrap, MaxHeight = 60, TextTrimming = TextTrimming.CharacterEllipsis };
        infos = new TextBlock { Name = "infos", FontSize = 12, Foreground = Brushes.DimGray };
        status = new ComboBox { Name = "status", Width = 170, VerticalAlignment = VerticalAlignment.Center };
        foreach (var label in statuslabels) status.Items.Add(label);
        editbutton = new Button { Name = "editbutton", Content = "Modifier", Focusable = false, VerticalAlignment = VerticalAlignment.Center };
        status.SelectionChanged += (_, _) => onstatuschange();
        editbutton.Click += (_, _) => oneditbutton();

        var texts = new StackPanel { Spacing = 2, Children = { title, desc } };
        var grid = new Grid { ColumnDefinitions = new ColumnDefinitions("*,300,Auto,Auto"), Margin = new Thickness(12, 6) };
        Grid.SetColumn(infos, 1);
        Grid.SetColumn(status, 2);
        Grid.SetColumn(editbutton, 3);
        infos.Margin = new Thickness(12, 0);
        editbutton.Margin = new Thickness(12, 0, 0, 0);
        grid.Children.Add(texts);
        grid.Children.Add(infos);
        grid.Children.Add(status);
        grid.Children.Add(editbutton);
        bkg = new Border { Name = "bkg", CornerRadius = new CornerRadius(6), Margin = new Thickness(0, 4), Child = grid };
        view = new Panel { Name = "taskrow", Height = maintasks.rowheight, VerticalAlignment = VerticalAlignment.Top, IsVisible = false, Children = { bkg } };
    }

    public maintasks mt { get; }

    public Panel view { get; }

    public TextBlock title { get; }

    public TextBlock desc { get; }

    public TextBlock infos { get; }

    public ComboBox status { get; }

    /// <summary>The row's background.</summary>
    public Border bkg { get; }

    public Button editbutton { get; }

    public int taskid = -1;

    public void onstatuschange() => mt.onstatuschange(taskid, status.SelectedIndex);

    public void oneditbutton() => mt.onedittask(taskid);
}
