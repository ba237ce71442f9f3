namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>
    /// The rights test: true when one wanted word equals (exactly, case-sensitive) one of the
    /// ";"-separated words of the rights string.
    /// </summary>
    public static bool checkstatus(string? status, string[]? functions)
    {
        if (status is null || functions is null) return false;
        var words = status.Split(';');
        foreach (var f in functions)
            foreach (var w in words)
                if (string.Equals(f, w, StringComparison.Ordinal)) return true;
        return false;
    }
}
