namespace Kestrivalon.Core.Shell;

/// <summary>
/// The top of a screen or panel: the way back at the left (when there is one), the title, then
/// the screen's actions in a <see cref="Toolbar"/> that wraps.
/// </summary>
public sealed class TitleBar : Grid
{
    public TitleBar(string title, Button? back, params Control[] actions)
    {
        Name = "titlebar";
        ColumnSpacing = Tokens.Wide;
        Margin = new Thickness(0, 0, 0, Tokens.Wide);
        ColumnDefinitions = new ColumnDefinitions("Auto,Auto,*");
        this.back = back;
        this.title = Ui.Title(title);
        this.title.TextWrapping = Avalonia.Media.TextWrapping.NoWrap;
        tools = new Toolbar(null, actions);
        if (back is not null) Children.Add(back);
        SetColumn(this.title, 1);
        SetColumn(tools, 2);
        Children.Add(this.title);
        Children.Add(tools);
    }

    public Button? back { get; }

    public TextBlock title { get; }

    public Toolbar tools { get; }
}
