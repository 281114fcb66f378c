/*
 * Stamps each message with local time and level, then sends it to the console, an appended file
 * and subscribers. Info and Error both go through Write, whose lock keeps lines from different
 * threads whole and in the same order in both outputs. WriteFile opens the file when the first
 * line is written.
 */
namespace Peregon.Engine;

/// <summary>Info and error lines for the console, a log file and listeners (the harness). Never shown to the player.</summary>
public sealed class Log
{
    private readonly string? filePath;
    private readonly bool console;
    private readonly object gate = new();
    private StreamWriter? writer;
    /// <summary>
    /// Set by the first I/O or access failure and never cleared, so later lines skip the file.
    /// </summary>
    private bool fileFailed;

    public Log(string? filePath, bool console = true)
    {
        this.filePath = filePath;
        this.console = console;
    }

    public event Action<string, string>? Line;

    public void Info(string message) => Write("info", message);
    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
        lock (gate)
        {
            if (console)
            {
                if (level == "error") System.Console.Error.WriteLine(line); else System.Console.WriteLine(line);
            }
            WriteFile(line);
        }
        // Raised outside the lock, so a slow listener does not block other writers; it receives
        // the bare message without the timestamp.
        Line?.Invoke(level, message);
    }

    private void WriteFile(string line)
    {
        if (filePath is null || fileFailed) return;
        try
        {
            if (writer is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                writer = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileFailed = true;
            if (console) System.Console.Error.WriteLine($"[error] cannot write the log file {filePath}: {e.Message}");
        }
    }
}
