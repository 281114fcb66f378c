using System.Text.Json;
using System.Text.Json.Nodes;

namespace Peregon.Engine;

/// <summary>
/// The persistent key-value store: 32-bit integers and strings under case-sensitive keys. Every
/// write is stored at once as one JSON file, replaced atomically, so a crash never leaves it torn.
/// A file that cannot be read is set aside under a new name, and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly Log log;

    public SettingsStore(string path, Log log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string FilePath => path;

    private (Dictionary<string, int> ints, Dictionary<string, string> strings)? held;

    /// <summary>
    /// From now until <see cref="Release"/> the values change in memory only: the file keeps what it has,
    /// and <see cref="Release"/> puts back the values of this moment (a replay plays with the record's values).
    /// </summary>
    public void Hold()
    {
        if (held is not null) return;
        held = (new Dictionary<string, int>(ints, StringComparer.Ordinal), new Dictionary<string, string>(strings, StringComparer.Ordinal));
    }

    /// <summary>Puts back the values held by <see cref="Hold"/> and writes to the file again.</summary>
    public void Release()
    {
        if (held is not { } h) return;
        held = null;
        ints.Clear();
        foreach (var (k, v) in h.ints) ints[k] = v;
        strings.Clear();
        foreach (var (k, v) in h.strings) strings[k] = v;
    }

    public bool IsHeld => held is not null;

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key)) Save();
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the settings file does not hold a JSON object");
            var ti = root["ints"] as JsonObject;
            var ts = root["strings"] as JsonObject;
            if (ti is null && ts is null) throw new JsonException("the settings file has neither \"ints\" nor \"strings\"");
            if (ti is not null)
                foreach (var (k, v) in ti) ints[k] = v!.GetValue<int>();
            if (ts is not null)
                foreach (var (k, v) in ts) strings[k] = v!.GetValue<string>();
        }
        // ArgumentException: a key written twice in one object.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            ints.Clear();
            strings.Clear();
            string aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}-{Guid.NewGuid().ToString("N")[..6]}";
            try
            {
                File.Move(path, aside);
                log.Error($"settings file {path} could not be read ({e.Message}); kept as {aside}, starting with empty settings");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Error($"settings file {path} could not be read ({e.Message}) nor set aside ({moveError.Message}); starting with empty settings");
            }
        }
    }

    private void Save()
    {
        if (held is not null) return;
        var root = new JsonObject();
        var ti = new JsonObject();
        foreach (var (k, v) in ints) ti[k] = v;
        var ts = new JsonObject();
        foreach (var (k, v) in strings) ts[k] = v;
        root["ints"] = ti;
        root["strings"] = ts;
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(w);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory for this launch; the player loses only what could not be written.
            log.Error($"settings could not be written to {path}: {e.Message}");
        }
    }
}
