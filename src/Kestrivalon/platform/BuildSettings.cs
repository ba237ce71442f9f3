/*
 * Gathers string settings from several sources into one dictionary in which the last writer of a
 * key wins. Load merges the two files and then the environment; Merge and Set can replace values
 * later. The getters only look up the result, so the order of the writes alone decides precedence.
 */
using System.Globalization;
using System.Text.Json;

namespace Kestrivalon.Platform;

/// <summary>
/// Settings of the build: settings.json beside the executable, overridden by the same file in
/// the user's configuration folder, then by environment variables KESTRIVALON_&lt;key&gt;.
/// Secrets come only from these sources and are never written back or logged.
/// </summary>
public sealed class BuildSettings
{
    public const string filename = "settings.json";
    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);

    public BuildSettings() { }

    public BuildSettings(IEnumerable<KeyValuePair<string, string>> values)
    {
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    public static BuildSettings Load(DebugLog? log = null)
    {
        var s = new BuildSettings();
        s.Merge(Path.Combine(AppContext.BaseDirectory, filename), log);
        s.Merge(Path.Combine(AppPaths.ConfigFolder(), filename), log);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            var name = (string)e.Key;
            // The prefix is cut off and the rest is the key; as keys ignore case,
            // KESTRIVALON_Port=81 replaces "port" from either file.
            if (name.StartsWith("KESTRIVALON_", StringComparison.OrdinalIgnoreCase) && e.Value is string v)
                s._values[name["KESTRIVALON_".Length..]] = v;
        }
        return s;
    }

    public void Merge(string path, DebugLog? log = null)
    {
        if (!File.Exists(path)) return;
        try
        {
            // Parsing finishes before the first value is stored, so malformed JSON changes
            // nothing. A root that is not an object throws InvalidOperationException, caught
            // below.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // Values other than strings are kept as their JSON text: 12 becomes "12".
            foreach (var p in doc.RootElement.EnumerateObject())
                _values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log?.LogError($"build settings file {path} unreadable: {e.Message}");
        }
    }

    public void Set(string key, string value) => _values[key] = value;

    public bool Has(string key) => _values.ContainsKey(key);

    public string Get(string key, string defaultvalue = "") =>
        _values.TryGetValue(key, out var v) ? v : defaultvalue;

    /// <summary>
    /// Text that is not a whole 32-bit number, such as "12.5", gives the default, as a missing key
    /// does.
    /// </summary>
    public int GetInt(string key, int defaultvalue) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultvalue;
}
