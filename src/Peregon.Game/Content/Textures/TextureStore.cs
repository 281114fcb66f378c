using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Peregon.Engine;

namespace Peregon.Game.Content.Textures;

/// <summary>
/// Generated textures kept once made: in the process (the same texture for the same key, however many
/// runtimes ask) and on disk in a cache folder, so that a new launch reads them instead of making them
/// again. A texture's key names the maker and every argument it was made with; the files are keyed as
/// well by <see cref="GeneratorVersion"/>, the identity of this build of the game's code, so a file
/// made by other code is never read. A file that is short, damaged or made for another key is made
/// again and written anew: a file is trusted only when its checksum and its key match.
/// Textures from here are shared: nothing may change their pixels or settings once they are made.
/// </summary>
public sealed class TextureStore
{
    private const uint Magic = 0x54524750; // "PGRT"
    private const int FormatVersion = 1;
    private const int HashLength = 32;
    /// <summary>The largest cache file read: a 4096 × 4096 texture and its header; a larger one is made again.</summary>
    public const int MaxFileBytes = 4096 * 4096 * 4 + (1 << 16);

    private static readonly ConcurrentDictionary<string, Lazy<Texture>> InProcess = new(StringComparer.Ordinal);

    /// <summary>The identity of the code that makes the textures: any change to it gives a new one.</summary>
    public static readonly string GeneratorVersion = typeof(TextureStore).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    private readonly string? folder;
    private readonly Log? log;

    /// <summary>A store over <paramref name="folder"/> (null: in the process only).</summary>
    public TextureStore(string? folder, Log? log = null)
    {
        this.folder = folder is null ? null : Path.Combine(folder, "textures");
        this.log = log;
        if (this.folder is not null && Swept.TryAdd(this.folder, true)) SweepLeftovers(this.folder);
    }

    /// <summary>A write takes milliseconds: a temporary file this old was left by a launch that was killed while writing.</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(10);
    private static readonly ConcurrentDictionary<string, bool> Swept = new(StringComparer.Ordinal);

    /// <summary>Deletes the temporary files that killed launches left in the folder, once a process.</summary>
    private static void SweepLeftovers(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            var now = DateTime.UtcNow;
            foreach (var f in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                try { if (now - File.GetLastWriteTimeUtc(f) > LeftoverAge) File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The store of a runtime: its cache folder.</summary>
    public static TextureStore For(Runtime runtime) => new(runtime.Paths.Cache, runtime.Log);

    /// <summary>Files read from disk and textures made, since the store was created (for diagnostics and tests).</summary>
    public int ReadFromDisk => readFromDisk;
    public int Made => made;
    public int Rejected => rejected;
    private int readFromDisk, made, rejected;

    /// <summary>The texture of <paramref name="key"/>: from the process, else from the disk, else made by <paramref name="make"/> and kept.</summary>
    public Texture Get(string key, Func<Texture> make)
    {
        var lazy = InProcess.GetOrAdd(key, k => new Lazy<Texture>(() => Load(k, make), LazyThreadSafetyMode.ExecutionAndPublication));
        return lazy.Value;
    }

    /// <summary>How many textures this process holds (for diagnostics and tests).</summary>
    public static int HeldInProcess => InProcess.Count;

    /// <summary>Forgets what this process holds (tests use it to reach the disk layer).</summary>
    public static void ForgetInProcess() => InProcess.Clear();

    private Texture Load(string key, Func<Texture> make)
    {
        string? path = folder is null ? null : Path.Combine(folder, FileName(key));
        if (path is not null && TryRead(path, key) is { } cached)
        {
            Interlocked.Increment(ref readFromDisk);
            return cached;
        }
        var t = make();
        Interlocked.Increment(ref made);
        if (path is not null) TryWrite(path, key, t);
        return t;
    }

    private static string FileName(string key) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(GeneratorVersion + "\n" + key)))[..32].ToLowerInvariant() + ".tex";

    // File: magic, format, key (length-prefixed UTF-8), name, width, height, flags, version string, pixels,
    // then the SHA-256 of everything before it.
    private Texture? TryRead(string path, string key)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = StoredFile.ReadBounded(path, MaxFileBytes);
        }
        catch (FileTooLargeException e)
        {
            Interlocked.Increment(ref rejected);
            log?.Info($"texture cache: {Path.GetFileName(path)} not used ({e.Message}); made again");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            if (bytes.Length < HashLength + 8) throw new InvalidDataException("too short");
            var body = bytes.AsSpan(0, bytes.Length - HashLength);
            if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - HashLength))) throw new InvalidDataException("checksum");
            using var r = new BinaryReader(new MemoryStream(bytes, 0, body.Length, writable: false), Encoding.UTF8);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion) throw new InvalidDataException("not a texture file");
            if (r.ReadString() != key || r.ReadString() != GeneratorVersion) throw new InvalidDataException("made for another key");
            string name = r.ReadString();
            int w = r.ReadInt32(), h = r.ReadInt32();
            byte flags = r.ReadByte();
            if (w <= 0 || h <= 0 || (long)w * h * 4 != body.Length - r.BaseStream.Position) throw new InvalidDataException("size");
            var t = new Texture(name, w, h) { Repeat = (flags & 1) != 0, Smooth = (flags & 2) != 0, MipMaps = (flags & 4) != 0 };
            body[(int)r.BaseStream.Position..].CopyTo(MemoryMarshal.AsBytes(t.Pixels.AsSpan()));
            t.Apply();
            return t;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            Interlocked.Increment(ref rejected);
            log?.Info($"texture cache: {Path.GetFileName(path)} not used ({e.Message}); made again");
            return null;
        }
    }

    private void TryWrite(string path, string key, Texture t)
    {
        // Textures are made on several threads at once: each writer has a temporary file of its own.
        string suffix = "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var ms = new MemoryStream(t.Pixels.Length * 4 + 256);
            using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(Magic);
                w.Write(FormatVersion);
                w.Write(key);
                w.Write(GeneratorVersion);
                w.Write(t.Name);
                w.Write(t.Width);
                w.Write(t.Height);
                w.Write((byte)((t.Repeat ? 1 : 0) | (t.Smooth ? 2 : 0) | (t.MipMaps ? 4 : 0)));
                w.Write(MemoryMarshal.AsBytes(t.Pixels.AsSpan()));
            }
            var body = ms.GetBuffer();
            int length = (int)ms.Length;
            var hash = SHA256.HashData(body.AsSpan(0, length));
            // A file cut short is caught by its checksum and made again: no need to wait for the disk.
            StoredFile.WriteAtomic(path, fs =>
            {
                fs.Write(body, 0, length);
                fs.Write(hash);
            }, suffix, flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Info($"texture cache: could not write {Path.GetFileName(path)} ({e.Message})");
        }
    }
}
