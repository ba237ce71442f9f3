using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// Turns an icon about its centre by a fixed angle at each fixed-rate step (50 a second), so
/// it turns at the same speed whatever the frame rate. A hidden icon does not turn.
/// </summary>
public abstract class IconSpinner : Behaviour
{
    private readonly RotateTransform _rotation = new();

    protected IconSpinner(Control icon, double degreesperstep)
    {
        this.icon = icon;
        this.degreesperstep = degreesperstep;
        icon.RenderTransformOrigin = RelativePoint.Center;
        icon.RenderTransform = _rotation;
        name = GetType().Name + ":" + (icon.Name ?? "icon");
    }

    public Control icon { get; }

    /// <summary>Positive turns clockwise as seen on the screen.</summary>
    public double degreesperstep { get; }

    /// <summary>The current angle in degrees, in [0, 360).</summary>
    public double angle => _rotation.Angle;

    public override void FixedUpdate()
    {
        if (!icon.IsEffectivelyVisible) return;
        var a = (_rotation.Angle + degreesperstep) % 360;
        _rotation.Angle = a < 0 ? a + 360 : a;
    }
}
