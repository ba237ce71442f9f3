/*
 * Compares the cost of a frameloop tick with no behaviours, a tick with many, and a hand-written
 * loop over an equal number of the same Pollers. Each benchmark call moves the manual clock by 16
 * ms and then runs one frame. Setup ticks both loops once, so what a first tick does stays out of
 * the timings.
 */
using BenchmarkDotNet.Attributes;
using Kestrivalon.Platform;

namespace Kestrivalon.Bench.Platform;

/// <summary>
/// One frame-loop tick with 500 live behaviours, beside the same loop with none and beside a bare
/// loop making the same calls (start check, fixed steps accumulated, Update, LateUpdate).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameLoopBench
{
    private const int Count = 500;

    private sealed class Poller : Behaviour
    {
        public int flag;

        public override void Update()
        {
            // flag stays 0 here, so the body is one read and one comparison, and the timing shows
            // the cost of the calls rather than of the work in them.
            if (flag != 0) flag = 0;
        }
    }

    private readonly ManualClock _clock = new();
    private frameloop _empty = null!;
    private frameloop _full = null!;
    private Behaviour[] _bare = [];
    private long _bareaccum;

    [GlobalSetup]
    public void Setup()
    {
        var log = new DebugLog(null, console: false);
        _empty = new frameloop(_clock, log);
        _full = new frameloop(_clock, log);
        for (var i = 0; i < Count; i++) _full.Add(new Poller());
        _empty.Tick();
        _full.Tick();
        _bare = Enumerable.Range(0, Count).Select(_ => (Behaviour)new Poller()).ToArray();
    }

    [Benchmark(Baseline = true)]
    public void BareLoop()
    {
        _clock.NowMs += 16;
        _bareaccum += 16;
        var live = _bare;
        // What is left below one fixed step stays in _bareaccum for the next call, so a call may
        // run no fixed step, one or several, depending on fixedstepms.
        while (_bareaccum >= frameloop.fixedstepms)
        {
            _bareaccum -= frameloop.fixedstepms;
            foreach (var b in live)
                if (b.enabled) b.FixedUpdate();
        }
        foreach (var b in live)
            if (b.enabled) b.Update();
        // A second pass, so LateUpdate starts only once the Update pass over the whole array is
        // over.
        foreach (var b in live)
            if (b.enabled) b.LateUpdate();
    }

    [Benchmark]
    public void EmptyLoop()
    {
        _clock.NowMs += 16;
        _empty.Tick();
    }

    [Benchmark]
    public void FiveHundredBehaviours()
    {
        _clock.NowMs += 16;
        _full.Tick();
    }
}
