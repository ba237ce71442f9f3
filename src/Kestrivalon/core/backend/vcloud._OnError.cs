namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>An error handler: takes the error text ("err" when no readable answer came).</summary>
    public delegate void _OnError(string s);
}
