namespace Kestrivalon.Core.Signin;

/// <summary>Work the statistics screen asks of another screen, and its reload request.</summary>
public static class statshandoff
{
    /// <summary>Show to open in the show editor (-1 none); reset by its reader.</summary>
    public static int editshowid = -1;

    /// <summary>
    /// The statistics screen reloads its lists once they are loaded. Setting it counts one more
    /// request; each of the screen's views honours every request once through <see cref="honour"/>,
    /// so the dashboard and the list view both reload where one flag would reach only its first reader.
    /// </summary>
    public static bool pleaserefresh
    {
        get => _pending;
        set
        {
            if (value) requests++;
            _pending = value;
        }
    }

    private static bool _pending;

    /// <summary>How many reload requests were made since the process started.</summary>
    public static long requests { get; private set; }

    /// <summary>True once for every request made since <paramref name="seen"/>, which then moves on to the latest.</summary>
    public static bool honour(ref long seen)
    {
        if (seen == requests) return false;
        seen = requests;
        _pending = false;
        return true;
    }
}
