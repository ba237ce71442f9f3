namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A success handler: takes the payload that followed "*OKI*".</summary>
    public delegate void _OnSuccess(string s);
}
