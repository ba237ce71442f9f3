namespace Kestrivalon.Core.Signin;

/// <summary>Work the planning asks of another screen across a screen change, and back.</summary>
public static class planninghandoff
{
    /// <summary>Show to open in the show editor (-1 none); reset by its reader.</summary>
    public static int editshowid = -1;

    /// <summary>Show to copy onto <see cref="pleasesetdt"/> (-1 none); reset by its reader.</summary>
    public static int cloneshowid = -1;

    /// <summary>The day of the copy; kept after it was read.</summary>
    public static DateTime pleasesetdt = DateTime.MinValue;

    /// <summary>Frame countdown: a value n reloads the planning n frames later (0 none).</summary>
    public static int pleaserefresh;
}
