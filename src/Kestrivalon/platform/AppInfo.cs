/*
 * Supplies the product name and a displayable version, read from the running assembly, for the
 * label in updateversion.
 */
using System.Reflection;

namespace Kestrivalon.Platform;

public static class AppInfo
{
    public static string productname => AppPaths.product;

    public static string version
    {
        get
        {
            var asm = typeof(AppInfo).Assembly;
            var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? asm.GetName().Version?.ToString() ?? "0";
            // Build metadata is cut off: "1.4.0+abc" gives "1.4.0".
            var plus = v.IndexOf('+');
            return plus > 0 ? v[..plus] : v;
        }
    }
}
