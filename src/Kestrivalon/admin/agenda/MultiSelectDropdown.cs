using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Agenda;

/// <summary>
/// A dropdown where any number of options can be chosen. Its value is a bit mask: bit i is set
/// when option i is chosen. Only a user's change raises <see cref="ValueChanged"/>.
/// </summary>
public sealed class MultiSelectDropdown : StackPanel
{
    private readonly List<CheckBox> _boxes = new();
    private readonly List<DropdownOption> _options = new();
    private readonly StackPanel _list;
    private int _value;
    private bool _setting;

    public MultiSelectDropdown(string name, string nonetext)
    {
        this.nonetext = nonetext;
        headertext = new TextBlock { Name = name + "text", VerticalAlignment = VerticalAlignment.Center };
        header = new Button { Name = name, Content = headertext, MinWidth = 180 };
        header.Click += (_, _) => isopen = !isopen;
        _list = new StackPanel { Spacing = Tokens.Tight / 2 };
        list = new Border
        {
            Name = name + "list",
            Background = Tokens.Surface,
            BorderBrush = Tokens.Line,
            BorderThickness = new Avalonia.Thickness(Tokens.Hairline),
            Padding = new Avalonia.Thickness(Tokens.Gap),
            MinWidth = 180,
            IsVisible = false,
            Child = _list,
        };
        // No height of its own: the open list hangs over what lies below.
        var hang = new Canvas { Height = 0, Children = { list } };
        Children.Add(header);
        Children.Add(hang);
        Show();
    }

    public string nonetext { get; }

    public Button header { get; }

    public TextBlock headertext { get; }

    public Border list { get; }

    public IReadOnlyList<DropdownOption> options => _options;

    public event Action? ValueChanged;

    public bool isopen
    {
        get => list.IsVisible;
        set
        {
            list.IsVisible = value;
            ZIndex = value ? 20 : 0;
        }
    }

    public int value
    {
        get => _value;
        set
        {
            _value = value;
            _setting = true;
            try
            {
                for (var i = 0; i < _boxes.Count; i++) _boxes[i].IsChecked = IsChosen(value, i);
            }
            finally
            {
                _setting = false;
            }
            Show();
        }
    }

    /// <summary>True when the mask chooses option i (the bit number taken mod 32).</summary>
    public static bool IsChosen(int mask, int i) => ((mask >> (i % 32)) & 1) != 0;

    /// <summary>Replaces the options; the value stays as it was.</summary>
    public void SetOptions(IEnumerable<DropdownOption> options)
    {
        _options.Clear();
        _options.AddRange(options);
        _boxes.Clear();
        _list.Children.Clear();
        for (var i = 0; i < _options.Count; i++)
        {
            var bit = i;
            var box = new CheckBox { Name = header.Name + "option" + i, Content = DropdownOptionView.Make(_options[i]) };
            box.IsCheckedChanged += (_, _) => OnBox(bit, box.IsChecked == true);
            _boxes.Add(box);
            _list.Children.Add(box);
        }
        value = _value;
    }

    private void OnBox(int bit, bool chosen)
    {
        if (_setting) return;
        var mask = 1 << (bit % 32);
        _value = chosen ? _value | mask : _value & ~mask;
        Show();
        ValueChanged?.Invoke();
    }

    private void Show()
    {
        var names = new List<string>();
        for (var i = 0; i < _options.Count; i++)
            if (IsChosen(_value, i)) names.Add(_options[i].text);
        headertext.Text = names.Count == 0 ? nonetext : string.Join(", ", names);
    }
}
