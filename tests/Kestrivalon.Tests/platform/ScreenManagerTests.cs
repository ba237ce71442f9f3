/*
 * Checks how screens are loaded, stacked, unloaded and outlived by kept objects, with a manual
 * clock and a loop that moves only when a test calls Tick. The constructor registers three
 * builders, numbered 0 to 2; a builder gives its screen a text block and a counting Controller,
 * which it also adds to _made. Controllers and clients write their names to _drops as they are
 * dropped, so that list shows the order of teardown. A test loads or adds screens, ticks the loop,
 * then reads the counters.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Platform;

public sealed class ScreenManagerTests
{
    private sealed class Controller : Behaviour
    {
        public int starts, updates, drops;
        public Action? dropping;

        public override void Start() => starts++;

        public override void Update() => updates++;

        public override void OnDrop()
        {
            drops++;
            dropping?.Invoke();
        }
    }

    private readonly frameloop _loop = new(new ManualClock(), new DebugLog(null, console: false));
    private readonly Grid _host = new();
    private readonly ScreenManager _screens;
    /// <summary>
    /// Filled in order of building, not by screen number: after load(1) and add(2), _made[0]
    /// belongs to screen 1.
    /// </summary>
    private readonly List<Controller> _made = new();
    private readonly List<string> _drops = new();

    public ScreenManagerTests()
    {
        var table = new ScreenTable();
        foreach (var n in new[] { 0, 1, 2 })
            table.Set(n, "s" + n, s =>
            {
                s.view = new TextBlock { Text = "screen " + n };
                var c = s.Add(new Controller { name = "c" + n });
                c.dropping = () => _drops.Add(c.name);
                _made.Add(c);
            });
        // The host's client stands in for the back-end client: one per screen, made before the builder.
        _screens = new ScreenManager(_loop, table, _host, () =>
        {
            var client = new Controller { name = "client" };
            client.dropping = () => _drops.Add(client.name);
            return client;
        });
    }

    [AvaloniaFact]
    public void Load_replaces_the_open_screens_and_drops_their_controllers_and_client()
    {
        var first = _screens.load(0);
        _loop.Tick();
        var second = _screens.load(1);
        _loop.Tick();
        Assert.Equal([second], _screens.open);
        // The first tick gave the start and the one update. The load then dropped the controller,
        // so the second tick adds nothing to it.
        Assert.Equal((1, 1, 1), (_made[0].starts, _made[0].updates, _made[0].drops));
        Assert.False(first.client!.alive);
        Assert.True(second.client!.alive);
        // The client goes last, so that the controllers' handlers leave a live one.
        Assert.Equal(["c0", "client"], _drops);
        Assert.False(first.isopen);
        Assert.Single(_host.Children);
        Assert.Equal("screen 1", ((TextBlock)second.root.Child!).Text);
    }

    [AvaloniaFact]
    public void An_added_screen_sits_on_top_with_its_own_client_and_unloads_alone()
    {
        var below = _screens.load(1);
        var above = _screens.add(2);
        _loop.Tick();
        Assert.Equal([below, above], _screens.open);
        Assert.NotNull(below.client);
        Assert.NotSame(below.client, above.client);
        Assert.Same(below, above.below);
        Assert.True(above.root.ZIndex > below.root.ZIndex);

        _screens.unload(above);
        _loop.Tick();
        Assert.Equal([below], _screens.open);
        Assert.Equal(1, _made[1].drops);
        Assert.Equal(0, _made[0].drops);
        // Two ticks, two updates: the lower screen keeps running while another lies on top.
        Assert.Equal(2, _made[0].updates);
        // The last open screen cannot be unloaded; it can only be replaced by a load.
        Assert.Throws<InvalidOperationException>(() => _screens.unload(below));
    }

    [AvaloniaFact]
    public void Loading_a_screen_also_drops_the_screens_added_on_top()
    {
        _screens.load(1);
        _screens.add(2);
        _screens.load(0);
        Assert.Single(_screens.open);
        // No tick has run, so the drops happen inside load itself. The third controller made
        // belongs to the new screen and is left out.
        Assert.All(_made.Take(2), c => Assert.Equal(1, c.drops));
    }

    [AvaloniaFact]
    public void Kept_objects_survive_loads_and_only_the_marked_ones_are_removed()
    {
        var ddol = new Controller { name = "ddol" };
        var other = new Controller { name = "other" };
        _screens.keep(ddol, new Border(), "ddol");
        // Kept with neither view nor mark, so removing the "ddol" objects must pass it by.
        _screens.keep(other, null, null);
        _screens.load(0);
        _screens.load(1);
        _loop.Tick();
        Assert.Equal(1, ddol.updates);

        Assert.Equal(1, _screens.removemarked("ddol"));
        _loop.Tick();
        Assert.Equal(1, ddol.drops);
        // Still 1 from the first tick: a removed object gets no update in the next one, whereas
        // the other reaches 2.
        Assert.Equal(1, ddol.updates);
        Assert.Equal(2, other.updates);
        Assert.Single(_screens.kept);
        Assert.DoesNotContain(_host.Children, c => c is Border);
    }
}
