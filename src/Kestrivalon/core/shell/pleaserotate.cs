namespace Kestrivalon.Core.Shell;

/// <summary>A slow-turning icon: a tenth of a degree anticlockwise per fixed step.</summary>
public sealed class pleaserotate : IconSpinner
{
    public pleaserotate(Control icon) : base(icon, -0.1)
    {
    }
}
