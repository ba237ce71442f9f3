using System.Collections;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// A save of the reservations screen that channel 1 refused because another request was in flight
/// (the show editor's loads, a silent reload) is tried again on each following frame until the
/// channel takes it: what the user saved must not be dropped for a busy channel. A request refused
/// for its input is not retried; its reason goes to the caller.
/// </summary>
public static class ChannelRetry
{
    /// <param name="ok">the request's success handler on channel 1, off again after a refusal</param>
    /// <param name="err">its error handler, the same</param>
    /// <param name="refused">called with the client's reason when the text itself cannot go</param>
    public static IEnumerator Send(vcloud cloud, Func<int> send, vcloud._OnSuccess ok, vcloud._OnError err, Action<string> refused)
    {
        while (true)
        {
            cloud.OnSuccess += ok;
            cloud.OnError += err;
            if (send() == 0) yield break;
            cloud.OnSuccess -= ok;
            cloud.OnError -= err;
            if (cloud.lastrefusal.Length > 0)
            {
                refused(cloud.lastrefusal);
                yield break;
            }
            yield return null;
        }
    }
}
