namespace Kestrivalon.Core.Shell;

/// <summary>One finger on the screen, in window coordinates.</summary>
public sealed class TouchPoint
{
    internal TouchPoint(long id, Point position, long downframe)
    {
        this.id = id;
        this.position = position;
        this.downframe = downframe;
        movedframe = -1;
    }

    public long id { get; }

    public Point position { get; internal set; }

    /// <summary>Frame count of the loop when the finger went down.</summary>
    public long downframe { get; }

    /// <summary>Frame count of the loop when the finger last moved; -1 before it moved.</summary>
    public long movedframe { get; internal set; }
}
