using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Admin.Shows;

/// <summary>The layout the show's list editors share: title and add button, scrolled rows, an optional message.</summary>
internal sealed class ListEditorFrame
{
    public ListEditorFrame(string viewname, string prefix, string title, string addtext, bool withmessage)
    {
        items = new StackPanel { Name = prefix + "items" };
        content = new Panel { Name = prefix + "content", VerticalAlignment = VerticalAlignment.Top, Children = { items } };
        add = new Button { Name = prefix + "add", Content = addtext, Focusable = false };
        var top = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 12,
            Children = { new TextBlock { Text = title, FontWeight = FontWeight.Bold, VerticalAlignment = VerticalAlignment.Center }, add },
        };
        DockPanel.SetDock(top, Dock.Top);
        view = new DockPanel { Name = viewname };
        view.Children.Add(top);
        if (withmessage)
        {
            message = new TextBlock { Name = prefix + "message", Foreground = Brushes.DarkRed, TextWrapping = TextWrapping.Wrap, IsVisible = false };
            DockPanel.SetDock(message, Dock.Bottom);
            view.Children.Add(message);
        }
        view.Children.Add(new ScrollViewer { Name = prefix + "scroll", Content = content, Margin = new Thickness(0, 6, 0, 0) });
    }

    public StackPanel items { get; }

    public Panel content { get; }

    public Button add { get; }

    public TextBlock? message { get; }

    public DockPanel view { get; }
}
