using System.Globalization;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>A label with the current local date and time in the French form, refreshed every frame.</summary>
public sealed class dt : Behaviour
{
    private static readonly CultureInfo french = ScreenFormats.French;
    private readonly Func<DateTime> _now;

    public dt(TextBlock dttext, Func<DateTime>? now = null)
    {
        this.dttext = dttext;
        _now = now ?? (() => DateTime.Now);
        name = "dt:" + (dttext.Name ?? "label");
    }

    public TextBlock dttext { get; }

    public static string Format(DateTime when) => when.ToString(french);

    public override void Update()
    {
        var text = Format(_now());
        if (dttext.Text != text) dttext.Text = text;
    }
}
