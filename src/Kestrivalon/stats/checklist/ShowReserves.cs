using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

/// <summary>
/// Loads one show's reservations as the back-end holds them now (GETRESERVES on channel 1) into a
/// client of its own that shares the screen's shows and rooms: the figures the messages send are
/// never older than the click, and the dashboard's own cached reservations are left alone.
/// </summary>
public sealed class ShowReserves
{
    private readonly vcloud _cloud;
    private readonly int _showid;
    private int _result;

    public ShowReserves(vcloud cloud, int showid)
    {
        _cloud = cloud;
        _showid = showid;
    }

    /// <summary>The client holding the reservations; null until they are loaded, and when the load failed.</summary>
    public vcloud? loaded { get; private set; }

    public string error { get; private set; } = "";

    public IEnumerator Read()
    {
        while (true)
        {
            _cloud.OnSuccess += ok;
            _cloud.OnError += err;
            if (_cloud.getreserves(_showid, login.loginowner) == 0) break;
            Unsubscribe();
            yield return null;
        }
        while (_result == 0) yield return null;
    }

    /// <summary>Drops the handlers, for a screen that goes while the reply is awaited.</summary>
    public void Unsubscribe()
    {
        _cloud.OnSuccess -= ok;
        _cloud.OnError -= err;
    }

    private void ok(string s)
    {
        Unsubscribe();
        var scratch = new vcloud { v_shows = _cloud.v_shows, v_rooms = _cloud.v_rooms };
        scratch.parsereserves(s, 0);
        loaded = scratch;
        _result = 1;
    }

    private void err(string s)
    {
        Unsubscribe();
        error = s;
        AppServices.log.LogError("reservations of show " + _showid + " for a checklist message: " + s);
        _result = -1;
    }
}
