namespace Kestrivalon.Core.Signin;

/// <summary>Work the statistics screen asks of another screen, and its reload request.</summary>
public static class statshandoff
{
    /// <summary>Show to open in the show editor (-1 none); reset by its reader.</summary>
    public static int editshowid = -1;

    /// <summary>The statistics screen reloads its lists once they are loaded.</summary>
    public static bool pleaserefresh;
}
