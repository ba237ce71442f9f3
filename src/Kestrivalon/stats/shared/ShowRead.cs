using System.Collections;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Stats;

/// <summary>
/// A fresh read about one show on channel 1, into lists of its own, with a handler pair of its
/// own: what the screen's client holds is left alone.
/// </summary>
public abstract class ShowRead
{
    private readonly ChannelRequest _request;

    /// <param name="errorlog">The start of the debug-log line of an error reply.</param>
    protected ShowRead(vcloud cloud, int showid, string errorlog)
    {
        this.cloud = cloud;
        this.showid = showid;
        _request = new ChannelRequest(cloud, 1, errorlog, Parse);
    }

    protected vcloud cloud { get; }

    protected int showid { get; }

    /// <summary>True when the back-end could not be read; <see cref="error"/> says why.</summary>
    public bool failed => _request.result == -1;

    public string error => _request.error;

    public IEnumerator Read() => _request.Run(Send);

    /// <summary>Drops the handlers, for a screen that goes while the reply is awaited.</summary>
    public void Unsubscribe() => _request.Cancel();

    /// <summary>Asks once; 0 when the channel took the request.</summary>
    protected abstract int Send();

    /// <summary>Reads a success reply.</summary>
    protected abstract void Parse(string s);
}
