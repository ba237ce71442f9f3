using System.Collections;

namespace Kestrivalon.Platform;

/// <summary>
/// A step-wise task (a C# iterator) resumed by the frame loop. Yield null for the next frame,
/// a <see cref="WaitUntil"/>, <see cref="WaitForEndOfFrame.Instance"/>, another
/// <see cref="StepTask"/> to wait for its end, or an <see cref="IEnumerator"/> to run it nested.
/// </summary>
public sealed class StepTask
{
    private readonly Stack<IEnumerator> _stack = new();

    internal StepTask(IEnumerator routine, Behaviour? owner, string name)
    {
        _stack.Push(routine);
        this.owner = owner;
        this.name = name;
    }

    public Behaviour? owner { get; }

    public string name { get; }

    public bool done { get; private set; }

    /// <summary>What the task waits for after its last step.</summary>
    internal object? waitingfor;

    /// <summary>Frame in which the task last ran a step: a task runs at most one step a frame.</summary>
    internal long lastframe = -1;

    public void Stop()
    {
        done = true;
        _stack.Clear();
        waitingfor = null;
    }

    /// <summary>True when the task is ready to run a step in the phase given.</summary>
    internal bool Ready(bool endofframe)
    {
        if (done) return false;
        return waitingfor switch
        {
            null => !endofframe,
            WaitForEndOfFrame => endofframe,
            WaitUntil w => !endofframe && w.Condition(),
            StepTask other => !endofframe && other.done,
            _ => !endofframe,
        };
    }

    /// <summary>Runs one step: the iterator up to its next yield (nested iterators included).</summary>
    internal void Step()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            var moved = top.MoveNext();
            // The step may have stopped its own task: nothing is left to pop or wait for.
            if (done) return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            waitingfor = current;
            // A condition already met does not run on in the same step: it is seen next frame.
            return;
        }
        done = true;
        waitingfor = null;
    }
}
