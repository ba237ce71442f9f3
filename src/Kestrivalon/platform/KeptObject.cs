namespace Kestrivalon.Platform;

/// <summary>An object kept across screen changes, with an optional view and mark.</summary>
public sealed class KeptObject
{
    internal KeptObject(Behaviour? behaviour, Control? view, string? mark)
    {
        this.behaviour = behaviour;
        this.view = view;
        this.mark = mark;
    }

    public Behaviour? behaviour { get; }

    public Control? view { get; }

    public string? mark { get; }
}
