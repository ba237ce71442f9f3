/*
 * Checks the wait panel during a request that a local server holds open until the test lets it go.
 * A small behaviour shows the panel, posts and hides it again from a coroutine. Meanwhile the test
 * clicks through the cover, compares pixels and follows the spinner's angle. The same click at the
 * back button is made twice: it must do nothing while the request is held and leave the screen
 * afterwards.
 */
using System.Collections;
using System.Text;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.VisualTree;
using Kestrivalon.App;
using Kestrivalon.Core.Shell;
using Kestrivalon.LocalBackend;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;
using Microsoft.AspNetCore.Http;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class WaitPanelTests
{
    /// <summary>One request shown and hidden the way the client does it on its first channel.</summary>
    private sealed class Request : Behaviour
    {
        public required Control waitpanel;
        public required string url;
        public string? reply;

        public override void Start()
        {
            // Shown before the request goes out, so there is no moment when the screen can be
            // clicked with a request under way.
            waitpanel.IsVisible = true;
            var ex = AppServices.http.PostForm(url + "?gz=1", [new("datas", "TOKEN")]);
            StartCoroutine(Wait(ex));
        }

        private IEnumerator Wait(HttpExchange ex)
        {
            yield return new WaitUntil(() => ex.isdone);
            // Hidden before reply is set: the test waits on reply, so the panel is already hidden
            // by then. A missing body gives "err", so the wait ends on failure too.
            waitpanel.IsVisible = false;
            reply = ex.body is null ? "err" : Encoding.UTF8.GetString(ex.body);
        }
    }

    [AvaloniaFact]
    public async Task The_wait_panel_covers_the_screen_and_turns_while_a_request_is_held()
    {
        await using var server = new LocalBackendServer();
        var url = (await server.StartAsync()).ToString().TrimEnd('/') + LocalBackendServer.scriptpath;
        // Without this option SetResult could run the server's continuation inline on the test's
        // own thread.
        var held = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The request reaches the server at once but gets its answer only when held is completed,
        // which keeps the panel up for as long as the test needs.
        server.responder = async (_, ctx) => await ctx.Response.WriteAsync(await held.Task);

        using var app = new TestApp();
        // A screen of its own with a way back, so that no real screen's requests meddle.
        var screen = app.Bench();
        var way = Ui.Back(click: () => app.screens.load(ScreenCatalog.mainmenu));
        way.HorizontalAlignment = HorizontalAlignment.Center;
        way.VerticalAlignment = VerticalAlignment.Center;
        ((Panel)screen.view!).Children.Add(way);
        var panel = WaitPanel.Attach(screen);
        app.Frame(2);
        var back = app.Find<Button>("backbutton");
        // A point near the corner, away from the centred button and icon, so its colour changes
        // only with the cover.
        var corner = new PixelPoint(20, 20);
        var idle = ShellProbe.Pixel(app.window.CaptureRenderedFrame()!, corner.X, corner.Y);
        Assert.False(panel.IsVisible);

        var request = screen.Add(new Request { waitpanel = panel, url = url });
        app.Frame(3);
        Assert.True(panel.IsEffectivelyVisible);
        Assert.Same(panel, app.Find<WaitPanel>("waitpanel"));
        // The cover is what a click at the back button reaches.
        var hit = app.window.InputHitTest(ShellProbe.Center(app.window, back)) as Visual;
        // The hit may be the panel itself or something inside it; both mean that the button is out
        // of reach.
        Assert.True(hit == panel || hit?.FindAncestorOfType<WaitPanel>() == panel, $"hit {hit}");
        ShellProbe.Click(app.window, back);
        app.Frame();
        Assert.Same(screen, app.screens.current);

        var shown = app.window.CaptureRenderedFrame()!;
        var covered = ShellProbe.Pixel(shown, corner.X, corner.Y);
        Assert.True(covered.R < idle.R - 60, $"cover not drawn: {idle} then {covered}");
        var iconbox = IconBox(app, panel);
        var before = ShellProbe.Region(shown, iconbox);
        var angle = panel.spinner.angle;
        // A quarter turn at one degree per fixed step (50 a second): about 1.8 s of 60 Hz frames.
        for (var i = 0; i < 200 && panel.spinner.angle < angle + 90; i++) app.Frame();
        Assert.InRange(panel.spinner.angle, angle + 90, angle + 91);
        var after = ShellProbe.Region(app.window.CaptureRenderedFrame()!, iconbox);
        Assert.NotEqual(before, after);
        app.Capture("waitpanel-held");
        Assert.Null(request.reply);
        // The click on the cover and the many frames have sent no second request.
        Assert.Single(server.requests);

        held.SetResult("*OK*fini");
        app.FramesUntil(() => request.reply is not null, what: "the held reply");
        app.Frame();
        Assert.Equal("*OK*fini", request.reply);
        Assert.False(panel.IsEffectivelyVisible);
        var stopped = panel.spinner.angle;
        app.Frame(10);
        // Ten frames without a turn show that the spinner rests while hidden.
        Assert.Equal(stopped, panel.spinner.angle);
        Assert.Equal(idle, ShellProbe.Pixel(app.window.CaptureRenderedFrame()!, corner.X, corner.Y));
        ShellProbe.Click(app.window, back);
        app.Frame();
        Assert.Equal(ScreenCatalog.mainmenu, app.screens.current!.number);
    }

    private static PixelRect IconBox(TestApp app, WaitPanel panel)
    {
        var c = ShellProbe.Center(app.window, panel.icon);
        // Half the icon plus a margin of 4: an icon 64 wide gives 36, hence a box of 72 by 72
        // around its centre.
        var half = (int)(panel.icon.Bounds.Width / 2) + 4;
        return new PixelRect((int)c.X - half, (int)c.Y - half, half * 2, half * 2);
    }
}
