namespace Kestrivalon.Core.Shell;

/// <summary>
/// The bar under a form: other actions at the left, then Annuler and OK at the right, always in
/// that order and place. The OK column keeps its width while OK is hidden, so Annuler never moves.
/// Annuler is the panel's exit, which Escape presses (<see cref="PanelExit"/>); a bar that shows no
/// Annuler (its panel saves every change at once) is left by its OK, a Fermer.
/// </summary>
public sealed class ActionBar : Grid
{
    public ActionBar(string okname = "okbutton", string cancelname = "cancelbutton", string oktext = "OK", string canceltext = "Annuler", params Control[] leading)
    {
        Name = "actionbar";
        ColumnSpacing = Tokens.Wide;
        ok = Ui.Button(okname, oktext, HouseStyle.primary);
        cancel = PanelExit.Mark(Ui.Button(cancelname, canceltext, HouseStyle.secondary));
        ok.MinWidth = cancel.MinWidth = Tokens.ActionWidth;
        cancel.PropertyChanged += (_, e) =>
        {
            if (e.Property == IsVisibleProperty) ok.SetValue(PanelExit.IsExitProperty, !cancel.IsVisible);
        };
        tools = new Toolbar();
        tools.Children.AddRange(leading);
        ColumnDefinitions.Add(new ColumnDefinition(1, GridUnitType.Star));
        ColumnDefinitions.Add(new ColumnDefinition(GridLength.Auto) { MinWidth = Tokens.ActionWidth });
        ColumnDefinitions.Add(new ColumnDefinition(GridLength.Auto) { MinWidth = Tokens.ActionWidth });
        SetColumn(cancel, 1);
        SetColumn(ok, 2);
        Children.Add(tools);
        Children.Add(cancel);
        Children.Add(ok);
        VerticalAlignment = VerticalAlignment.Bottom;
    }

    /// <summary>Puts another way to confirm (e.g. "OK et encaisser") between Annuler and OK.</summary>
    public ActionBar BeforeOk(Button button)
    {
        var column = ColumnDefinitions.Count - 1;
        ColumnDefinitions.Insert(column, new ColumnDefinition(GridLength.Auto));
        SetColumn(ok, column + 1);
        SetColumn(button, column);
        button.MinWidth = Tokens.ActionWidth;
        Children.Add(button);
        return this;
    }

    /// <summary>
    /// The bar of a box whose one button closes it (an information box's OK, Fermer): the button
    /// stands where OK stands, and Escape presses it.
    /// </summary>
    public static Button Lone(string name, string text, Action? click = null)
    {
        var b = PanelExit.Mark(Ui.Button(name, text, HouseStyle.primary, click));
        b.MinWidth = Tokens.ActionWidth;
        b.HorizontalAlignment = HorizontalAlignment.Right;
        return b;
    }

    public Button ok { get; }

    public Button cancel { get; }

    /// <summary>The other actions, at the left; they wrap when the bar is narrow.</summary>
    public Toolbar tools { get; }
}
