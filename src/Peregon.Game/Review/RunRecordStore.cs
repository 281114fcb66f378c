using System.Globalization;
using Peregon.Engine;

namespace Peregon.Game.Review;

/// <summary>
/// The runs' records in the data folder, one JSON file per run named by its date, line and model,
/// written atomically (a temporary file moved over the name), the last <see cref="Kept"/> kept; and
/// the best result per line and model in the settings. A record that cannot be read (too large, cut
/// short, not a record) is skipped with one log line and set aside under a new name beside it, so it is
/// kept but neither read again nor counted among the last 50.
/// </summary>
public static class RunRecordStore
{
    public const string Folder = "runs";
    public const int Kept = 50;
    /// <summary>No record of a run comes near this; a larger file is not read at all.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    public static string FolderIn(Runtime rt) => Path.Combine(rt.DataFolder, Folder);

    public static string FileName(RunRecord r) =>
        r.started.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-line" + r.line.ToString(CultureInfo.InvariantCulture) + "-" + Safe(r.model) + ".json";

    private static string Safe(string model)
    {
        var chars = model.Select(c => char.IsLetterOrDigit(c) || c is '-' or '.' ? c : '_').ToArray();
        return chars.Length == 0 ? "train" : new string(chars);
    }

    /// <summary>Writes the record and drops the oldest beyond the last 50; the path written, or null when the disk refused (logged).</summary>
    public static string? Save(Runtime rt, RunRecord record)
    {
        try
        {
            string dir = FolderIn(rt);
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, FileName(record));
            StoredFile.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(record.ToJson()));
            Prune(dir);
            rt.Log.Info($"run record {Path.GetFileName(path)} saved");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rt.Log.Error($"run record not saved: {e.Message}");
            return null;
        }
    }

    /// <summary>The record files, oldest first (their names begin with the date).</summary>
    public static string[] Files(Runtime rt)
    {
        string dir = FolderIn(rt);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private static void Prune(string dir)
    {
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - Kept; i++) File.Delete(files[i]);
    }

    /// <summary>Reads one record; null (and one log line) when the file is not a readable record, which is then set aside.</summary>
    public static RunRecord? Load(Log log, string path)
    {
        string name = Path.GetFileName(path);
        string why;
        try
        {
            var text = StoredFile.ReadTextBounded(path, MaxBytes);
            var record = RunRecord.FromJson(text, out var notRecord);
            if (record is not null) return record;
            why = notRecord ?? "it is not a run record";
        }
        catch (FileTooLargeException e)
        {
            why = e.Message + ", more than a record can be";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable at all (a folder in its place, no permission): left where it is.
            log.Error($"run record {name} skipped: {e.Message}");
            return null;
        }
        try
        {
            string aside = StoredFile.SetAside(path);
            log.Error($"run record {name} skipped: {why}; kept as {Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"run record {name} skipped: {why}; it could not be set aside ({e.Message})");
        }
        return null;
    }

    /// <summary>Every readable record in the folder, oldest first.</summary>
    public static List<RunRecord> LoadAll(Runtime rt)
    {
        var list = new List<RunRecord>();
        foreach (var f in Files(rt))
            if (Load(rt.Log, f) is { } r) list.Add(r);
        return list;
    }

    public static string BestKey(int line, string model) => "best_" + line.ToString(CultureInfo.InvariantCulture) + "_" + model;

    /// <summary>The best grade and percentage on a line with a model, if any run there has a grade.</summary>
    public static (int grade, int percent)? Best(SettingsStore s, int line, string model)
    {
        string v = s.GetString(BestKey(line, model), "");
        var parts = v.Split(':');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int g)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int p)) return (g, p);
        return null;
    }

    /// <summary>Keeps the run as the best of its line and model when its percentage beats the best so far.</summary>
    public static bool UpdateBest(SettingsStore s, RunRecord r)
    {
        if (r.result is not { } res || !int.TryParse(res.grade, NumberStyles.Integer, CultureInfo.InvariantCulture, out int grade)) return false;
        int percent = (int)Math.Round(res.percent, MidpointRounding.AwayFromZero);
        if (Best(s, r.line, r.model) is { } best && best.percent >= percent) return false;
        s.SetString(BestKey(r.line, r.model), grade.ToString(CultureInfo.InvariantCulture) + ":" + percent.ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
