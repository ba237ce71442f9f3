using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;

namespace Kestrivalon.Stats;

/// <summary>
/// Reads one show's checklist as the back-end holds it now (GETSHOWS6 on channel 1), into a list
/// of its own: the screen's show list, whose positions the tiles hold, is left alone.
/// </summary>
public sealed class FreshStatus
{
    private readonly vcloud _cloud;
    private readonly int _showid;
    private readonly ChannelRequest _request;

    public FreshStatus(vcloud cloud, int showid)
    {
        _cloud = cloud;
        _showid = showid;
        _request = new ChannelRequest(cloud, 1, "checklist read: ", Parse);
    }

    /// <summary>True when the back-end could not be read; <see cref="error"/> says why.</summary>
    public bool failed => _request.result == -1;

    public string error => _request.error;

    /// <summary>The status read; null when the read failed or the show is gone.</summary>
    public string? status { get; private set; }

    /// <summary>The whole record as read; null when the read failed or the show is gone.</summary>
    public vcloud.v_show? show { get; private set; }

    public IEnumerator Read() => _request.Run(() => _cloud.getshows(login.loginowner, 1));

    private void Parse(string s)
    {
        var scratch = new vcloud();
        scratch.parseshows(s);
        var pos = scratch.getshowposfromid(_showid);
        show = pos < 0 ? null : scratch.v_shows[pos];
        status = show is null ? null : show.status ?? "";
    }
}
