namespace Kestrivalon.Core.Shell;

/// <summary>Fits the opened list of a dropdown whose options are rich-text labels to the window.</summary>
public sealed class TmpDropdownAutoResize : DropdownListFitter
{
    public TmpDropdownAutoResize(ComboBox dropdown) : base(dropdown)
    {
    }
}
