/*
 * Keeps the settings in a JSON object in memory, read once at construction, so the getters never
 * touch the disk. Each setter goes through Set, which changes the object and then rewrites the
 * whole file through AtomicFile. A getter that finds no value, or one of a type it cannot use,
 * returns the caller's default.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrivalon.Platform;

/// <summary>
/// The device's key-value settings (remembered login, printer, zoom), one JSON file in the
/// user's configuration folder, saved on every change.
/// </summary>
public sealed class DeviceSettings
{
    private readonly JsonObject _values;
    private readonly DebugLog? _log;

    public DeviceSettings(string path, DebugLog? log = null)
    {
        this.path = path;
        _log = log;
        _values = Load(path, log);
    }

    public string path { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultvalue = "") =>
        _values[key] is JsonValue v && v.TryGetValue(out string? s) ? s : defaultvalue;

    public int GetInt(string key, int defaultvalue = 0)
    {
        if (_values[key] is not JsonValue v) return defaultvalue;
        if (v.TryGetValue(out int i)) return i;
        // A fraction is cut toward zero, so a stored 2.7 reads as 2.
        if (v.TryGetValue(out double d)) return (int)d;
        return defaultvalue;
    }

    public double GetFloat(string key, double defaultvalue = 0)
    {
        if (_values[key] is not JsonValue v) return defaultvalue;
        if (v.TryGetValue(out double d)) return d;
        // A value set by SetInt in this run is held as an int, which TryGetValue does not convert
        // to double; once reloaded from the file, the same number is read by the line above.
        if (v.TryGetValue(out int i)) return i;
        return defaultvalue;
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, double value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        // Deleting an absent key causes no write.
        if (_values.Remove(key)) Save();
    }

    private void Set(string key, JsonNode value)
    {
        _values[key] = value;
        Save();
    }

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllText(path, _values.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory after a failed write, and the next save that succeeds
            // includes it, since the whole object is written each time.
            _log?.LogError($"device settings not saved: {e.Message}");
        }
    }

    private static JsonObject Load(string path, DebugLog? log)
    {
        try
        {
            if (!File.Exists(path)) return new JsonObject();
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // An unreadable file is set aside, not overwritten, so nothing is silently lost.
            log?.LogError($"device settings unreadable, starting empty: {e.Message}");
            try
            {
                // The unreadable file also stays in place until the next save replaces it, which
                // is why it is copied first. The time in the name keeps copies from different
                // seconds apart.
                var aside = path + ".unreadable-" + DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                File.Copy(path, aside, true);
                PrivateFile.Narrow(aside);
            }
            catch (Exception copyerror) when (copyerror is IOException or UnauthorizedAccessException)
            {
            }
            return new JsonObject();
        }
    }
}
