using Avalonia.Controls;
using Avalonia.Layout;
using Kestrivalon.Platform;

namespace Kestrivalon.App;

/// <summary>The view of a screen whose controls are not laid out yet: its title and the way back to the menu.</summary>
public sealed class EmptyScreenView : Grid
{
    public EmptyScreenView(string title, bool back)
    {
        var panel = new StackPanel { Spacing = 16, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        panel.Children.Add(new TextBlock { Name = "title", Text = title, FontSize = 28 });
        if (back)
        {
            var button = new Button { Name = "backbutton", Content = "Retour", HorizontalAlignment = HorizontalAlignment.Center };
            button.Click += (_, _) => AppServices.screens?.load(ScreenCatalog.mainmenu);
            panel.Children.Add(button);
        }
        Children.Add(panel);
    }
}
