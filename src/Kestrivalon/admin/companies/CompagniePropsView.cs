using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Admin.Companies;

/// <summary>
/// The company form's layout: the eight fields, OK and Cancel, on a canvas of its own that the
/// zoom scales. Its controller is <see cref="compagnieprops"/>; the form starts hidden.
/// </summary>
public sealed class CompagniePropsView : Border
{
    public static readonly Vector reference = new(1280, 800);

    public CompagniePropsView()
    {
        Name = "compagnieprop";
        IsVisible = false;
        Background = Brushes.White;

        name = Field("name");
        responsable = Field("responsable");
        email = Field("email");
        phone = Field("phone");
        postaladdr = Field("postaladdr");
        ville = Field("ville");
        cp = Field("cp");
        pays = Field("pays");

        var rows = new (string label, TextBox input)[]
        {
            ("Nom", name),
            ("Responsable", responsable),
            ("E-mail", email),
            ("Téléphone", phone),
            ("Adresse postale", postaladdr),
            ("Ville", ville),
            ("Code postal", cp),
            ("Pays", pays),
        };
        var fields = new Grid { Name = "propsobj", ColumnDefinitions = new ColumnDefinitions("160,420"), RowSpacing = 8 };
        for (var i = 0; i < rows.Length; i++)
        {
            fields.RowDefinitions.Add(new RowDefinition(GridLength.Auto));
            var label = new TextBlock { Text = rows[i].label, VerticalAlignment = VerticalAlignment.Center };
            Grid.SetRow(label, i);
            Grid.SetRow(rows[i].input, i);
            Grid.SetColumn(rows[i].input, 1);
            fields.Children.Add(label);
            fields.Children.Add(rows[i].input);
        }
        propsobj = fields;

        okbutton = new Button { Name = "okbutton", Content = "OK", MinWidth = 110, HorizontalContentAlignment = HorizontalAlignment.Center };
        cancelbutton = new Button { Name = "cancelbutton", Content = "Annuler", MinWidth = 110, HorizontalContentAlignment = HorizontalAlignment.Center };
        // OK comes and goes with the name: it sits at the right so Cancel never moves.
        var buttons = new Grid { ColumnDefinitions = new ColumnDefinitions("*,Auto,16,Auto") };
        Grid.SetColumn(cancelbutton, 1);
        Grid.SetColumn(okbutton, 3);
        buttons.Children.Add(cancelbutton);
        buttons.Children.Add(okbutton);

        var page = new StackPanel
        {
            Spacing = 20,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Children = { new TextBlock { Text = "Compagnie", FontSize = 26 }, fields, buttons },
        };
        canvas = new LayoutTransformControl { Name = "compagniepropcanvas", Child = new Panel { Width = reference.X, Height = reference.Y, Children = { page } } };
        Child = canvas;
    }

    /// <summary>The form's canvas, scaled on its own (it sits outside the screen's zoomed canvas).</summary>
    public LayoutTransformControl canvas { get; }

    public Control propsobj { get; }

    public TextBox name { get; }

    public TextBox responsable { get; }

    public TextBox email { get; }

    public TextBox phone { get; }

    public TextBox postaladdr { get; }

    public TextBox ville { get; }

    public TextBox cp { get; }

    public TextBox pays { get; }

    public Button okbutton { get; }

    public Button cancelbutton { get; }

    private static TextBox Field(string name) => new() { Name = name };
}
