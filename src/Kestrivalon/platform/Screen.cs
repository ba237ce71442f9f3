namespace Kestrivalon.Platform;

/// <summary>
/// One open screen: its view, its controllers and its one back-end client, created together
/// and dropped together. The screen host makes the client; the screen only holds it.
/// </summary>
public sealed class Screen
{
    private readonly List<Behaviour> _behaviours = new();
    private readonly frameloop _loop;
    private Control? _view;

    internal Screen(int number, string name, bool added, frameloop loop, Screen? below)
    {
        this.number = number;
        this.name = name;
        this.added = added;
        this.below = below;
        _loop = loop;
        root = new LayoutTransformControl { Name = "screen" + number };
    }

    public int number { get; }

    public string name { get; }

    /// <summary>True when added on top of another screen rather than loaded in its place.</summary>
    public bool added { get; }

    /// <summary>The screen this one was added on top of (null for a loaded screen).</summary>
    public Screen? below { get; }

    /// <summary>The screen's back-end client, added before the screen is built so that it is dropped last.</summary>
    public Behaviour? client { get; internal set; }

    /// <summary>The zoom scales this host; the view sits inside it.</summary>
    public LayoutTransformControl root { get; }

    public Control? view
    {
        get => _view;
        set
        {
            _view = value;
            root.Child = value;
        }
    }

    public bool isopen { get; internal set; } = true;

    public T Add<T>(T behaviour) where T : Behaviour
    {
        _loop.Add(behaviour);
        _behaviours.Add(behaviour);
        return behaviour;
    }

    public T? Find<T>() where T : Behaviour => _behaviours.OfType<T>().FirstOrDefault();

    internal void Drop()
    {
        isopen = false;
        // Controllers first, the shared client last: handlers unsubscribe from a live client.
        for (var i = _behaviours.Count - 1; i >= 0; i--)
            _loop.Drop(_behaviours[i]);
        _behaviours.Clear();
        root.Child = null;
        _view = null;
    }
}
