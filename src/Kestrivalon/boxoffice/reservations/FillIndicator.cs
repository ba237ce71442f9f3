using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>A small bar filled from the left to a share from 0 to 1 (the rows' printed, scanned and refunded shares).</summary>
public sealed class FillIndicator : Control
{
    public static readonly StyledProperty<double> fillamountProperty =
        AvaloniaProperty.Register<FillIndicator, double>(nameof(fillamount));

    public static readonly StyledProperty<IBrush?> FillProperty =
        AvaloniaProperty.Register<FillIndicator, IBrush?>(nameof(Fill), Tokens.PrintedBar);

    private static readonly IBrush track = Tokens.BarTrack;

    static FillIndicator()
    {
        AffectsRender<FillIndicator>(fillamountProperty, FillProperty);
    }

    /// <summary>The share shown, clamped to 0..1 when drawn.</summary>
    public double fillamount
    {
        get => GetValue(fillamountProperty);
        set => SetValue(fillamountProperty, value);
    }

    public IBrush? Fill
    {
        get => GetValue(FillProperty);
        set => SetValue(FillProperty, value);
    }

    public override void Render(DrawingContext context)
    {
        var b = new Rect(Bounds.Size);
        context.FillRectangle(track, b);
        var share = double.IsFinite(fillamount) ? Math.Clamp(fillamount, 0, 1) : 0;
        if (share > 0 && Fill is { } fill) context.FillRectangle(fill, new Rect(0, 0, b.Width * share, b.Height));
    }
}
