namespace Kestrivalon.Core.Shell;

/// <summary>The wait spinner: one degree clockwise per fixed step.</summary>
public sealed class rotatewaiticon : IconSpinner
{
    public rotatewaiticon(Control icon) : base(icon, 1)
    {
    }
}
