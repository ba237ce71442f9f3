using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

/// <summary>
/// One request with a handler pair of its own (a checklist save, a show closing, a fresh read of a
/// show or of its reservations). The pair is subscribed only while its own request is in flight:
/// subscribed while refused, it would take the reply of another request that holds the channel.
/// </summary>
public sealed class ChannelRequest
{
    private readonly vcloud _cloud;
    private readonly int _channel;
    private readonly string _errorlog;
    private readonly Action<string>? _read;
    private bool _subscribed;

    /// <param name="errorlog">The start of the debug-log line of an error reply ("onsetstatuserror : ").</param>
    /// <param name="read">What to do with a success reply's text, before <see cref="result"/> turns 1.</param>
    public ChannelRequest(vcloud cloud, int channel, string errorlog, Action<string>? read = null)
    {
        _cloud = cloud;
        _channel = channel;
        _errorlog = errorlog;
        _read = read;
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

    /// <summary>Drops the pair, for a screen that goes while the reply is awaited.</summary>
    public void Cancel() => Subscribe(false);

    private void ok(string s)
    {
        Subscribe(false);
        _read?.Invoke(s);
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
        StatsRequests.Subscribe(_cloud, _channel, ok, err, on);
    }
}
