using System.Text.Json;

namespace Peregon.Engine;

/// <summary>
/// The persistent key-value store: 32-bit integers and strings under case-sensitive keys. Every
/// write is stored at once as one JSON file, replaced atomically, so a crash never leaves it torn.
/// A file the store cannot take whole (unreadable, larger than <see cref="MaxFileBytes"/>, not JSON,
/// or JSON of another shape) is set aside under a new name with one log line, and the store starts
/// empty: nothing the player had is overwritten without a copy.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The largest settings file read; the store writes a few hundred bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string IntsSection = "ints", StringsSection = "strings";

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
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        try
        {
            if (Directory.Exists(path)) throw new InvalidDataException("a folder stands in its place");
            Read(StoredFile.ReadBounded(path, MaxFileBytes));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            ints.Clear();
            strings.Clear();
            string why = e is JsonException ? "it is not JSON" : e.Message;
            try
            {
                string aside = StoredFile.SetAside(path);
                log.Error($"settings file {path} could not be read ({why}); kept as {aside}, starting with empty settings");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Error($"settings file {path} could not be read ({why}) nor set aside ({moveError.Message}); starting with empty settings");
            }
        }
    }

    /// <summary>Takes the file only in the shape <see cref="Save"/> writes; anything else is refused whole.</summary>
    private void Read(byte[] bytes)
    {
        var content = bytes.AsMemory();
        if (content.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) content = content[3..];
        using var doc = JsonDocument.Parse(content);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it does not hold a JSON object");
        bool anySection = false, seenInts = false, seenStrings = false;
        foreach (var section in root.EnumerateObject())
        {
            bool isInts = section.Name == IntsSection;
            if (!isInts && section.Name != StringsSection)
                throw new InvalidDataException($"it has a section \"{section.Name}\" that settings do not have");
            if (isInts ? seenInts : seenStrings) throw new InvalidDataException($"the section \"{section.Name}\" is there twice");
            if (isInts) seenInts = true; else seenStrings = true;
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the section \"{section.Name}\" is not an object");
            anySection = true;
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (HasKey(entry.Name)) throw new InvalidDataException($"the key \"{entry.Name}\" is there twice");
                if (isInts)
                {
                    if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int v))
                        throw new InvalidDataException($"\"{entry.Name}\" in \"{IntsSection}\" is not a whole number from {int.MinValue} to {int.MaxValue}");
                    ints[entry.Name] = v;
                }
                else
                {
                    if (entry.Value.ValueKind != JsonValueKind.String)
                        throw new InvalidDataException($"\"{entry.Name}\" in \"{StringsSection}\" is not a string");
                    try { strings[entry.Name] = entry.Value.GetString()!; }
                    catch (InvalidOperationException) { throw new InvalidDataException($"\"{entry.Name}\" in \"{StringsSection}\" is not valid text"); }
                }
            }
        }
        if (!anySection) throw new InvalidDataException($"it has neither \"{IntsSection}\" nor \"{StringsSection}\"");
    }

    private void Save()
    {
        if (held is not null) return;
        try
        {
            StoredFile.WriteAtomic(path, stream =>
            {
                using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                w.WriteStartObject(IntsSection);
                foreach (var (k, v) in ints) w.WriteNumber(k, v);
                w.WriteEndObject();
                w.WriteStartObject(StringsSection);
                foreach (var (k, v) in strings) w.WriteString(k, v);
                w.WriteEndObject();
                w.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory for this launch; the player loses only what could not be written.
            log.Error($"settings could not be written to {path}: {e.Message}");
        }
    }
}
