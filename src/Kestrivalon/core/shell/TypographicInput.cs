using Avalonia.Input.Platform;
using Avalonia.Input;
using Avalonia.Interactivity;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// Every text field of the application takes typed and pasted typographic characters in their
/// Latin-1 forms (<see cref="SendableText.Typographic"/>), so text pasted from other programs can
/// be sent. Password fields are left as typed: a secret is never changed behind the user's back.
/// </summary>
public static class TypographicInput
{
    private static bool _registered;

    /// <summary>Registers the rule for every text field, once per process.</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        InputElement.TextInputEvent.AddClassHandler<TextBox>(OnTextInput, RoutingStrategies.Tunnel);
        TextBox.PastingFromClipboardEvent.AddClassHandler<TextBox>(OnPaste);
    }

    private static bool Applies(TextBox box) => box.PasswordChar == default;

    private static void OnTextInput(TextBox box, TextInputEventArgs e)
    {
        if (Applies(box) && e.Text is { } t) e.Text = SendableText.Typographic(t);
    }

    private static async void OnPaste(TextBox box, RoutedEventArgs e)
    {
        if (!Applies(box) || e.Handled) return;
        // The box pastes without a text-input event; paste through one so the rule (and any
        // other input rule of the field) applies.
        var clipboard = TopLevel.GetTopLevel(box)?.Clipboard;
        if (clipboard is null) return;
        e.Handled = true;
        var text = await clipboard.TryGetTextAsync();
        if (string.IsNullOrEmpty(text)) return;
        box.RaiseEvent(new TextInputEventArgs { RoutedEvent = InputElement.TextInputEvent, Text = text, Source = box });
    }
}
