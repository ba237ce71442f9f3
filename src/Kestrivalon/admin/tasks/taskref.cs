using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Tasks;

/// <summary>One row of the tasks list: its texts, its status choice and the edit button on a coloured background.</summary>
public sealed class taskref
{
    /// <summary>The status choices, in status-number order.</summary>
    public static readonly string[] statuslabels = ["Non démarrée", "En cours", "Terminée"];

    public taskref(maintasks mt)
    {
        this.mt = mt;
        title = Ui.Cell("title", HouseStyle.heading);
        title.Margin = new Thickness(0);
        desc = Ui.Text("desc");
        desc.MaxHeight = 60;
        desc.TextTrimming = TextTrimming.CharacterEllipsis;
        infos = Ui.Text("infos", "", HouseStyle.muted);
        status = Ui.Choice("status", 170);
        foreach (var label in statuslabels) status.Items.Add(label);
        editbutton = Ui.RowButton("editbutton", "Modifier", oneditbutton);
        status.SelectionChanged += (_, _) => onstatuschange();

        var texts = new StackPanel { Spacing = 2, VerticalAlignment = VerticalAlignment.Center, Children = { title, desc } };
        infos.Margin = new Thickness(12, 0);
        editbutton.Margin = new Thickness(12, 0, 0, 0);
        var grid = Ui.Columns("*,300,Auto,Auto", texts, infos, status, editbutton);
        grid.Margin = new Thickness(12, 6);
        bkg = new Border { Name = "bkg", CornerRadius = Tokens.Radius, Margin = new Thickness(0, 4), Child = grid };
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
