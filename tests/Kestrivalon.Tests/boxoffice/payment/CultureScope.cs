using System.Globalization;

namespace Kestrivalon.Tests.BoxOffice.Payment;

/// <summary>Sets the current culture for a using block and puts the previous one back, the default thread cultures too.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture;
    private readonly CultureInfo _ui;
    private readonly CultureInfo? _default;
    private readonly CultureInfo? _defaultui;

    private CultureScope()
    {
        _culture = CultureInfo.CurrentCulture;
        _ui = CultureInfo.CurrentUICulture;
        _default = CultureInfo.DefaultThreadCurrentCulture;
        _defaultui = CultureInfo.DefaultThreadCurrentUICulture;
    }

    public CultureScope(string name)
        : this()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    /// <summary>Changes nothing now; puts back the cultures of this moment at the end.</summary>
    public static CultureScope Keep() => new();

    public void Dispose()
    {
        CultureInfo.DefaultThreadCurrentCulture = _default;
        CultureInfo.DefaultThreadCurrentUICulture = _defaultui;
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _ui;
    }
}
