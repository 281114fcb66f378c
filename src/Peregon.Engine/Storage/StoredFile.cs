namespace Peregon.Engine;

/// <summary>
/// The three rules every file of the game follows: reads are bounded, a file that cannot be read is set
/// aside under a new name (never overwritten), and writes replace the file atomically.
/// </summary>
public static class StoredFile
{
    /// <summary>Reads the whole file, failing with <see cref="FileTooLargeException"/> when it holds more than <paramref name="limit"/> bytes.</summary>
    /// <remarks>Reads at most one byte past the limit, whatever the file claims its length is (a link to a device has none).</remarks>
    public static byte[] ReadBounded(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
        long claimed = 0;
        try { claimed = fs.CanSeek ? fs.Length : 0; }
        catch (IOException) { }
        if (claimed > limit) throw new FileTooLargeException(path, limit);
        var buffer = new byte[Math.Min(limit + 1L, Math.Max(claimed + 1, 4096))];
        int read = 0;
        while (true)
        {
            if (read == buffer.Length)
            {
                if (buffer.Length > limit) throw new FileTooLargeException(path, limit);
                Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
            }
            int n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read > limit) throw new FileTooLargeException(path, limit);
        return read == buffer.Length ? buffer : buffer[..read];
    }

    /// <summary>A text file read as <see cref="ReadBounded"/> reads, as UTF-8 (a byte-order mark at its start is dropped).</summary>
    public static string ReadTextBounded(string path, int limit)
    {
        using var reader = new StreamReader(new MemoryStream(ReadBounded(path, limit), writable: false), new System.Text.UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Moves the file (or a folder standing in its place) to a fresh name beside it,
    /// "NAME.unreadable-DATE-TIME-XXXXXX", and returns that path.
    /// </summary>
    public static string SetAside(string path)
    {
        string aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}-{Guid.NewGuid().ToString("N")[..6]}";
        if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// Writes <paramref name="write"/>'s output to a temporary file beside <paramref name="path"/>, flushes it to the disk and
    /// renames it over the file, so a reader (or the next launch after a crash) sees the old file or the new one, never a torn one.
    /// </summary>
    /// <remarks>
    /// The temporary file is NAME<paramref name="tempSuffix"/>: one fixed name, so a write cut short by a crash leaves at most
    /// one behind, which the next write takes over. Writers that may run at once on one name give a suffix of their own.
    /// <paramref name="flushToDisk"/> false leaves the flush to the system, for files that can be made again and check themselves.
    /// </remarks>
    public static void WriteAtomic(string path, Action<Stream> write, string tempSuffix = ".tmp", bool flushToDisk = true)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = full + tempSuffix;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAtomic(string path, byte[] content) => WriteAtomic(path, s => s.Write(content));

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
