namespace Kestrivalon.Core.Shell;

/// <summary>Fits the opened list of a plain dropdown to the window.</summary>
public sealed class DropdownAutoResize : DropdownListFitter
{
    public DropdownAutoResize(ComboBox dropdown) : base(dropdown)
    {
    }
}
