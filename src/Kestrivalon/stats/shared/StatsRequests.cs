using System.Collections;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Stats;

/// <summary>
/// How the statistics screen's views ask their shared client: both send on the same channels, so
/// each subscribes its handlers only for the request of its own that went out.
/// </summary>
public static class StatsRequests
{
    /// <summary>
    /// Sends a request once a frame until its channel takes it. The pair is subscribed only for
    /// the request that went out: subscribed while refused, it would take another request's reply.
    /// </summary>
    public static IEnumerator Send(vcloud cloud, int channel, vcloud._OnSuccess ok, vcloud._OnError err, Func<int> send)
    {
        while (true)
        {
            Subscribe(cloud, channel, ok, err, true);
            if (send() == 0) yield break;
            Subscribe(cloud, channel, ok, err, false);
            yield return null;
        }
    }

    /// <summary>Subscribes (or removes) a pair of handlers of channel 1, 2, 3 or 4.</summary>
    public static void Subscribe(vcloud cloud, int channel, vcloud._OnSuccess ok, vcloud._OnError err, bool on)
    {
        switch (channel, on)
        {
            case (1, true): cloud.OnSuccess += ok; cloud.OnError += err; break;
            case (1, false): cloud.OnSuccess -= ok; cloud.OnError -= err; break;
            case (2, true): cloud.OnSuccess2 += ok; cloud.OnError2 += err; break;
            case (2, false): cloud.OnSuccess2 -= ok; cloud.OnError2 -= err; break;
            case (3, true): cloud.OnSuccess3 += ok; cloud.OnError3 += err; break;
            case (3, false): cloud.OnSuccess3 -= ok; cloud.OnError3 -= err; break;
            case (4, true): cloud.OnSuccess4 += ok; cloud.OnError4 += err; break;
            case (4, false): cloud.OnSuccess4 -= ok; cloud.OnError4 -= err; break;
            default: throw new ArgumentOutOfRangeException(nameof(channel), channel, "the statistics screen asks on channels 1 to 4");
        }
    }
}
