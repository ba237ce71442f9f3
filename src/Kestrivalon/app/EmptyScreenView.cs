using Avalonia.Controls;
using Avalonia.Layout;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;

namespace Kestrivalon.App;

/// <summary>The view of a screen whose controls are not laid out yet: its title and the way back to the menu.</summary>
public sealed class EmptyScreenView : Grid
{
    public EmptyScreenView(string title, bool back)
    {
        var panel = new StackPanel { Spacing = 16, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        panel.Children.Add(Ui.Title(title, "title"));
        if (back)
        {
            var button = Ui.Back(click: () => AppServices.screens?.load(ScreenCatalog.mainmenu));
            button.HorizontalAlignment = HorizontalAlignment.Center;
            panel.Children.Add(button);
        }
        Children.Add(panel);
    }
}
