/*
 * Builds a row of three numeric boxes separated by colons and presents them as one TimeSpan,
 * computed from the boxes on each read, with no separate copy kept.
 */
namespace Kestrivalon.Core.Shell;

/// <summary>A 24-hour spinner of hours, minutes and seconds.</summary>
public sealed class TimeSpinner : StackPanel
{
    public TimeSpinner()
    {
        Orientation = Orientation.Horizontal;
        Spacing = 4;
        VerticalAlignment = VerticalAlignment.Center;
        hours = Part("t24h", 23);
        minutes = Part("t24m", 59);
        seconds = Part("t24s", 59);
        Children.Add(hours);
        Children.Add(new TextBlock { Text = ":", VerticalAlignment = VerticalAlignment.Center });
        Children.Add(minutes);
        Children.Add(new TextBlock { Text = ":", VerticalAlignment = VerticalAlignment.Center });
        Children.Add(seconds);
    }

    public NumericUpDown hours { get; }

    public NumericUpDown minutes { get; }

    public NumericUpDown seconds { get; }

    public TimeSpan time
    {
        // An emptied box has a null Value and counts as 0, so 14, empty, 5 reads as 14:00:05.
        get => new((int)(hours.Value ?? 0), (int)(minutes.Value ?? 0), (int)(seconds.Value ?? 0));
        set
        {
            // Hours is the 0 to 23 component, not TotalHours, so whole days are dropped: 1 day
            // 02:30:00 shows as 02:30:00.
            hours.Value = value.Hours;
            minutes.Value = value.Minutes;
            seconds.Value = value.Seconds;
        }
    }

    /// <summary>
    /// The maximum is inclusive, and clipping pulls an out-of-range entry back to the limit: 75
    /// minutes becomes 59, with no carry into the hours.
    /// </summary>
    private static NumericUpDown Part(string name, int max) => new()
    {
        Name = name,
        Minimum = 0,
        Maximum = max,
        Increment = 1,
        Value = 0,
        FormatString = "00",
        ClipValueToMinMax = true,
        MinWidth = 96,
    };
}
