namespace Kestrivalon.Platform;

/// <summary>
/// Opens screens by number: load replaces every open screen, add puts one on top, unload
/// removes an added one. Also keeps objects across screen changes.
/// </summary>
public sealed class ScreenManager
{
    private readonly frameloop _loop;
    private readonly ScreenTable _table;
    private readonly Panel _host;
    private readonly List<Screen> _open = new();
    private readonly List<KeptObject> _kept = new();
    private readonly Func<Behaviour>? _client;

    /// <param name="client">Makes each screen's back-end client; without it a screen has none.</param>
    public ScreenManager(frameloop loop, ScreenTable table, Panel host, Func<Behaviour>? client = null)
    {
        _loop = loop;
        _table = table;
        _host = host;
        _client = client;
    }

    /// <summary>Open screens, bottom first.</summary>
    public IReadOnlyList<Screen> open => _open;

    public Screen? current => _open.Count > 0 ? _open[0] : null;

    public Screen? top => _open.Count > 0 ? _open[^1] : null;

    public IReadOnlyList<KeptObject> kept => _kept;

    public event Action<Screen>? opened;

    public event Action<Screen>? closed;

    public Screen load(int number)
    {
        while (_open.Count > 0) Close(_open[^1]);
        return Open(number, added: false);
    }

    public Screen add(int number) => Open(number, added: true);

    /// <summary>Removes an added screen; the loaded one is only replaced by load().</summary>
    public void unload(Screen screen)
    {
        if (!screen.added) throw new InvalidOperationException($"screen {screen.number} was loaded, not added");
        if (_open.Contains(screen)) Close(screen);
    }

    public KeptObject keep(Behaviour? behaviour, Control? view, string? mark = null)
    {
        var k = new KeptObject(behaviour, view, mark);
        if (behaviour is not null && behaviour.loop is null) _loop.Add(behaviour);
        if (view is not null)
        {
            view.ZIndex = 1000;
            _host.Children.Add(view);
        }
        _kept.Add(k);
        return k;
    }

    /// <summary>Drops every kept object carrying the mark; returns how many went.</summary>
    public int removemarked(string mark)
    {
        var gone = _kept.Where(k => k.mark == mark).ToList();
        foreach (var k in gone)
        {
            if (k.behaviour is not null) _loop.Drop(k.behaviour);
            if (k.view is not null) _host.Children.Remove(k.view);
            _kept.Remove(k);
        }
        return gone.Count;
    }

    private Screen Open(int number, bool added)
    {
        var (name, build) = _table.Get(number);
        var screen = new Screen(number, name, added, _loop, added ? top : null);
        if (_client is not null) screen.client = screen.Add(_client());
        _open.Add(screen);
        screen.root.ZIndex = _open.Count;
        _host.Children.Add(screen.root);
        build(screen);
        opened?.Invoke(screen);
        return screen;
    }

    private void Close(Screen screen)
    {
        // Screens added on top of this one go with it.
        foreach (var above in _open.Where(s => s.below == screen).ToList())
            if (_open.Contains(above)) Close(above);
        _open.Remove(screen);
        _host.Children.Remove(screen.root);
        screen.Drop();
        closed?.Invoke(screen);
    }
}
