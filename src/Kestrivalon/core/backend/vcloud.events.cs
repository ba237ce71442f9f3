namespace Kestrivalon.Core.Backend;

// Subscribing appends a handler; unsubscribing removes the last equal one (same object, same
// method) and does nothing when there is none; raising calls the handlers subscribed at that
// moment, in order, even when one unsubscribes meanwhile. C# multicast delegates give all three.
public partial class vcloud
{
    public event _OnSuccess? OnSuccess;
    public event _OnError? OnError;
    public event _OnSuccess? OnSuccess2;
    public event _OnError? OnError2;
    public event _OnSuccess? OnSuccess3;
    public event _OnError? OnError3;
    public event _OnSuccess? OnSuccess4;
    public event _OnError? OnError4;
    public event _OnSuccess? OnSuccess5;
    public event _OnError? OnError5;
    public event _OnSuccess? OnSuccess6;
    public event _OnError? OnError6;

    /// <summary>Handlers subscribed now to a channel's success or error event (a snapshot).</summary>
    internal Delegate? HandlersOf(int channel, bool success) => (channel, success) switch
    {
        (1, true) => OnSuccess,
        (1, false) => OnError,
        (2, true) => OnSuccess2,
        (2, false) => OnError2,
        (3, true) => OnSuccess3,
        (3, false) => OnError3,
        (4, true) => OnSuccess4,
        (4, false) => OnError4,
        (5, true) => OnSuccess5,
        (5, false) => OnError5,
        (6, true) => OnSuccess6,
        (6, false) => OnError6,
        _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "channels are 1 to 6"),
    };

    /// <summary>Raises a channel's event; false when it had no handler.</summary>
    internal bool Raise(int channel, bool success, string s)
    {
        var snapshot = HandlersOf(channel, success);
        if (snapshot is null) return false;
        foreach (var h in snapshot.GetInvocationList())
        {
            // One faulty handler must not keep the others from their reply, nor leave the
            // channel's counter up for good.
            try
            {
                if (h is _OnSuccess ok) ok(s);
                else ((_OnError)h)(s);
            }
            catch (Exception e)
            {
                log.LogError($"vcloud handler {h.Method.DeclaringType?.Name}.{h.Method.Name}: {e.GetType().Name}: {e.Message}");
            }
        }
        return true;
    }

    private void ClearChannel2()
    {
        OnSuccess2 = null;
        OnError2 = null;
    }
}
