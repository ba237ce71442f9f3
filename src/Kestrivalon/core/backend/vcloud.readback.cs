using System.Collections;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Backend;

// Reading back whether a write whose reply was lost took effect. The read is asked again, with a
// growing pause, until the back-end answers it readably: only then may the screen say "failed",
// cancel or send the write again.
public partial class vcloud
{
    /// <summary>Pauses before each new read after a lost answer, the last one repeated.</summary>
    internal static readonly long[] readbackpausesms = [1_000, 2_000, 5_000, 10_000, 30_000];

    /// <summary>Lost reads after which a read-back that can say "unknown" stops asking.</summary>
    internal const int readbackattempts = 3;

    /// <summary>
    /// Sends a read on channel 1 once the channel is free, until its answer is readable, then
    /// calls <paramref name="answered"/> with the outcome (success, payload or error text). With
    /// <paramref name="unknown"/>, the asking stops when the user abandons a read's wait or after
    /// <see cref="readbackattempts"/> lost reads, and <paramref name="unknown"/> is called: the
    /// write's outcome is then not known, and the screen must say so. Ends with the screen, the
    /// callbacks unmade.
    /// </summary>
    public StepTask ReadBack(Func<int> send, Action<bool, string> answered, Action? unknown = null) =>
        StartCoroutine(ReadBackTask(send, answered, unknown));

    private IEnumerator ReadBackTask(Func<int> send, Action<bool, string> answered, Action? unknown)
    {
        var pause = new Backoff(readbackpausesms);
        for (var attempt = 0; ; attempt++)
        {
            var done = false;
            var success = false;
            var lost = false;
            var text = "";
            _OnSuccess ok = null!;
            _OnError err = null!;
            ok = s =>
            {
                OnSuccess -= ok;
                OnError -= err;
                (done, success, text) = (true, true, s);
            };
            err = s =>
            {
                OnSuccess -= ok;
                OnError -= err;
                // A read that never left tells nothing either.
                (done, lost, text) = (true, replylost || replynotsent, s);
            };
            while (true)
            {
                yield return new WaitUntil(() => !Busy(1));
                OnSuccess += ok;
                OnError += err;
                if (send() == 0) break;
                OnSuccess -= ok;
                OnError -= err;
                yield return null;
            }
            var presses = _abandoned;
            yield return new WaitUntil(() => done);
            if (lost && unknown is not null && (_abandoned != presses || attempt + 1 >= readbackattempts))
            {
                unknown();
                yield break;
            }
            if (!lost)
            {
                answered(success, text);
                yield break;
            }
            var clock = loop!.clock;
            var until = clock.NowMs + pause.Fail();
            yield return new WaitUntil(() => clock.NowMs >= until);
        }
    }

    /// <summary>Reservations of a payload, outside the cached list (a read-back must not replace the screen's list).</summary>
    public static List<v_reserve> readreserves(string payload)
    {
        var list = new List<v_reserve>();
        ReadRecords(payload, list, ReserveFields, BuildReserve);
        return list;
    }

    /// <summary>Journal entries of a payload, outside the cached list.</summary>
    public static List<v_journal> readjournal(string payload)
    {
        var list = new List<v_journal>();
        ReadRecords(payload, list, JournalFields, BuildJournal);
        return list;
    }
}
