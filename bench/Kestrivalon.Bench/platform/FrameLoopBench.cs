using BenchmarkDotNet.Attributes;
using Kestrivalon.Platform;

namespace Kestrivalon.Bench.Platform;

/// <summary>One frame-loop tick with 500 live behaviours, beside the same loop with none.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private sealed class Poller : Behaviour
    {
        public int flag;

        public override void Update()
        {
            if (flag != 0) flag = 0;
        }
    }

    private readonly ManualClock _clock = new();
    private frameloop _empty = null!;
    private frameloop _full = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new DebugLog(null, console: false);
        _empty = new frameloop(_clock, log);
        _full = new frameloop(_clock, log);
        for (var i = 0; i < 500; i++) _full.Add(new Poller());
        _empty.Tick();
        _full.Tick();
    }

    [Benchmark(Baseline = true)]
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
