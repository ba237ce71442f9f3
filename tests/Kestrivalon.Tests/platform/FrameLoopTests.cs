/*
 * Drives a frameloop by hand, one Tick at a time, on clocks that move only when a test moves them,
 * and checks what ran and when. Recorder notes its callbacks in a list and can run a test's own
 * code inside Update, while Mark and the local iterators serve as tasks. The usual path is Add or
 * StartTask, perhaps a clock Advance, then Tick, then a look at the recorded steps or the log
 * lines. StartTask already runs an iterator to its first yield, so some tests clear their traces
 * or yield once before the part they examine.
 */
using System.Collections;
using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Platform;

public sealed class FrameLoopTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so clock, log and loop start
    /// fresh and no frame count or log line carries over.
    /// </summary>
    private readonly ManualClock _clock = new(0);
    private readonly DebugLog _log = new(null, console: false);
    private readonly frameloop _loop;

    public FrameLoopTests() => _loop = new frameloop(_clock, _log);

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> steps = new();
        public Action? onupdate;

        public override void Start() => steps.Add("start");

        public override void FixedUpdate() => steps.Add("fixed");

        public override void Update()
        {
            // The step is noted before the callback runs, so an Update that throws or stalls still
            // leaves its "update" in the list.
            steps.Add("update");
            onupdate?.Invoke();
        }

        public override void LateUpdate() => steps.Add("late");

        public override void OnDrop() => steps.Add("drop");
    }

    /// <summary>
    /// The label is added after the yield, so it marks a resumption and not the start: with times =
    /// 2 nothing is added by StartTask, then one label at each of two resumptions, and the second
    /// one also ends the iterator.
    /// </summary>
    private static IEnumerator Mark(List<string> into, string label, object? wait, int times)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            into.Add(label);
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_fixed_order()
    {
        var r = _loop.Add(new Recorder());
        _loop.Tick();
        // The first frame is spent beforehand so that "start" stays out of the list compared
        // below.
        r.steps.Clear();
        _loop.Post(() => r.steps.Add("queued"));
        _loop.StartTask(Mark(r.steps, "task", null, 1));
        _loop.StartTask(Mark(r.steps, "endtask", WaitForEndOfFrame.Instance, 1));
        // 20 ms is the length of one fixed step, so "fixed" is due exactly once. Both tasks
        // already stand at their first yield, which is why their labels fall in this frame.
        _clock.Advance(20);
        _loop.Tick();
        Assert.Equal(["queued", "fixed", "update", "task", "late", "endtask"], r.steps);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update()
    {
        var r = _loop.Add(new Recorder());
        _loop.Tick();
        _loop.Tick();
        // The clock is not advanced between the two frames, so no "fixed" appears here.
        Assert.Equal(["start", "update", "late", "update", "late"], r.steps);
    }

    [Fact]
    public void A_task_runs_its_first_step_at_once_then_exactly_one_step_a_frame()
    {
        var steps = 0;
        IEnumerator Counter()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        // Started from inside an Update: still not resumed again within that frame.
        var host = _loop.Add(new Recorder());
        host.onupdate = () =>
        {
            // framecount is already 1 while the first Tick runs its updates. Without this check
            // each later Update would start another Counter, and the sum of 1 + 5 steps below
            // would not hold.
            if (_loop.framecount == 1) host.StartCoroutine(Counter());
        };
        _loop.Tick();
        Assert.Equal(1, steps);
        for (var i = 0; i < 5; i++) _loop.Tick();
        Assert.Equal(6, steps);
    }

    [Fact]
    public void Nested_iterators_run_inside_the_same_task()
    {
        var trace = new List<string>();
        IEnumerator Inner()
        {
            trace.Add("inner1");
            yield return null;
            trace.Add("inner2");
        }
        IEnumerator Outer()
        {
            trace.Add("outer1");
            yield return Inner();
            trace.Add("outer2");
        }
        var task = _loop.StartTask(Outer());
        Assert.Equal(["outer1", "inner1"], trace);
        _loop.Tick();
        // A single Tick finishes Inner and carries on in Outer: the end of a nested iterator costs
        // no extra frame, and the task is done only when the outermost one ends.
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], trace);
        Assert.True(task.done);
    }

    [Fact]
    public void WaitUntil_resumes_on_the_first_frame_the_condition_holds()
    {
        var open = false;
        var resumedat = -1L;
        IEnumerator Waiter()
        {
            yield return new WaitUntil(() => open);
            resumedat = _loop.framecount;
        }
        _loop.StartTask(Waiter());
        _loop.Tick();
        _loop.Tick();
        Assert.Equal(-1, resumedat);
        open = true;
        _loop.Tick();
        // The condition fails in frames 1 and 2 and is set before the third Tick, so the task
        // resumes in frame 3 and not one frame late.
        Assert.Equal(3, resumedat);
    }

    [Fact]
    public void A_task_can_wait_for_another_task()
    {
        var gate = false;
        var order = new List<string>();
        IEnumerator First()
        {
            yield return new WaitUntil(() => gate);
            order.Add("first");
        }
        var first = _loop.StartTask(First());
        IEnumerator Second()
        {
            yield return first;
            order.Add("second");
        }
        _loop.StartTask(Second());
        _loop.Tick();
        gate = true;
        _loop.Tick();
        // Two frames follow the opening of the gate, so the test pins the order of the two tasks
        // and leaves open whether the second resumes in the same frame as the first or in the
        // next.
        _loop.Tick();
        Assert.Equal(["first", "second"], order);
    }

    /// <summary>
    /// The expected count is duration / 20 ms, however the frames cut it up. Intervals of 16, 17
    /// and 17 ms add up to 50, so 20 rounds make 1000 ms and 50 steps, which requires remainders to
    /// be carried from frame to frame. The last two rows start just below and well above the int
    /// range, so times must be kept as long.
    /// </summary>
    public static TheoryData<long, long[], long, int> FixedCases => new()
    {
        // start ms, frame intervals (repeated), simulated duration, expected fixed steps
        { 0, [10], 1000, 50 },
        { 0, [16, 17, 17], 1000, 50 },
        { 0, [7, 33], 2000, 100 },
        { int.MaxValue - 5L, [16, 17, 17], 1000, 50 },
        { 3_000_000_000L, [40], 1000, 50 },
    };

    [Theory]
    [MemberData(nameof(FixedCases))]
    public void Fixed_steps_follow_real_elapsed_time(long start, long[] intervals, long duration, int expected)
    {
        _clock.NowMs = start;
        var r = _loop.Add(new Recorder());
        // This frame sets the time later ones are measured from. The jump from 0 to start must add
        // no fixed steps, or the final count would be too high.
        _loop.Tick();
        long elapsed = 0;
        var i = 0;
        while (elapsed < duration)
        {
            var step = intervals[i++ % intervals.Length];
            _clock.Advance(step);
            elapsed += step;
            _loop.Tick();
            Assert.Equal(step, _loop.deltams);
        }
        Assert.Equal(expected, r.steps.Count(s => s == "fixed"));
    }

    [Fact]
    public void A_long_stall_catches_up_only_a_bounded_amount()
    {
        var r = _loop.Add(new Recorder());
        _loop.Tick();
        // At 20 ms a step, 60,000 ms would call for 3,000 fixed steps in one frame. The loop runs
        // only as many as fit in maxcatchupms and does not make up the rest in that frame.
        _clock.Advance(60_000);
        _loop.Tick();
        Assert.Equal(frameloop.maxcatchupms / frameloop.fixedstepms, r.steps.Count(s => s == "fixed"));
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_by_name_and_the_others_go_on()
    {
        var bad = _loop.Add(new Recorder { name = "brokenpanel" });
        bad.onupdate = () => throw new InvalidOperationException("boom");
        var good = _loop.Add(new Recorder());
        _loop.Tick();
        _loop.Tick();
        // One "update" for each of the two frames: the exception neither cut the frame short for
        // the other behaviour nor ended the loop.
        Assert.Equal(2, good.steps.Count(s => s == "update"));
        Assert.Contains(_log.Recent(), l => l.Contains("brokenpanel.Update") && l.Contains("boom"));
    }

    [Fact]
    public void A_throwing_task_is_logged_and_stopped()
    {
        IEnumerator Bad()
        {
            // Yielding first moves the exception out of StartCoroutine and into Tick, where the
            // loop has to catch it and name the task's owner.
            yield return null;
            throw new FormatException("bad reply");
        }
        var owner = _loop.Add(new Recorder { name = "loader" });
        var task = owner.StartCoroutine(Bad());
        _loop.Tick();
        Assert.True(task.done);
        Assert.Contains(_log.Recent(), l => l.Contains("loader") && l.Contains("bad reply"));
    }

    [Fact]
    public void A_dropped_behaviour_is_never_stepped_again_and_its_tasks_stop()
    {
        var r = _loop.Add(new Recorder());
        var runs = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                runs++;
                yield return null;
            }
        }
        r.StartCoroutine(Forever());
        _loop.Tick();
        _loop.Drop(r);
        // Counted after Drop, so the "drop" entry is included and any step run by the next two
        // frames would show as a difference.
        var before = r.steps.Count;
        var runsbefore = runs;
        _loop.Tick();
        _loop.Tick();
        Assert.Equal("drop", r.steps[^1]);
        Assert.Equal(before, r.steps.Count);
        Assert.Equal(runsbefore, runs);
        Assert.False(r.alive);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_at_the_next_frame()
    {
        var ran = 0;
        // Awaiting the other thread means the post has been made before ran is checked, so the 0
        // shows that Post only queues the work.
        await Task.Run(() => _loop.Post(() => ran++), TestContext.Current.CancellationToken);
        Assert.Equal(0, ran);
        _loop.Tick();
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// Counts how often the time is read, so that a test can tell one reading per frame from one
    /// per step.
    /// </summary>
    private sealed class CountingClock : IClock
    {
        public long now;
        public int reads;

        public long NowMs
        {
            get
            {
                reads++;
                return now;
            }
        }
    }

    [Fact]
    public void The_clock_is_read_once_a_frame_and_every_step_sees_that_time()
    {
        var clock = new CountingClock();
        var loop = new frameloop(clock, _log);
        var seen = new List<long>();
        var rs = Enumerable.Range(0, 50).Select(_ => loop.Add(new Recorder())).ToList();
        foreach (var r in rs) r.onupdate = () =>
        {
            seen.Add(loop.nowms);
            // Time moving on inside the frame does not change the frame's time.
            clock.now += 1;
        };
        IEnumerator Waiter()
        {
            while (true)
            {
                seen.Add(loop.nowms);
                yield return null;
            }
        }
        loop.StartTask(Waiter());
        // StartTask has already run Waiter once and recorded the earlier time, which would fail
        // the comparison with 1000.
        seen.Clear();
        clock.now = 1000;
        clock.reads = 0;
        loop.Tick();
        // One reading for the frame's time, one at its end for the budget: none per step.
        Assert.Equal(2, clock.reads);
        // 50 updates and one task step. By the last of them the clock itself has moved on to 1050,
        // yet each saw 1000.
        Assert.Equal(51, seen.Count);
        Assert.All(seen, t => Assert.Equal(1000, t));
    }

    [Fact]
    public void A_frame_over_budget_is_logged_and_the_slow_step_is_named_on_the_next()
    {
        var slow = _loop.Add(new Recorder { name = "slowpanel" });
        // The stall is only a jump of the manual clock, so the 150 ms in the log are exact and the
        // test does not really wait.
        slow.onupdate = () => _clock.Advance(150);
        _loop.Add(new Recorder { name = "quickpanel" });
        _loop.Tick();
        Assert.Contains(_log.Recent(), l => l.Contains("slow frame: 150 ms"));
        Assert.DoesNotContain(_log.Recent(), l => l.Contains("slow frame step"));
        _loop.Tick();
        Assert.Contains(_log.Recent(), l => l.Contains("slow frame step: slowpanel.Update took 150 ms"));
        Assert.DoesNotContain(_log.Recent(), l => l.Contains("quickpanel"));
        // Once frames fit again, steps are no longer timed.
        slow.onupdate = null;
        // The frame before this one was slow. This one fits its budget and so switches step timing
        // off again, and the next slow frame can be reported only as a whole.
        _loop.Tick();
        var lines = _log.Recent().Count;
        slow.onupdate = () => _clock.Advance(150);
        _loop.Tick();
        Assert.DoesNotContain(_log.Recent().Skip(lines), l => l.Contains("slow frame step"));
    }

    /// <summary>
    /// Stop cannot interrupt C# code that is already running: the iterator goes on to its next
    /// yield or its end. With yieldsafter it halts at that yield and is not resumed; without it
    /// "end" is still reached. In the nested cases Outer must not go on once Stopping has finished,
    /// so its "never" stays out too.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_task_that_stops_itself_during_a_step_ends_quietly(bool nested, bool yieldsafter)
    {
        var steps = new List<string>();
        StepTask? self = null;
        IEnumerator Stopping(bool first)
        {
            // The first step runs inside StartTask, before the task is known.
            if (first) yield return null;
            steps.Add("before");
            self!.Stop();
            steps.Add("after stop");
            if (yieldsafter) yield return null;
            steps.Add(yieldsafter ? "never" : "end");
        }
        IEnumerator Outer()
        {
            yield return null;
            yield return Stopping(first: false);
            steps.Add("never");
        }
        self = _loop.StartTask(nested ? Outer() : Stopping(first: true));
        for (var i = 0; i < 4; i++) _loop.Tick();

        Assert.True(self.done);
        Assert.Equal(yieldsafter ? ["before", "after stop"] : ["before", "after stop", "end"], steps);
        // Stopping from within is no error, so nothing may be logged for it.
        Assert.Empty(_log.Recent());
    }

    [Fact]
    public void The_loop_is_waiting_only_without_tasks_or_queued_work_and_says_when_work_is_posted()
    {
        var posts = 0;
        _loop.posted += () => posts++;
        Assert.True(_loop.waiting);

        _loop.Post(() => { });
        Assert.Equal(1, posts);
        Assert.False(_loop.waiting);
        _loop.Tick();
        Assert.True(_loop.waiting);

        var owner = _loop.Add(new Recorder());
        var steps = new List<string>();
        // The iterator yields twice, so it needs two frames after this call to finish; until then
        // its task keeps the loop from waiting.
        owner.StartCoroutine(Mark(steps, "step", null, 2));
        Assert.False(_loop.waiting);
        _loop.Tick();
        _loop.Tick();
        _loop.Tick();
        Assert.Equal(["step", "step"], steps);
        // The behaviour is still in the loop: behaviours alone do not keep it from waiting.
        Assert.True(_loop.waiting);
    }
}
