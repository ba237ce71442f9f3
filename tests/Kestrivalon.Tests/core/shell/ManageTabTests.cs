/*
 * Checks how Tab moves between the text fields of a form. Form calls utility.managetab on every
 * frame, as long as it is enabled, and the helper Tab presses the key and then runs a frame so
 * that the move takes place. The test walks the fields forwards, past the end and backwards, then
 * disables the form to see Tab return to the window's own order.
 */
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Kestrivalon.App;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class ManageTabTests
{
    /// <summary>A form's frame step, as the editors have it.</summary>
    private sealed class Form : Behaviour
    {
        public required Control fields;

        public override void Update() => utility.managetab(fields);
    }

    private static void Tab(TestApp app, bool shift = false)
    {
        var mods = shift ? RawInputModifiers.Shift : RawInputModifiers.None;
        app.window.KeyPress(Key.Tab, mods, PhysicalKey.Tab, null);
        app.window.KeyRelease(Key.Tab, mods, PhysicalKey.Tab, null);
        // Form acts in its Update, so the focus must not be read before this frame has run.
        app.Frame();
    }

    /// <summary>
    /// Gives null when nothing has the focus, and also when the focused control has no name.
    /// </summary>
    private static string? Focused(TestApp app) => (app.window.FocusManager?.GetFocusedElement() as Control)?.Name;

    [AvaloniaFact]
    public void Tab_walks_the_active_fields_of_the_container_and_wraps_from_last_to_first()
    {
        using var app = new TestApp();
        var screen = app.screens.load(ScreenCatalog.companies);
        // The border puts this field one level deeper, so a search of direct children alone would
        // miss it.
        var inner = new Border { Child = new TextBox { Name = "b" } };
        var fields = new StackPanel();
        fields.Children.Add(new TextBox { Name = "a" });
        fields.Children.Add(inner);
        fields.Children.Add(new TextBox { Name = "hidden", IsVisible = false });
        fields.Children.Add(new TextBox { Name = "off", IsEnabled = false });
        fields.Children.Add(new TextBox { Name = "e" });
        fields.Children.Add(new Button { Name = "okbutton", Content = "OK" });
        var page = new StackPanel();
        page.Children.Add(new TextBox { Name = "outside" });
        page.Children.Add(fields);
        screen.view = page;
        var form = screen.Add(new Form { fields = fields });
        app.Frame(2);

        // The hidden and disabled fields are left out, the button is not a text field, and
        // "outside" lies beyond the container.
        Assert.Equal(["a", "b", "e"], utility.InputFields(fields).Select(f => f.Name));
        // No field has been focused yet, so there is no starting point and no next field.
        Assert.Null(utility.NextField(utility.InputFields(fields)));

        app.Find<TextBox>("a").Focus();
        app.Frame();
        Tab(app);
        Assert.Equal("b", Focused(app));
        Tab(app);
        Assert.Equal("e", Focused(app));
        Tab(app);
        Assert.Equal("a", Focused(app));
        // Going back from the first field wraps as well, from "a" to "e".
        Tab(app, shift: true);
        Assert.Equal("e", Focused(app));

        // Once the form no longer calls it, Tab is the window's again: from "e" it reaches the button.
        form.enabled = false;
        app.Frame(2);
        Tab(app);
        Assert.Equal("okbutton", Focused(app));
    }
}
