using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;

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
    private readonly ChannelRequest _request;

    public ShowReserves(vcloud cloud, int showid)
    {
        _cloud = cloud;
        _showid = showid;
        _request = new ChannelRequest(cloud, 1, "reservations of show " + showid + " for a checklist message: ", Parse);
    }

    /// <summary>The client holding the reservations; null until they are loaded, and when the load failed.</summary>
    public vcloud? loaded { get; private set; }

    public string error => _request.error;

    public IEnumerator Read() => _request.Run(() => _cloud.getreserves(_showid, login.loginowner));

    /// <summary>Drops the handlers, for a screen that goes while the reply is awaited.</summary>
    public void Unsubscribe() => _request.Cancel();

    private void Parse(string s)
    {
        var scratch = new vcloud { v_shows = _cloud.v_shows, v_rooms = _cloud.v_rooms };
        scratch.parsereserves(s, 0);
        loaded = scratch;
    }
}
