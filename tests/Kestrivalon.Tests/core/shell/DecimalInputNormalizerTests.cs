/*
 * Checks that a decimal field ends up with the culture's own separator whichever of comma and
 * point is entered. The test runs once per culture and takes two text boxes through existing text,
 * typing and pasting, with real key and clipboard input. The steps build on each other: the second
 * box must first keep what is typed, then change when normalising is switched on.
 */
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
    [AvaloniaTheory]
    [InlineData("", ",", '.')] // a device whose culture writes a point
    [InlineData("fr-FR", ".", ',')]
    public async Task The_other_separator_typed_or_pasted_goes_in_as_the_cultures_and_existing_ones_turn_once(string name, string other, char separator)
    {
        using var culture = new CultureScope(name);
        // Lets one expected text serve both cultures: with fr-FR, "1#5 et 2#25" becomes "1,5 et
        // 2,25".
        string S(string text) => text.Replace('#', separator);
        // As in the application, where every field has the typographic rule too: a paste goes in once.
        TypographicInput.Register();
        var field = new TextBox { Name = "price", Text = "1,5 et 2.25" };
        var plain = new TextBox { Name = "name" };
        var panel = new StackPanel();
        panel.Children.Add(field);
        panel.Children.Add(plain);
        var window = new Window { Content = panel, Width = 400, Height = 200 };
        window.Show();

        // Attaching twice must give the same object, so a field never converts its input twice.
        Assert.Same(DecimalInputNormalizer.Attach(field), DecimalInputNormalizer.Attach(field));
        Assert.Equal(S("1#5 et 2#25"), field.Text);
        // A control that is not a text box gets no normaliser, and null rather than an exception.
        Assert.Null(DecimalInputNormalizer.Attach(panel));

        field.Text = "12";
        field.Focus();
        field.CaretIndex = 2;
        window.KeyTextInput(other);
        window.KeyTextInput("5");
        Assert.Equal(S("12#5"), field.Text);
        // "12", the separator and "5" make 4 characters; replacing the separator must leave the
        // caret after the last one typed.
        Assert.Equal(4, field.CaretIndex);

        field.Text = "";
        await window.Clipboard!.SetTextAsync("3" + other + "75");
        field.Paste();
        Dispatcher.UIThread.RunJobs();
        // The paste reads the clipboard asynchronously, so up to 20 turns let it finish; if it has
        // not, the assertion after the loop fails.
        for (var i = 0; i < 20 && field.Text != S("3#75"); i++)
        {
            await Task.Yield();
            Dispatcher.UIThread.RunJobs();
        }
        Assert.Equal(S("3#75"), field.Text);

        // A field without the normaliser keeps what is typed; one given it in markup is turned.
        plain.Focus();
        window.KeyTextInput("a" + other + "b");
        Assert.Equal("a" + other + "b", plain.Text);
        DecimalInputNormalizer.SetNormalize(plain, true);
        Assert.Equal(S("a#b"), plain.Text);
        Assert.True(DecimalInputNormalizer.Has(plain));
        // Either separator maps to the culture's, and a character that is neither comes back
        // unchanged.
        Assert.Equal((separator, separator, 'x'), (DecimalInputNormalizer.Validate("", 0, ','), DecimalInputNormalizer.Validate("", 0, '.'), DecimalInputNormalizer.Validate("", 0, 'x')));
        window.Close();
    }
}
