using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>The quota panel over the dashboard: the show line, one row per quota entry, the way back.</summary>
public sealed class QuotaPanelView : OverlayForm
{
    public QuotaPanelView() : base("quotacanvas", "quotapanelcanvas")
    {
        shownameanddtquota = Ui.Title("", "shownameanddtquota");
        quotaddparent = new StackPanel { Name = "quotaddparent" };
        noquota = Ui.Text("noquota", noquotatext, HouseStyle.muted);
        noquota.IsVisible = false;
        var actions = new ActionBar(cancelname: "backquotabutton", canceltext: Ui.backtext);
        actions.ok.IsVisible = false;
        backbutton = actions.cancel;
        Build(shownameanddtquota, Ui.Stack(noquota, quotaddparent), actions, 1000);
    }

    public const string noquotatext = "Aucun quota de billetterie en ligne pour ce spectacle.";

    public TextBlock shownameanddtquota { get; }

    /// <summary>Said in place of the rows when the show has no quota entry.</summary>
    public TextBlock noquota { get; }

    public StackPanel quotaddparent { get; }

    public Button backbutton { get; }
}

/// <summary>One quota row: the entry, the new quota, its button, the four indicators and a message.</summary>
public class QuotaRowView : Border
{
    public const string columns = "*,90,Auto,Auto";

    /// <summary>The room of the indicators, wide enough for the widest, so none moves the field or Valider.</summary>
    public const double indicatorswidth = 124;

    public QuotaRowView()
    {
        text = Ui.Cell("text");
        _if = Ui.Field("quotaif");
        validatebutton = Ui.RowButton("validatebutton", "Valider");
        requestsent = Indicator("requestsent", "Envoyé", Tokens.Muted);
        requestack = Indicator("requestack", "Pris en compte", Tokens.Accent);
        requestresultok = Indicator("requestresultok", "Écrit", Tokens.Success);
        requestresulterror = Indicator("requestresulterror", "Échec", Tokens.Danger);
        message = Ui.Text("quotamessage", "", HouseStyle.error);
        message.IsVisible = false;
        Name = "quotarow";
        BorderBrush = Tokens.Line;
        BorderThickness = new Thickness(0, 0, 0, Tokens.Hairline);
        Padding = new Thickness(0, Tokens.Tight);
        Child = Ui.Stack(
            Ui.Columns(columns, text, _if, ListRow.Buttons(validatebutton),
                // One shows at a time: they share one cell of fixed width.
                new Panel { Width = indicatorswidth, Margin = new Thickness(Tokens.Gap, 0, 0, 0), Children = { requestsent, requestack, requestresultok, requestresulterror } }),
            message);
        ((StackPanel)Child).Spacing = Tokens.Hair;
    }

    public TextBlock text { get; }
    public TextBox _if { get; }
    public Button validatebutton { get; }
    public Border requestsent { get; }
    public Border requestack { get; }
    public Border requestresultok { get; }
    public Border requestresulterror { get; }

    /// <summary>Why a typed quota was not sent.</summary>
    public TextBlock message { get; }

    private static Border Indicator(string name, string text, IBrush back) => new()
    {
        Name = name,
        IsVisible = false,
        Background = back,
        CornerRadius = Tokens.Radius,
        Padding = Tokens.BadgePadding,
        VerticalAlignment = VerticalAlignment.Center,
        HorizontalAlignment = HorizontalAlignment.Left,
        Child = new TextBlock { Text = text, Foreground = Tokens.OnDark, FontSize = Tokens.SmallSize },
    };
}
