using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Tasks;

/// <summary>
/// One row control of the tasks list: its texts, its status choice and the edit button on a
/// coloured background. The list recycles it: it shows whichever <see cref="TaskRow"/> is put in
/// its view's <c>DataContext</c>.
/// </summary>
public sealed class taskref : RecordRow<TaskRow>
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
        // Its own data context: a row moving to another task must not reach the choice, whose
        // selection would then change again after the row has set it.
        status.DataContext = this;

        var texts = new StackPanel { Spacing = Tokens.Hair, VerticalAlignment = VerticalAlignment.Center, Children = { title, desc } };
        infos.Margin = new Thickness(Tokens.Spaced, 0);
        editbutton.Margin = new Thickness(Tokens.Spaced, 0, 0, 0);
        var grid = Ui.Columns("*,300,Auto,Auto", texts, infos, status, editbutton);
        grid.Margin = new Thickness(Tokens.Spaced, Tokens.Snug);
        bkg = new Border { Name = "bkg", CornerRadius = Tokens.Radius, Margin = new Thickness(0, Tokens.Tight), Child = grid };
        view = new Panel { Name = "taskrow", Height = maintasks.rowheight, VerticalAlignment = VerticalAlignment.Top, Children = { bkg } };
        Follow(view);
    }

    protected override void Fill(TaskRow r)
    {
        title.Text = r.title;
        desc.Text = r.desc;
        infos.Text = r.infos;
        // Setting the choice is not the user's change.
        mt.freeze = true;
        try
        {
            status.SelectedIndex = r.status;
        }
        finally
        {
            mt.freeze = false;
        }
        bkg.Background = maintasks.Background(r.status);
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

    public int taskid => record?.taskid ?? -1;

    public void onstatuschange() => mt.onstatuschange(taskid, status.SelectedIndex);

    public void oneditbutton() => mt.onedittask(taskid);
}
