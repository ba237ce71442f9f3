using System.Text;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.VisualTree;

namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>
/// Tells a keyboard-wedge scanner from a person by the keys' timing: a scanner types a key every
/// few milliseconds, a person seldom twice within <see cref="keygapms"/> and never for long. The
/// keys of a burst are kept from the fields they were aimed at and handed over as one code at
/// the scanner's Enter, or once no key came for <see cref="pausems"/>; a key later than
/// <see cref="burstgapms"/> ends the burst. The first key of a burst cannot be told
/// from a person's: it reaches its field, and is taken out of it again when the second follows.
/// A burst too short to be a code goes back to its field as typed.
/// </summary>
public sealed class WedgeReader
{
    public const long keygapms = 35;
    public const long burstgapms = 60;
    public const long pausems = 100;
    public const int minlength = 6;

    private readonly Func<long> _now;
    private readonly StringBuilder _keys = new();
    private long _last = long.MinValue / 2;
    private bool _burst;

    // The field the first key went into, and how it stood before that key.
    private TextBox? _field;
    private string _before = "";
    private int _caret;

    public WedgeReader(Func<long> now) => _now = now;

    /// <summary>A whole code read from the scanner.</summary>
    public event Action<string>? read;

    /// <summary>Listens to every key typed anywhere inside <paramref name="root"/>, before its fields see them.</summary>
    public void Attach(Interactive root)
    {
        root.AddHandler(InputElement.TextInputEvent, OnText, RoutingStrategies.Tunnel);
        root.AddHandler(InputElement.KeyDownEvent, OnKey, RoutingStrategies.Tunnel);
    }

    /// <summary>Each frame: a burst that has stopped without its Enter ends here.</summary>
    public void Update()
    {
        if (_burst && _now() - _last >= pausems) End();
    }

    /// <summary>One typed character, as the text input event carries it.</summary>
    public bool Key(string text, TextBox? field)
    {
        var t = _now();
        var gap = t - _last;
        _last = t;
        // Pasted or composed text is nobody's keystroke.
        if (text.Length != 1)
        {
            if (_burst) End();
            _keys.Clear();
            return false;
        }
        if (_burst)
        {
            if (gap <= burstgapms)
            {
                _keys.Append(text);
                return true;
            }
            End();
        }
        if (gap <= keygapms && _keys.Length == 1)
        {
            // The second quick key: a scanner. Its first key is taken back out of the field.
            _burst = true;
            if (_field is not null && _field.Text != _before)
            {
                _field.Text = _before;
                _field.CaretIndex = Math.Min(_caret, _before.Length);
            }
            _keys.Append(text);
            return true;
        }
        _keys.Clear();
        _keys.Append(text);
        _field = field;
        _before = field?.Text ?? "";
        _caret = field?.CaretIndex ?? 0;
        return false;
    }

    /// <summary>Enter: the end of a scanner's code; false when it is a person's Enter.</summary>
    public bool Enter()
    {
        if (!_burst)
        {
            _keys.Clear();
            return false;
        }
        return End();
    }

    // True when the burst was a code; a short one goes back where it was typed.
    private bool End()
    {
        _burst = false;
        var code = _keys.ToString();
        _keys.Clear();
        if (code.Length >= minlength)
        {
            read?.Invoke(code);
            return true;
        }
        if (_field is not null)
        {
            var at = Math.Min(_caret, _before.Length);
            _field.Text = _before.Insert(at, code);
            _field.CaretIndex = at + code.Length;
        }
        return false;
    }

    /// <summary>A code as a line of a scanner box, before any line still being typed there.</summary>
    public static void AddLine(TextBox box, string code)
    {
        var text = box.Text ?? "";
        var end = text.LastIndexOf('\n') + 1;
        box.Text = text[..end] + code + "\n" + text[end..];
        box.CaretIndex = box.Text.Length;
    }

    /// <summary>Whether a person has the focus in another field of <paramref name="root"/> than the scanner box.</summary>
    public static bool TypingElsewhere(Control root, TextBox box)
    {
        var focused = TopLevel.GetTopLevel(root)?.FocusManager?.GetFocusedElement() as Avalonia.Visual;
        return focused is TextBox other && other != box && root.IsVisualAncestorOf(other);
    }

    private void OnText(object? sender, TextInputEventArgs e)
    {
        // Enter comes as a key of its own; a control character in the text is none of the code.
        if (string.IsNullOrEmpty(e.Text) || char.IsControl(e.Text[0])) return;
        var field = (e.Source as Avalonia.Visual)?.FindAncestorOfType<TextBox>(includeSelf: true);
        if (Key(e.Text, field)) e.Handled = true;
    }

    private void OnKey(object? sender, KeyEventArgs e)
    {
        if (e.Key is Avalonia.Input.Key.Enter or Avalonia.Input.Key.Return && Enter()) e.Handled = true;
    }
}
