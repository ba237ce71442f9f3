using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Media;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Admin.Shows;

/// <summary>
/// The real application headless with list editors laid over its first screen, as the show
/// editor will hold them: each editor a controller of the screen, its view in the window.
/// </summary>
public sealed class EditorHost : IDisposable
{
    private readonly StackPanel _stack = new() { Spacing = 12, Margin = new Thickness(12) };

    public EditorHost()
    {
        app = new TestApp();
        var screen = app.Bench();
        ((Panel)screen.view!).Children.Add(new Border { Background = Brushes.White, ZIndex = 500, Child = _stack });
        app.Frame();
    }

    public TestApp app { get; }

    public Screen screen => app.screens.current!;

    /// <summary>Adds the editor to the screen and its view to the window, 200 high.</summary>
    public T Add<T>(T editor, Control view) where T : Behaviour
    {
        screen.Add(editor);
        view.Height = 200;
        _stack.Children.Add(view);
        app.Frame();
        return editor;
    }

    /// <summary>Focuses the field and types into it as a keyboard would.</summary>
    public void Type(TextBox field, string text)
    {
        field.Focus();
        app.Frame();
        field.SelectAll();
        app.window.KeyTextInput(text);
        app.Frame();
    }

    public void PressEnter()
    {
        app.window.KeyPress(Key.Enter, RawInputModifiers.None, PhysicalKey.Enter, null);
        app.window.KeyRelease(Key.Enter, RawInputModifiers.None, PhysicalKey.Enter, null);
        app.Frame();
    }

    /// <summary>Clicks the control with the mouse at its centre, in whatever top level shows it.</summary>
    public void Click(Control target)
    {
        app.Frame();
        var top = TopLevel.GetTopLevel(target) ?? throw new InvalidOperationException($"{target.Name} is not shown");
        var centre = target.TranslatePoint(new Point(target.Bounds.Width / 2, target.Bounds.Height / 2), top)
                     ?? throw new InvalidOperationException($"{target.Name} is not laid out");
        top.MouseMove(centre);
        top.MouseDown(centre, MouseButton.Left);
        top.MouseUp(centre, MouseButton.Left);
        app.Frame();
    }

    public void Dispose() => app.Dispose();
}
