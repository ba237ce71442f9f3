using System.Runtime.CompilerServices;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Input.Platform;
using Avalonia.Interactivity;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// On a numeric field, a typed or pasted comma goes in as a decimal point; commas already in
/// the field when the normaliser is put on are turned into points once. Text set by code is left
/// as it is (readers of amounts accept both).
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
        if (field.Text is { } t && t.Contains(',')) field.Text = t.Replace(',', '.');
    }

    public TextBox field { get; }

    public static bool GetNormalize(Control c) => c.GetValue(NormalizeProperty);

    public static void SetNormalize(Control c, bool value) => c.SetValue(NormalizeProperty, value);

    /// <summary>The character validator: a comma becomes a point, anything else stays.</summary>
    public static char Validate(string text, int charIndex, char addedChar) => addedChar == ',' ? '.' : addedChar;

    /// <summary>Puts a normaliser on the field once; a control that is no input field gets none.</summary>
    public static DecimalInputNormalizer? Attach(Control control)
    {
        if (control is not TextBox box) return null;
        return attached.GetValue(box, b => new DecimalInputNormalizer(b));
    }

    public static bool Has(Control control) => control is TextBox box && attached.TryGetValue(box, out _);

    public static string Normalize(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++) chars[i] = Validate(text, i, chars[i]);
        return new string(chars);
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (e.Text is { } t && t.Contains(',')) e.Text = Normalize(t);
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
