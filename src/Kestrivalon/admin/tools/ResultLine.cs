namespace Kestrivalon.Admin.Tools;

/// <summary>One line of the result text, its styles as written: the list shows the lines that are in view.</summary>
public sealed record ResultLine(int index, string markup)
{
    /// <summary>The line as a row shows it: a finding ending in "\r\n" ends its line without a blank one under it.</summary>
    public string shown => markup.TrimEnd('\r');
}
