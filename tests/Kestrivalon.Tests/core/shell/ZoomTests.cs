/*
 * Checks thezoom, which changes the reference resolution of a screen's canvases by buttons or by
 * pinching and stores it in the device settings. A smaller reference is drawn larger, so zooming
 * in takes the same amount off width and height. The first test drives thezoom alone with a table
 * of presses; the others run a whole app and also read the scale of the screen's root. Stored keys
 * are made of the screen name, the canvas index and zoomx or zoomy.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Media;
using Kestrivalon.App;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class ZoomTests
{
    /// <summary>
    /// Looks at the topmost screen only, so the answer changes once a screen is added over another.
    /// </summary>
    private static thezoom ZoomOf(TestApp app) => app.screens.top!.Find<thezoom>()!;

    private static double Scale(Screen s) => ((ScaleTransform)s.root.LayoutTransform!).ScaleX;

    [AvaloniaFact]
    public void Button_steps_follow_the_limits_and_stop_at_the_clamps()
    {
        using var folder = new TempFolder();
        var settings = new DeviceSettings(folder.File("device.json"));
        // (start, presses, expected): "+" plus, "-" minus.
        var table = new (Vector start, string presses, Vector expected)[]
        {
            (new(500, 400), "+", new(400, 300)),
            (new(500, 400), "++", new(400, 300)),
            (new(500, 400), "++-", new(500, 400)),
            (new(450, 400), "+", new(350, 300)),
            (new(1280, 800), "+++", new(980, 500)),
            // The height alone would reach zero: the step stops at the smallest extent.
            (new(500, 250), "+", new(450, 200)),
            (new(1600, 300), "++", new(1500, 200)),
            (new(800, 60), "+", new(800, 60)),
            (new(7950, 800), "-", new(8000, 850)),
            (new(8000, 800), "-", new(8000, 800)),
        };
        var n = 0;
        foreach (var (start, presses, expected) in table)
        {
            var canvas = new ScaledCanvas(new LayoutTransformControl(), start);
            // A fresh key for each row, or the zoom would start from the values stored by the row
            // before.
            var key = "t" + n++;
            var zoom = new thezoom(key, [canvas], settings);
            // Called by hand, as no screen is there to start it.
            zoom.Start();
            foreach (var p in presses)
            {
                // The flag is static and shared by all zooms, so it is cleared before each press
                // to show that this press set it.
                thezoom.zoomchanged = false;
                if (p == '+') zoom.zoomin();
                else zoom.zoomout();
                // Every press counts as a change and writes the keys, even one that moved nothing.
                Assert.True(thezoom.zoomchanged);
            }
            // Start and presses are in the tuple only so that a failure names its row.
            Assert.Equal((start, presses, expected), (start, presses, canvas.referenceresolution));
            Assert.Equal(expected, zoom.getcanvasxetents(canvas));
            Assert.Equal((expected.X, expected.Y), (settings.GetFloat(key + "0zoomx"), settings.GetFloat(key + "0zoomy")));
        }
        var zoomed = new thezoom("t", [new ScaledCanvas(new LayoutTransformControl(), new Vector(1000, 700))], settings);
        // A canvas the zoom does not hold, like null, answers 800 by 600. The zoom's own canvas is
        // 1000 by 700 to keep the two apart.
        Assert.Equal(new Vector(800, 600), zoomed.getcanvasxetents(new ScaledCanvas(new LayoutTransformControl(), new Vector(1, 1))));
        Assert.Equal(new Vector(800, 600), zoomed.getcanvasxetents(null));
    }

    [AvaloniaFact]
    public void Opening_writes_nothing_the_first_press_writes_both_keys_and_an_added_screen_shares_them()
    {
        using var app = new TestApp();
        var below = app.screens.load(ScreenCatalog.reservations);
        app.Frame(2);
        var zoom = ZoomOf(app);
        Assert.Equal("reservations", zoom.screenname);
        Assert.Equal(new Vector(1280, 800), zoom.getcanvasxetents(zoom.thecanvas[0]));
        Assert.False(app.settings.HasKey("reservations0zoomx"));
        Assert.False(app.settings.HasKey("reservations0zoomy"));
        Assert.Equal(1, Scale(below), 6);

        // A screen's first load shows its wait panel over the buttons: let it end first.
        app.FramesUntil(() => app.screens.open.All(s => s.cloud.currequest == 0), what: "loads ended");
        ShellProbe.Click(app.window, app.Find<Button>("zoominbutton"));
        app.Frame(2);
        // One step from 1280 by 800; both keys are written by the same press.
        Assert.Equal((1180.0, 700.0), (app.settings.GetFloat("reservations0zoomx"), app.settings.GetFloat("reservations0zoomy")));
        // The window is 1280 x 800: the reference fits by its width, so everything is drawn larger.
        Assert.Equal(1280.0 / 1180, Scale(below), 6);
        // Layout rounds to whole pixels, hence the one-unit slack; the zoom's strip takes its width from the view.
        var width = (1280 - ZoomWidget.stripwidth) * 1180 / 1280;
        Assert.InRange(below.view!.Bounds.Width, width - 1, width + 1);
        // 800 / (1280 / 1180) = 737.5, with one unit of slack on either side.
        Assert.InRange(below.view.Bounds.Height, 736.5, 738.5);

        var above = app.screens.add(ScreenCatalog.users);
        app.Frame(2);
        var top = ZoomOf(app);
        // The added screen takes the name of the one below it, and so its keys: it opens already
        // zoomed.
        Assert.Equal("reservations", top.screenname);
        Assert.Equal(new Vector(1180, 700), top.getcanvasxetents(top.thecanvas[0]));
        Assert.Equal(1280.0 / 1180, Scale(above), 6);

        app.FramesUntil(() => app.screens.open.All(s => s.cloud.currequest == 0), what: "loads ended");
        ShellProbe.Click(app.window, app.Find<Button>("zoomoutbutton"));
        app.Frame(2);
        // Zooming out from 1180 on the upper screen writes back to the shared key.
        Assert.Equal(1280, app.settings.GetFloat("reservations0zoomx"));
        Assert.False(app.settings.HasKey("people0zoomx"));
        // The buttons of the screen below are covered by the one on top, not pressed.
        Assert.Equal(new Vector(1180, 700), zoom.getcanvasxetents(zoom.thecanvas[0]));
    }

    [AvaloniaFact]
    public void A_restart_comes_back_with_the_saved_zoom()
    {
        // A folder apart from either app, so the copied settings outlive the first one.
        using var keep = new TempFolder();
        var saved = keep.File("device.json");
        using (var first = new TestApp())
        {
            first.screens.load(ScreenCatalog.companies);
            first.Frame(2);
            ZoomOf(first).zoomout();
            ZoomOf(first).zoomout();
            // Copied while the first app still runs, so what the second app reads was on disk
            // without waiting for a shutdown.
            File.Copy(first.settings.path, saved);
        }

        using var second = new TestApp();
        // Replaced before the screen is loaded, since the zoom takes its stored values when it
        // starts.
        AppServices.settings = new DeviceSettings(saved);
        var screen = second.screens.load(ScreenCatalog.companies);
        second.Frame(2);
        Assert.Equal(new Vector(1480, 1000), ZoomOf(second).getcanvasxetents(ZoomOf(second).thecanvas[0]));
        // Two steps out give 1480 by 1000. Now the height decides: 800 / 1000 = 0.8 is less than
        // 1280 / 1480.
        Assert.Equal(0.8, Scale(screen), 6);
        var width = (1280 - ZoomWidget.stripwidth) / 0.8;
        Assert.InRange(screen.view!.Bounds.Width, width - 1, width + 1);
    }

    [AvaloniaFact]
    public void A_pinch_zooms_in_steps_hides_the_buttons_and_ignores_three_fingers()
    {
        using var app = new TestApp();
        // Set before loading, so that the screen opens at a width just over the limit of 400 and a
        // single pinch takes it below.
        app.settings.SetFloat("tools0zoomx", 450);
        app.settings.SetFloat("tools0zoomy", 400);
        app.screens.load(ScreenCatalog.tools);
        app.Frame(2);
        var zoom = ZoomOf(app);
        var canvas = zoom.thecanvas[0];
        Assert.Equal(new Vector(450, 400), canvas.referenceresolution);
        var w = app.window;

        var a = w.TouchBegin(new Point(400, 400));
        app.Frame();
        // One finger is enough to hide the buttons; the pinch itself begins with the second.
        Assert.False(zoom.plusbutton!.IsVisible);
        var b = w.TouchBegin(new Point(500, 400));
        app.Frame();
        Assert.Equal((1, true), (zoom.zoomtouchphase, zoom.cache!.IsVisible));

        // Apart by 10 % in one frame: 110 off both sides, below the 400 limit.
        thezoom.zoomchanged = false;
        w.TouchMove(a, new Point(395, 400));
        w.TouchMove(b, new Point(505, 400));
        app.Frame();
        // The distance goes from 100 to 110, a ratio of 1.1, and 100 times that is taken off: 450
        // - 110 = 340 and 400 - 110 = 290.
        Assert.Equal(340, canvas.referenceresolution.X, 6);
        Assert.Equal(290, canvas.referenceresolution.Y, 6);
        Assert.True(thezoom.zoomchanged);
        Assert.Equal(340, app.settings.GetFloat("tools0zoomx"), 6);

        // Under the limit a pinch apart does nothing; closer together always zooms out.
        w.TouchMove(a, new Point(345, 400));
        w.TouchMove(b, new Point(555, 400));
        app.Frame();
        Assert.Equal(340, canvas.referenceresolution.X, 6);
        w.TouchMove(a, new Point(350, 400));
        w.TouchMove(b, new Point(550, 400));
        app.Frame();
        // Closing from 210 to 200 adds 100 divided by the ratio, which is 105, so the width
        // becomes 445. The distance of 210 counts as the starting point although that move changed
        // nothing.
        Assert.Equal(340 + 100 / (200.0 / 210), canvas.referenceresolution.X, 6);

        // Only one finger moving: no step.
        var before = canvas.referenceresolution;
        // The distance grows from 200 to 250 and the width of 445 is above the limit, so only the
        // resting second finger can be what prevents a step.
        w.TouchMove(a, new Point(300, 400));
        app.Frame();
        Assert.Equal(before, canvas.referenceresolution);

        // A third finger stops the pinch; lifting it back to two does not start one again.
        var c = w.TouchBegin(new Point(600, 600));
        app.Frame();
        Assert.Equal((0, false), (zoom.zoomtouchphase, zoom.cache.IsVisible));
        w.TouchEnd(c, new Point(600, 600));
        app.Frame();
        // Both fingers move far apart, which would be a large step if the pinch had resumed.
        w.TouchMove(a, new Point(200, 400));
        w.TouchMove(b, new Point(700, 400));
        app.Frame();
        Assert.Equal(before, canvas.referenceresolution);
        w.TouchEnd(a, new Point(200, 400));
        w.TouchEnd(b, new Point(700, 400));
        app.Frame();
        Assert.Equal((0, false), (zoom.zoomtouchphase, zoom.cache.IsVisible));
        // The buttons stay hidden after the last finger is lifted.
        Assert.False(zoom.minusbutton!.IsVisible);
    }

    [AvaloniaFact]
    public void A_pinch_from_one_spot_waits_for_a_move_and_a_wide_one_is_clamped()
    {
        using var app = new TestApp();
        var screen = app.screens.load(ScreenCatalog.tasks);
        app.Frame(2);
        var canvas = ZoomOf(app).thecanvas[0];
        var w = app.window;

        // Both fingers start at one point, so the distance is zero and there is no ratio to work
        // with. The first move, to a distance of 10, only gives a starting value.
        var a = w.TouchBegin(new Point(600, 400));
        var b = w.TouchBegin(new Point(600, 400));
        app.Frame();
        w.TouchMove(a, new Point(595, 400));
        w.TouchMove(b, new Point(605, 400));
        app.Frame();
        Assert.Equal(new Vector(1280, 800), canvas.referenceresolution);

        // Twenty times apart in one frame would take 2,000 off both sides: the height stops at 200.
        w.TouchMove(a, new Point(500, 400));
        w.TouchMove(b, new Point(700, 400));
        app.Frame();
        // The height can lose 800 - 200 = 600, and the width loses the same: 1280 - 600 = 680.
        Assert.Equal(new Vector(680, 200), canvas.referenceresolution);
        Assert.Equal(1280.0 / 680, Scale(screen), 6);
        w.TouchEnd(a, new Point(500, 400));
        w.TouchEnd(b, new Point(700, 400));
    }

    [AvaloniaFact]
    public void Stored_values_out_of_range_are_brought_back_and_editor_canvases_get_their_own_keys()
    {
        using var app = new TestApp();
        app.settings.SetFloat("agenda0zoomx", -550);
        app.settings.SetFloat("agenda0zoomy", 1e9);
        // Only the width is stored for the second canvas, so its height must come from the canvas
        // itself, which is 600.
        app.settings.SetFloat("agenda1zoomx", 900);
        var screen = app.screens.load(ScreenCatalog.agenda);
        var editor = new ScaledCanvas(new LayoutTransformControl(), new Vector(800, 600));
        // The screen already has a zoom. Attach returns that one and adds the editor canvas to it
        // with index 1, hence the agenda1 keys.
        var zoom = thezoom.Attach(screen, editor);
        Assert.Same(zoom, screen.Find<thezoom>());
        app.Frame(2);
        // -550 is raised to the smallest extent and 1e9 lowered to the largest, each side by
        // itself.
        Assert.Equal(new Vector(thezoom.minextent, thezoom.maxextent), zoom.getcanvasxetents(zoom.thecanvas[0]));
        Assert.Equal(new Vector(900, 600), zoom.getcanvasxetents(editor));
        zoom.zoomin();
        // The press also reaches the second canvas, from (900, 600) to (800, 500), and now writes
        // the height key that was missing.
        Assert.Equal((800.0, 500.0), (app.settings.GetFloat("agenda1zoomx"), app.settings.GetFloat("agenda1zoomy")));
    }
}
