using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>One team member's row under a step: colour, name with role and pay terms, send button, done toggle.</summary>
public sealed class refstatitem2
{
    public const string columns = "28,5*,Auto,70";

    /// <summary>The send button's text before a row gives it one.</summary>
    public const string templatetext = "Envoyer";

    public const string usergone = "Ce membre n'est plus dans la liste des utilisateurs : le message n'est pas préparé. Fermez et rouvrez le suivi.";

    public refstatitem2(mainstats ms)
    {
        this.ms = ms;
        image = new Border { Name = "statimage2", Width = 14, Height = 14, CornerRadius = Tokens.Radius, Background = ShowTileView.templatelight };
        title = Ui.Cell("title2");
        doittxt = Ui.Text(null, templatetext);
        doit = new Button { Name = "doit", Content = doittxt, IsVisible = false };
        doit.Classes.Add(HouseStyle.row);
        stat = new CheckBox { Name = "stat2" };
        stat.IsCheckedChanged += (_, _) => ontoggle();
        doit.Click += (_, _) => ondoit();
        view = ListRow.Build("statline2", columns, refstatitem.height, image, title, ListRow.Buttons(doit), stat);
        // Under its step, a little in from the step rows.
        view.Padding = new Thickness(Tokens.Indent, 0, 0, 0);
    }

    public Border view { get; }

    public Border image { get; }

    public int pos;
    public int itempos;
    public int subitempos;
    public CheckBox stat { get; }
    public TextBlock title { get; }
    public Button doit { get; }
    public TextBlock doittxt { get; }
    /// <summary>
    /// The member's user id. Their position in <c>cloud.v_users</c> is looked up at the press:
    /// a reload that removed an earlier account moves every later user up by one.
    /// </summary>
    public int userid;
    public double prc;
    public string mode = "";
    public mainstats ms { get; }

    public void ontoggle() => ms.oneditsubstattoggle(pos, itempos, subitempos, stat.IsChecked == true);

    public void ondoit()
    {
        var userpos = ms.cloud.getuserposfromid(userid);
        if (userpos < 0)
        {
            ms.dlg?.errbox(usergone);
            return;
        }
        ms.ondoit(pos, itempos, subitempos, userpos, doittxt.Text ?? "", prc, mode);
    }
}
