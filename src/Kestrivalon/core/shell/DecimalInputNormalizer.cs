using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using Avalonia.Input;
using Avalonia.Input.Platform;
using Avalonia.Interactivity;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// On a numeric field, a typed or pasted comma or point goes in as the current culture's decimal
/// separator (a comma on a French device, a point elsewhere), so that one field never mixes the
/// two; separators already in the field when the normaliser is put on are turned once. Text set by
/// code later is left as it is. Readers of amounts accept both, and writers of records send a point.
/// </summary>
public sealed class DecimalInputNormalizer
{
    private static readonly ConditionalWeakTable<TextBox, DecimalInputNormalizer> attached = new();

    /// <summary>In markup: local:DecimalInputNormalizer.Normalize="True".</summary>
    public static readonly AttachedProperty<bool> NormalizeProperty =
        AvaloniaProperty.RegisterAttached<DecimalInputNormalizer, Control, bool>("Normalize");

    static DecimalInputNormalizer()
    {
        NormalizeProperty.Changed.AddClassHandler<Control>((c, e) =>
        {
            if (e.NewValue is true) Attach(c);
        });
    }

    private DecimalInputNormalizer(TextBox field)
    {
        this.field = field;
        field.AddHandler(InputElement.TextInputEvent, OnTextInput, RoutingStrategies.Tunnel);
        field.AddHandler(TextBox.PastingFromClipboardEvent, OnPaste, RoutingStrategies.Bubble);
        if (field.Text is { } t && t != Normalize(t)) field.Text = Normalize(t);
    }

    public TextBox field { get; }

    public static bool GetNormalize(Control c) => c.GetValue(NormalizeProperty);

    public static void SetNormalize(Control c, bool value) => c.SetValue(NormalizeProperty, value);

    /// <summary>The character validator: a comma or a point becomes the culture's decimal separator, anything else stays.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "A character validator is given the text and the position; only the added character counts.")]
    public static char Validate(string text, int charIndex, char addedChar) =>
        addedChar is ',' or '.' ? Separator() : addedChar;

    // A culture whose separator is not one character (none that the venue meets) keeps the point.
    private static char Separator() =>
        CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator is [var c] ? c : '.';

    /// <summary>Puts a normaliser on the field once; a control that is no input field gets none.</summary>
    public static DecimalInputNormalizer? Attach(Control control)
    {
        if (control is not TextBox box) return null;
        return attached.GetValue(box, b => new DecimalInputNormalizer(b));
    }

    public static bool Has(Control control) => control is TextBox box && attached.TryGetValue(box, out _);

    /// <summary>A number's text as a normalised field shows it: "4.5" is "4,5" on a French device.</summary>
    public static string Normalize(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++) chars[i] = Validate(text, i, chars[i]);
        return new string(chars);
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (e.Text is { } t && t != Normalize(t)) e.Text = Normalize(t);
    }

    private async void OnPaste(object? sender, RoutedEventArgs e)
    {
        // The box pastes without a text-input event; paste through one so the comma is caught.
        var clipboard = TopLevel.GetTopLevel(field)?.Clipboard;
        if (clipboard is null) return;
        e.Handled = true;
        var text = await clipboard.TryGetTextAsync();
        if (string.IsNullOrEmpty(text)) return;
        field.RaiseEvent(new TextInputEventArgs { RoutedEvent = InputElement.TextInputEvent, Text = text, Source = field });
    }
}
