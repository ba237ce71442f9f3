using System.Globalization;
using Kestrivalon.Wire.Fields;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Shows;

/// <summary>One tariff row of the tariff editor.</summary>
public sealed class priceitemref : ListEditorRow
{
    /// <summary>Tariff types as the rest of the system reads them: 0 seat, 1 meal, 2 drink.</summary>
    public static readonly string[] typechoices = { "Place", "Repas", "Boisson" };

    /// <summary>The swatch of a tariff stored without a colour.</summary>
    public static readonly RgbaColour grey = new(0.5f, 0.5f, 0.5f, 1f);

    private int _type;
    private int _tva;
    private RgbaColour _colour = grey;

    public priceitemref(priceslist pl) : base(pl.delete)
    {
        this.pl = pl;
        ifname = Field("ifname", 170);
        ifprice = Field("ifprice", 70);
        ifcapacity = Field("ifcapacity", 60);
        ddtype = Choice("ddtype", 110);
        foreach (var t in typechoices) ddtype.Items.Add(t);
        ddtype.SelectionChanged += (_, _) =>
        {
            if (ddtype.SelectedIndex >= 0) _type = ddtype.SelectedIndex;
        };
        ddtva = Choice("ddtva", 90);
        ddtva.SelectionChanged += (_, _) =>
        {
            if (ddtva.SelectedIndex >= 0) _tva = ddtva.SelectedIndex;
        };
        swatch = new Border { Name = "swatch", Width = 28, Height = 22, BorderBrush = Tokens.SwatchFrame, BorderThickness = new Thickness(1) };
        color = new Button { Name = "color", Content = swatch, Padding = new Thickness(Tokens.Hair), Focusable = false, VerticalAlignment = VerticalAlignment.Center };
        color.Click += (_, _) => onsetcolor();
        Lay("pricerow", ifname, ifprice, ddtype, ddtva, ifcapacity, color);
        SetColour(grey);
    }

    public TextBox ifname { get; }

    public TextBox ifprice { get; }

    public ComboBox ddtype { get; }

    public ComboBox ddtva { get; }

    public TextBox ifcapacity { get; }

    /// <summary>The colour swatch; pressing it opens the colour picker.</summary>
    public Button color { get; }

    public Border swatch { get; }

    public priceslist pl { get; }

    /// <summary>The colour picker, made the first time the swatch is pressed.</summary>
    public Flyout? picker { get; private set; }

    public ColorView? colorview { get; private set; }

    /// <summary>The type collected: the choice, or the index read when the dropdown does not offer it.</summary>
    public int type => _type;

    /// <summary>The VAT index collected, kept like <see cref="type"/>.</summary>
    public int tva => _tva;

    public RgbaColour colour => _colour;

    /// <summary>Opens the colour picker on the swatch's colour, its alpha included.</summary>
    public void onsetcolor()
    {
        if (picker is null) MakePicker();
        var (r, g, b, a) = ColourBytes(_colour);
        colorview!.Color = Color.FromArgb(a, r, g, b);
        picker!.ShowAt(color);
    }

    /// <summary>The colour chosen in the picker.</summary>
    public void selected(byte r, byte g, byte b, byte a) =>
        SetColour(new RgbaColour(r / 255f, g / 255f, b / 255f, a / 255f));

    public void SetType(int index)
    {
        _type = index;
        ListEntries.Choose(ddtype, index);
    }

    public void SetVat(int index)
    {
        _tva = index;
        ListEntries.Choose(ddtva, index);
    }

    /// <summary>Offers these VAT rates; the row keeps naming the same index.</summary>
    public void SetVatChoices(IReadOnlyList<string> rates)
    {
        var keep = _tva;
        ddtva.Items.Clear();
        // Shown as the rate fields show them; the row names its rate by index.
        foreach (var r in rates) ddtva.Items.Add(DecimalInputNormalizer.Normalize(r));
        SetVat(keep);
    }

    public void SetColour(RgbaColour c)
    {
        _colour = c;
        var (r, g, b, a) = ColourBytes(c);
        swatch.Background = new SolidColorBrush(Color.FromArgb(a, r, g, b));
    }

    /// <summary>The row as a tariff entry of six fields.</summary>
    public override string Collect() =>
        ListEntries.Clean(ifname.Text) + ":" +
        ListEntries.Clean(ifprice.Text).Replace(',', '.') + ":" +
        _type.ToString(CultureInfo.InvariantCulture) + ":" +
        _tva.ToString(CultureInfo.InvariantCulture) + ":" +
        ListEntries.Clean(ifcapacity.Text) + ":" +
        ColourField(_colour).ToString(CultureInfo.InvariantCulture);

    internal override void Destroy()
    {
        base.Destroy();
        picker?.Hide();
    }

    /// <summary>A stored colour: red in the low byte, then green, blue and alpha; 0 when it does not read.</summary>
    public static RgbaColour ColourFromField(string field)
    {
        if (!uint.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c)) c = 0;
        return new RgbaColour((c & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, ((c >> 16) & 0xFF) / 255f, (c >> 24) / 255f);
    }

    /// <summary>The colour as stored: always opaque.</summary>
    public static uint ColourField(RgbaColour c)
    {
        var (r, g, b, _) = ColourBytes(c);
        return r | (uint)g << 8 | (uint)b << 16 | 0xFFu << 24;
    }

    /// <summary>Each channel clamped to 0..1 and scaled to a byte, halves to the even neighbour.</summary>
    public static (byte r, byte g, byte b, byte a) ColourBytes(RgbaColour c) => (Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v)
    {
        if (float.IsNaN(v)) return 0;
        return (byte)Math.Round(Math.Clamp((double)v, 0.0, 1.0) * 255.0, MidpointRounding.ToEven);
    }

    private void MakePicker()
    {
        colorview = new ColorView
        {
            Name = "colorview",
            IsColorSpectrumVisible = true,
            IsColorPaletteVisible = false,
            IsColorComponentsVisible = true,
            IsAlphaEnabled = true,
            IsAlphaVisible = true,
        };
        var actions = new ActionBar("colorok", "colorcancel");
        var (ok, cancel) = (actions.ok, actions.cancel);
        picker = new Flyout
        {
            Placement = PlacementMode.Bottom,
            Content = new StackPanel
            {
                Name = "colorpicker",
                Spacing = Tokens.Wide,
                Children = { colorview, actions },
            },
        };
        // Only the choice itself reaches the row: live changes and a dismissal leave it as it was.
        ok.Click += (_, _) =>
        {
            var c = colorview.Color;
            picker.Hide();
            selected(c.R, c.G, c.B, c.A);
        };
        cancel.Click += (_, _) => picker.Hide();
    }
}
