/*
 * Records the replies that one vcloud channel delivers, for tests to inspect. The constructor
 * subscribes at once, so a recorder is created before the command is sent. A success or an error
 * detaches the pair, stores the marked payload and the client's replylost value, then runs
 * onreply. Another reply is recorded only after Subscribe is called again.
 */
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Core.Backend;

/// <summary>A screen's handler pair on one channel, following the calling convention: each handler unsubscribes both first.</summary>
public sealed class ReplyRecorder
{
    private readonly vcloud _cloud;
    private readonly int _channel;

    public ReplyRecorder(vcloud cloud, int channel)
    {
        _cloud = cloud;
        _channel = channel;
        Subscribe();
    }

    public List<string> replies { get; } = new();

    /// <summary>The client's lost mark as each handler saw it.</summary>
    public List<bool> lost { get; } = new();

    /// <summary>"+payload" or "-error", in the order they came.</summary>
    public string? last => replies.Count > 0 ? replies[^1] : null;

    /// <summary>
    /// Runs last, when the reply is already stored and the handlers are detached, so the callback
    /// can read last or call Subscribe for a further command.
    /// </summary>
    public Action? onreply { get; set; }

    public void Subscribe()
    {
        // A channel outside 1 to 6 attaches nothing and raises no error, so its recorder would
        // stay empty.
        switch (_channel)
        {
            case 1: _cloud.OnSuccess += Ok; _cloud.OnError += Fail; break;
            case 2: _cloud.OnSuccess2 += Ok; _cloud.OnError2 += Fail; break;
            case 3: _cloud.OnSuccess3 += Ok; _cloud.OnError3 += Fail; break;
            case 4: _cloud.OnSuccess4 += Ok; _cloud.OnError4 += Fail; break;
            case 5: _cloud.OnSuccess5 += Ok; _cloud.OnError5 += Fail; break;
            case 6: _cloud.OnSuccess6 += Ok; _cloud.OnError6 += Fail; break;
        }
    }

    /// <summary>
    /// Must mirror Subscribe. Removing a handler that is not attached does nothing in C#, so a
    /// repeated call does no harm.
    /// </summary>
    public void Unsubscribe()
    {
        switch (_channel)
        {
            case 1: _cloud.OnSuccess -= Ok; _cloud.OnError -= Fail; break;
            case 2: _cloud.OnSuccess2 -= Ok; _cloud.OnError2 -= Fail; break;
            case 3: _cloud.OnSuccess3 -= Ok; _cloud.OnError3 -= Fail; break;
            case 4: _cloud.OnSuccess4 -= Ok; _cloud.OnError4 -= Fail; break;
            case 5: _cloud.OnSuccess5 -= Ok; _cloud.OnError5 -= Fail; break;
            case 6: _cloud.OnSuccess6 -= Ok; _cloud.OnError6 -= Fail; break;
        }
    }

    private void Ok(string s)
    {
        Unsubscribe();
        replies.Add("+" + s);
        lost.Add(_cloud.replylost);
        onreply?.Invoke();
    }

    private void Fail(string s)
    {
        Unsubscribe();
        replies.Add("-" + s);
        lost.Add(_cloud.replylost);
        onreply?.Invoke();
    }
}
