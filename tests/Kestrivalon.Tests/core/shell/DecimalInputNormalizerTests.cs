using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input.Platform;
using Avalonia.Threading;
using Kestrivalon.Core.Shell;
using Kestrivalon.Tests.BoxOffice.Payment;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class DecimalInputNormalizerTests
{
    [AvaloniaFact]
    public async Task A_comma_typed_or_pasted_goes_in_as_a_point_and_existing_commas_turn_once()
    {
        // A device whose culture writes a point (the French one is below).
        using var culture = new CultureScope("");
        // As in the application, where every field has the typographic rule too: a paste goes in once.
        TypographicInput.Register();
        var field = new TextBox { Name = "price", Text = "1,5 et 2,25" };
        var plain = new TextBox { Name = "name" };
        var panel = new StackPanel();
        panel.Children.Add(field);
        panel.Children.Add(plain);
        var window = new Window { Content = panel, Width = 400, Height = 200 };
        window.Show();

        Assert.Same(DecimalInputNormalizer.Attach(field), DecimalInputNormalizer.Attach(field));
        Assert.Equal("1.5 et 2.25", field.Text);
        Assert.Null(DecimalInputNormalizer.Attach(panel));

        field.Text = "12";
        field.Focus();
        field.CaretIndex = 2;
        window.KeyTextInput(",");
        window.KeyTextInput("5");
        Assert.Equal("12.5", field.Text);
        Assert.Equal(4, field.CaretIndex);

        field.Text = "";
        await window.Clipboard!.SetTextAsync("3,75");
        field.Paste();
        Dispatcher.UIThread.RunJobs();
        for (var i = 0; i < 20 && field.Text != "3.75"; i++)
        {
            await Task.Yield();
            Dispatcher.UIThread.RunJobs();
        }
        Assert.Equal("3.75", field.Text);

        // A field without the normaliser keeps its commas; one given it in markup loses them.
        plain.Focus();
        window.KeyTextInput("a,b");
        Assert.Equal("a,b", plain.Text);
        DecimalInputNormalizer.SetNormalize(plain, true);
        Assert.Equal("a.b", plain.Text);
        Assert.True(DecimalInputNormalizer.Has(plain));
        Assert.Equal(('.', 'x'), (DecimalInputNormalizer.Validate("", 0, ','), DecimalInputNormalizer.Validate("", 0, 'x')));
        window.Close();
    }

    [AvaloniaFact]
    public void On_a_French_device_a_typed_point_goes_in_as_a_comma_and_existing_points_turn_once()
    {
        using var culture = new CultureScope("fr-FR");
        var field = new TextBox { Name = "rate", Text = "4.5 et 2,1" };
        var window = new Window { Content = field, Width = 400, Height = 200 };
        window.Show();

        DecimalInputNormalizer.Attach(field);
        Assert.Equal("4,5 et 2,1", field.Text);
        field.Text = "12";
        field.Focus();
        field.CaretIndex = 2;
        window.KeyTextInput(".");
        window.KeyTextInput("5");
        Assert.Equal("12,5", field.Text);
        Assert.Equal((',', ',', 'x'), (DecimalInputNormalizer.Validate("", 0, '.'), DecimalInputNormalizer.Validate("", 0, ','), DecimalInputNormalizer.Validate("", 0, 'x')));
        Assert.Equal("-0,5", DecimalInputNormalizer.Normalize("-0.5"));
        window.Close();
    }
}
