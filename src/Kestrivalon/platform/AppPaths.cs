/*
 * Resolves the configuration folder and the data folder afresh on each call, so a changed
 * environment variable takes effect at the next call.
 */
namespace Kestrivalon.Platform;

/// <summary>Where the application keeps its own files; KESTRIVALON_CONFIG_DIR moves them all (tests, demos).</summary>
public static class AppPaths
{
    public const string product = "Kestrivalon";

    public static string ConfigFolder()
    {
        var overridden = Environment.GetEnvironmentVariable("KESTRIVALON_CONFIG_DIR");
        if (!string.IsNullOrEmpty(overridden)) return overridden;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), product);
    }

    public static string DataFolder()
    {
        var overridden = Environment.GetEnvironmentVariable("KESTRIVALON_CONFIG_DIR");
        // With the override, data goes in a subfolder: "/tmp/k" gives "/tmp/k/data", apart from
        // the settings files in "/tmp/k" itself.
        if (!string.IsNullOrEmpty(overridden)) return Path.Combine(overridden, "data");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), product);
    }
}
