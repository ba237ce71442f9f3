using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

/// <summary>
/// One request on channel 4 (a checklist save or a show closing) with a handler pair of its own.
/// The pair is subscribed only while its own request is in flight: subscribed while refused, it
/// would take the reply of the dashboard's or the editor's request that holds the channel.
/// </summary>
public sealed class Channel4Request
{
    private readonly vcloud _cloud;
    private readonly string _errorlog;
    private bool _subscribed;

    /// <param name="errorlog">The start of the debug-log line of an error reply ("onsetstatuserror : ").</param>
    public Channel4Request(vcloud cloud, string errorlog)
    {
        _cloud = cloud;
        _errorlog = errorlog;
    }

    /// <summary>0 while pending, 1 on a success reply, -1 on an error reply or a text that can never be sent.</summary>
    public int result { get; private set; }

    /// <summary>The error reply's text ("err" when the server could not be reached).</summary>
    public string error { get; private set; } = "";

    /// <summary>Sends once a frame until the channel takes the request, then waits for its reply.</summary>
    public IEnumerator Run(Func<int> send)
    {
        result = 0;
        while (true)
        {
            Subscribe(true);
            if (send() == 0) break;
            Subscribe(false);
            // A text refused for what it holds is refused on every frame: waiting would never end.
            if (_cloud.lastrefusal == vcloud.separatorrefusal)
            {
                error = _cloud.lastrefusal;
                AppServices.log.LogError(_errorlog + error);
                result = -1;
                yield break;
            }
            yield return null;
        }
        while (result == 0) yield return null;
    }

    private void ok(string s)
    {
        Subscribe(false);
        result = 1;
    }

    private void err(string s)
    {
        Subscribe(false);
        error = s;
        AppServices.log.LogError(_errorlog + s);
        result = -1;
    }

    private void Subscribe(bool on)
    {
        if (on == _subscribed) return;
        _subscribed = on;
        if (on)
        {
            _cloud.OnSuccess4 += ok;
            _cloud.OnError4 += err;
        }
        else
        {
            _cloud.OnSuccess4 -= ok;
            _cloud.OnError4 -= err;
        }
    }
}
