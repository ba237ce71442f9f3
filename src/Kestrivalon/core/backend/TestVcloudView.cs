/*
 * Lays out two buttons in a row and leaves their clicks unhandled: testvcloud's constructor
 * subscribes to them.
 */
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Core.Backend;

/// <summary>The back-end test panel's two buttons.</summary>
public sealed class TestVcloudView : StackPanel
{
    public TestVcloudView()
    {
        Name = "testvcloud";
        Orientation = Orientation.Horizontal;
        Spacing = Tokens.Gap;
        Margin = new Thickness(Tokens.Gap);
        writebutton = Ui.Button("testwriteglobal", "Test écriture serveur");
        readbutton = Ui.Button("testreadglobal", "Test lecture serveur");
        Children.Add(writebutton);
        Children.Add(readbutton);
    }

    /// <summary>
    /// Get-only and set in the constructor, so the button testvcloud subscribes to is the one
    /// shown.
    /// </summary>
    public Button writebutton { get; }

    public Button readbutton { get; }
}
