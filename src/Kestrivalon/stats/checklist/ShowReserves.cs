using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;

namespace Kestrivalon.Stats;

/// <summary>
/// Loads one show's reservations as the back-end holds them now (GETRESERVES on channel 1) into a
/// client of its own that shares the screen's shows and rooms: the figures the messages send are
/// never older than the click, and the dashboard's own cached reservations are left alone.
/// </summary>
public sealed class ShowReserves : ShowRead
{
    public ShowReserves(vcloud cloud, int showid) : base(cloud, showid, "reservations of show " + showid + " for a checklist message: ") { }

    /// <summary>The client holding the reservations; null until they are loaded, and when the load failed.</summary>
    public vcloud? loaded { get; private set; }

    protected override int Send() => cloud.getreserves(showid, login.loginowner);

    protected override void Parse(string s)
    {
        var scratch = new vcloud { v_shows = cloud.v_shows, v_rooms = cloud.v_rooms };
        scratch.parsereserves(s, 0);
        loaded = scratch;
    }
}
