namespace Peregon.Engine;

/// <summary>A file holds more than a bounded read takes.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, int limit)
        : base($"it is larger than {Describe(limit)}") => Path = path;

    public string Path { get; }

    private static string Describe(int bytes) => bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes % 1024 == 0 ? $"{bytes >> 10} KiB" : $"{bytes} bytes";
}
