/*
 * Builds one show's tile as a border of fixed size whose child stacks a heading, two rows of
 * figures, a row of lights, the quota tags and the buttons. The constructor makes every control
 * through the small helpers and lays them out once, with labels empty, lights in their off colour
 * and buttons hidden. The code holding the tile then fills it through the get-only properties.
 * Lights and quota labels are reached by position, so their order is part of the contract.
 */
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>A dashboard tile's controls: 450 wide, name, time and room, figures, type, lights, quotas, buttons.</summary>
public class ShowTileView : Border
{
    /// <summary>
    /// At 186 high, a tile leaves 14 of the 200 in DayLineView.height free, so a taller tile must
    /// be checked against the day line.
    /// </summary>
    public const double width = 450, height = 186;
    public static readonly IBrush templatebackground = Tokens.Tile;
    public static readonly IBrush templatelight = Tokens.LightOff;

    public ShowTileView()
    {
        Name = "showtile";
        Width = width;
        Height = height;
        Padding = Tokens.TilePadding;
        BorderBrush = Tokens.TileEdge;
        BorderThickness = new Thickness(Tokens.Hairline);
        Background = templatebackground;
        showname = Label("showname", Tokens.HeadingSize, FontWeight.SemiBold);
        // The name is the last child of its DockPanel and gets only the width left by hour and
        // room, so a long one ends in an ellipsis.
        showname.TextTrimming = TextTrimming.CharacterEllipsis;
        hour = Label("hour", Tokens.BodySize, FontWeight.SemiBold);
        room = Label("room", Tokens.BodySize);
        typestatus = Label("typestatus", Tokens.SmallSize);
        places = Label("places", Tokens.SmallSize);
        repas = Label("repas", Tokens.SmallSize);
        boissons = Label("boissons", Tokens.SmallSize);
        amount = Label("amount", Tokens.SmallSize);
        averageamount = Label("averageamount", Tokens.SmallSize);
        var lights = new StackPanel { Orientation = Orientation.Horizontal, Spacing = Tokens.LightGap };
        for (var i = 0; i < statimgs.Length; i++)
        {
            statimgs[i] = new Border { Name = "statimg" + i, Width = 20, Height = 14, CornerRadius = new CornerRadius(3), Background = templatelight };
            // A gap between the lights before the show and those after it.
            if (i == 8) lights.Children.Add(new Border { Width = Tokens.Gap });
            // The spacer is a child of the panel but not of statimgs, so from light 8 on the two
            // indexes differ: statimgs[8] is lights.Children[9]. Reach the lights through the
            // array.
            lights.Children.Add(statimgs[i]);
        }
        var quotas = new WrapPanel { ItemSpacing = Tokens.LightGap, LineSpacing = Tokens.LightGap };
        foreach (var name in quotanames)
        {
            var label = Label("quota" + name, Tokens.SmallSize);
            var bg = new Border { Padding = Tokens.TagPadding, Background = Tokens.TagBack, Child = label };
            // Labels are added in the order of quotanames, so quotalabels[2] is "quotabr"; the
            // coloured border around a label is reachable only as its parent.
            quotalabels.Add(label);
            quotas.Children.Add(bg);
        }
        editstatbutton = Button("editstatbutton", "Suivi");
        closebutton = Button("closebutton", "Clôturer");
        openbutton = Button("openbutton", "Ouvrir");
        quotabutton = Button("quotabutton", "Quotas");
        Child = new StackPanel
        {
            Spacing = Tokens.Tight,
            Children =
            {
                new DockPanel { Children = { Dock(hour, Avalonia.Controls.Dock.Left), Dock(room, Avalonia.Controls.Dock.Right), showname } },
                new WrapPanel { ItemSpacing = Tokens.FigureGap, Children = { typestatus, places, repas, boissons } },
                new WrapPanel { ItemSpacing = Tokens.FigureGap, Children = { amount, averageamount } },
                lights,
                quotas,
                new StackPanel { Orientation = Orientation.Horizontal, Spacing = Tokens.TileButtonGap, Children = { editstatbutton, closebutton, openbutton, quotabutton } },
            },
        };
        hour.Margin = new Thickness(0, 0, Tokens.Gap, 0);
        room.Margin = new Thickness(Tokens.Gap, 0, 0, 0);
    }

    /// <summary>Quota labels in the order of <c>quotawix</c>, <c>quotawixr</c>, <c>quotabr</c>, <c>quotadibi</c>, <c>quotatof</c>, <c>quotatnet</c>, <c>quotattac</c>.</summary>
    public static readonly string[] quotanames = ["wix", "wixr", "br", "dibi", "tof", "tnet", "ttac"];

    public TextBlock showname { get; }
    public TextBlock hour { get; }
    public TextBlock room { get; }
    public TextBlock typestatus { get; }
    public TextBlock places { get; }
    public TextBlock repas { get; }
    public TextBlock boissons { get; }
    public TextBlock amount { get; }
    public TextBlock averageamount { get; }
    /// <summary>
    /// The property initialiser runs before the constructor body, which fills all 16 places. Change
    /// a light's Background rather than replace the element, because the panel keeps showing the
    /// border it was given.
    /// </summary>
    public Border[] statimgs { get; } = new Border[16];
    public List<TextBlock> quotalabels { get; } = new();
    public Button editstatbutton { get; }
    public Button closebutton { get; }
    public Button openbutton { get; }
    public Button quotabutton { get; }

    private static TextBlock Label(string name, double size, FontWeight weight = FontWeight.Normal) =>
        new() { Name = name, FontSize = size, FontWeight = weight, Foreground = Tokens.OnDark, VerticalAlignment = VerticalAlignment.Center };

    private static Button Button(string name, string text)
    {
        var b = Ui.RowButton(name, text);
        // A button starts hidden and takes no room in its row until the tile's user sets
        // IsVisible.
        b.IsVisible = false;
        return b;
    }

    /// <summary>
    /// Returns the control so that docking fits inside a collection initialiser. The method's name
    /// hides the Dock enum in expressions, hence the fully qualified values at the calls.
    /// </summary>
    private static Control Dock(Control c, Dock d)
    {
        DockPanel.SetDock(c, d);
        return c;
    }
}
