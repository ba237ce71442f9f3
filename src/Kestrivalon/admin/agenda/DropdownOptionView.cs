/*
 * Builds a fresh control on each call, since an Avalonia control can have only one parent: the
 * filter list and the room box each need their own from the same option.
 */
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Agenda;

/// <summary>How an option reads in a list: its coloured image, then its text.</summary>
public static class DropdownOptionView
{
    public static Control Make(DropdownOption option) => new StackPanel
    {
        Orientation = Orientation.Horizontal,
        Spacing = Tokens.Tight,
        Children =
        {
            new Avalonia.Controls.Shapes.Path
            {
                // Options may share one geometry, as the agenda's rooms do, so colour and size are
                // set on the Path.
                Data = option.image,
                Fill = option.color.ToBrush(),
                Width = 12,
                Height = 12,
                Stretch = Avalonia.Media.Stretch.Uniform,
                VerticalAlignment = VerticalAlignment.Center,
            },
            new TextBlock { Text = option.text, VerticalAlignment = VerticalAlignment.Center, Margin = new Thickness(0, 0, Tokens.Tight, 0) },
        },
    };
}
