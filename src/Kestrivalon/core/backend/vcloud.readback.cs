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

    /// <summary>
    /// Sends a read on channel 1 once the channel is free, until its answer is readable, then
    /// calls <paramref name="answered"/> with the outcome (success, payload or error text). Ends
    /// with the screen, the callback unmade.
    /// </summary>
    public StepTask ReadBack(Func<int> send, Action<bool, string> answered) =>
        StartCoroutine(ReadBackTask(send, answered));

    private IEnumerator ReadBackTask(Func<int> send, Action<bool, string> answered)
    {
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
                (done, lost, text) = (true, replylost, s);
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
            yield return new WaitUntil(() => done);
            if (!lost)
            {
                answered(success, text);
                yield break;
            }
            var clock = loop!.clock;
            var until = clock.NowMs + readbackpausesms[Math.Min(attempt, readbackpausesms.Length - 1)];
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
