using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;

namespace Kestrivalon.Stats;

/// <summary>
/// Reads one show's checklist as the back-end holds it now (GETSHOWS6 on channel 1), into a list
/// of its own: the screen's show list, whose positions the tiles hold, is left alone.
/// </summary>
public sealed class FreshStatus : ShowRead
{
    public FreshStatus(vcloud cloud, int showid) : base(cloud, showid, "checklist read: ") { }

    /// <summary>The status read; null when the read failed or the show is gone.</summary>
    public string? status { get; private set; }

    /// <summary>The whole record as read; null when the read failed or the show is gone.</summary>
    public vcloud.v_show? show { get; private set; }

    protected override int Send() => cloud.getshows(login.loginowner, 1);

    protected override void Parse(string s)
    {
        var scratch = new vcloud();
        scratch.parseshows(s);
        var pos = scratch.getshowposfromid(showid);
        show = pos < 0 ? null : scratch.v_shows[pos];
        status = show is null ? null : show.status ?? "";
    }
}
