/*
 * Builds the control tree of a list editor once, in the constructor, and exposes the parts through
 * get-only properties. It attaches no click handler to the add button and creates no rows, so both
 * are up to the code that holds the frame.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Shows;

/// <summary>The layout the show's list editors share: title and add button, scrolled rows, an optional message.</summary>
internal sealed class ListEditorFrame
{
    public ListEditorFrame(string viewname, string prefix, string title, string addtext, bool withmessage)
    {
        items = new StackPanel { Name = prefix + "items" };
        content = new Panel { Name = prefix + "content", VerticalAlignment = VerticalAlignment.Top, Children = { items } };
        add = Ui.RowButton(prefix + "add", addtext);
        var top = Ui.Row(Ui.Text(null, title, HouseStyle.heading), add);
        DockPanel.SetDock(top, Dock.Top);
        view = new DockPanel { Name = viewname };
        view.Children.Add(top);
        // Docked children claim space in the order they are added, and the last child fills the
        // rest, so the message must come before the scroller. Without withmessage, the message
        // property stays null.
        if (withmessage)
        {
            message = Ui.Text(prefix + "message", "", HouseStyle.error);
            message.IsVisible = false;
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
