/*
 * Exercises SettingsStore, which keeps ints and strings under case-sensitive keys in one JSON
 * file, writes on each change and renames a file it cannot read instead of overwriting it. Each
 * test works in its own temporary folder, which Dispose removes. Open builds a new store on the
 * same path and reads what is on disk at that moment, so a second Open shows what was really
 * saved. Errors logged by all stores a test opens gather in one list, which tests use to check
 * that a bad file is reported exactly once.
 */
using System.Text;
using System.Text.Json;

namespace Peregon.Engine.Tests;

public class SettingsStoreTests : IDisposable
{
    private readonly string folder = TestRuntime.NewTempFolder();
    private readonly string path;
    private readonly List<string> errors = new();

    /// <summary>
    /// The config folder is not created here. The store makes it on its first write, so a test that
    /// plants a file must create the folder itself before calling Open.
    /// </summary>
    public SettingsStoreTests() { path = Path.Combine(folder, "config", "settings.json"); }

    /// <summary>
    /// An IOException while cleaning up is ignored, so a file still in use does not turn a passed
    /// test into a failed one.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The file is read while the store is being built, so a test must put its content in place
    /// first. Lines below error level are not collected, and the list is not cleared between calls,
    /// so counts add up over all stores opened in a test.
    /// </summary>
    private SettingsStore Open()
    {
        var log = new Log(null, console: false);
        log.Line += (level, message) => { if (level == "error") errors.Add(message); };
        return new SettingsStore(path, log);
    }

    /// <summary>
    /// Gives the names of the files beside the settings file, itself included, or none while the
    /// folder does not exist. Subfolders are not listed, so the test that sets a folder aside looks
    /// for it in another way.
    /// </summary>
    private string[] Siblings() => Directory.Exists(Path.GetDirectoryName(path))
        ? Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)).ToArray()
        : Array.Empty<string>();

    [Fact]
    public void Reading_with_a_default_does_not_create_the_key()
    {
        var s = Open();
        Assert.Equal(7, s.GetInt("level", 7));
        Assert.Equal("none", s.GetString("name", "none"));
        Assert.Equal(0, s.GetInt("level"));
        Assert.Equal("", s.GetString("name"));
        Assert.False(s.HasKey("level"));
        Assert.False(s.HasKey("name"));
        // Reading must not write either: neither the key nor the file may come into being.
        Assert.False(File.Exists(path));
        Assert.False(Open().HasKey("level"));
    }

    [Fact]
    public void Ints_and_strings_are_stored_checked_and_deleted()
    {
        var s = Open();
        s.SetInt("level", 3);
        // The smallest int has no positive counterpart, which makes it a good check of how numbers
        // are stored.
        s.SetInt("min", int.MinValue);
        // Non-ASCII letters, quotes and a line break have to survive JSON escaping and UTF-8
        // encoding.
        s.SetString("name", "Ääß \"quoted\" ✓\n");
        s.SetString("empty", "");

        Assert.True(s.HasKey("level"));
        Assert.True(s.HasKey("empty"));
        Assert.Equal(3, s.GetInt("level", -1));
        Assert.Equal(int.MinValue, s.GetInt("min"));
        Assert.Equal("Ääß \"quoted\" ✓\n", s.GetString("name"));
        Assert.Equal("", s.GetString("empty", "default"));

        s.SetInt("level", 4);
        Assert.Equal(4, s.GetInt("level"));

        s.DeleteKey("level");
        // Deleting a key that does not exist does nothing and, as the last check shows, logs no
        // error.
        s.DeleteKey("never there");
        Assert.False(s.HasKey("level"));
        Assert.Equal(-1, s.GetInt("level", -1));
        Assert.Empty(errors);
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var s = Open();
        s.SetInt("Volume", 1);
        s.SetInt("volume", 2);
        Assert.Equal(1, s.GetInt("Volume"));
        Assert.Equal(2, s.GetInt("volume"));
        Assert.False(s.HasKey("VOLUME"));
        s.DeleteKey("volume");
        Assert.True(s.HasKey("Volume"));
    }

    [Fact]
    public void Values_persist_into_a_second_store_on_the_same_file()
    {
        var first = Open();
        first.SetInt("level", 12);
        first.SetInt("max", int.MaxValue);
        first.SetString("driver", "Driver 7");
        first.SetString("gone", "x");
        // A deletion has to reach the file as well; otherwise the second store would bring the key
        // back.
        first.DeleteKey("gone");

        var second = Open();
        Assert.Equal(12, second.GetInt("level"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.Equal("Driver 7", second.GetString("driver"));
        Assert.False(second.HasKey("gone"));
        Assert.Empty(errors);
    }

    /// <summary>
    /// A key has one type at a time: writing it as the other type removes the old value, so the old
    /// getter falls back to its default. Both directions are tried. Reopening matters because a
    /// file with one key in both sections counts as unreadable.
    /// </summary>
    [Fact]
    public void A_value_overwritten_with_the_other_type_reads_back_as_the_new_type_only()
    {
        var s = Open();
        s.SetInt("k", 5);
        s.SetString("k", "five");
        Assert.Equal(-1, s.GetInt("k", -1));
        Assert.Equal("five", s.GetString("k"));

        s.SetString("j", "six");
        s.SetInt("j", 6);
        Assert.Equal("none", s.GetString("j", "none"));
        Assert.Equal(6, s.GetInt("j"));

        var reopened = Open();
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal("five", reopened.GetString("k"));
        Assert.Equal("none", reopened.GetString("j", "none"));
        Assert.Equal(6, reopened.GetInt("j"));
    }

    [Fact]
    public void Every_write_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var s = Open();
        for (int i = 0; i < 20; i++)
        {
            s.SetInt($"i{i}", i);
            // The strings grow from 0 to 950 characters, so the file changes size from round to
            // round. It is parsed after each round, which would fail on a partly written file or
            // on leftovers from an earlier one.
            s.SetString($"s{i}", new string('x', i * 50));
            Assert.DoesNotContain(Siblings(), f => f.EndsWith(".tmp"));
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal(i, doc.RootElement.GetProperty("ints").GetProperty($"i{i}").GetInt32());
        }
        Assert.Equal(new[] { "settings.json" }, Siblings());
    }

    /// <summary>
    /// Pairs of a label, shown when a check fails, and the raw bytes of the file. Some are not
    /// valid JSON; others are valid but do not fit the store's shape of two sections, ints and
    /// strings, with plain values of the matching type. Many use the keys level and name, so a
    /// value wrongly taken from a bad file would be noticed. A new rule for what the store accepts
    /// needs its counterexample here.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "garbage bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80, 0x81 } },
        { "empty file", Array.Empty<byte>() },
        { "cut off", Encoding.UTF8.GetBytes("{\"ints\": {\"level\": 3") },
        { "an array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "a bare number", Encoding.UTF8.GetBytes("42") },
        { "neither section", Encoding.UTF8.GetBytes("{\"volume\": 3}") },
        { "a section that is not an object", Encoding.UTF8.GetBytes("{\"ints\": [1, 2]}") },
        { "a string where an int goes", Encoding.UTF8.GetBytes("{\"ints\": {\"level\": \"three\"}}") },
        { "a fraction where an int goes", Encoding.UTF8.GetBytes("{\"ints\": {\"level\": 1.5}}") },
        { "an int too large", Encoding.UTF8.GetBytes("{\"ints\": {\"level\": 99999999999}}") },
        { "null where an int goes", Encoding.UTF8.GetBytes("{\"ints\": {\"level\": null}}") },
        { "an object where a string goes", Encoding.UTF8.GetBytes("{\"strings\": {\"name\": {}}}") },
        { "a number where a string goes", Encoding.UTF8.GetBytes("{\"strings\": {\"name\": 5}}") },
        { "a key twice", Encoding.UTF8.GetBytes("{\"ints\": {\"level\": 1, \"level\": 2}}") },
        // Wrong shapes beside good data: the whole file is kept aside, so the good part is not lost either.
        { "a bad section beside a good one", Encoding.UTF8.GetBytes("{\"ints\": [1, 2], \"strings\": {\"name\": \"kept\"}}") },
        { "a null section beside a good one", Encoding.UTF8.GetBytes("{\"ints\": null, \"strings\": {\"name\": \"kept\"}}") },
        { "a section the store does not have", Encoding.UTF8.GetBytes("{\"ints\": {\"level\": 3}, \"volume\": {\"music\": 3}}") },
        { "a section twice", Encoding.UTF8.GetBytes("{\"ints\": {\"level\": 3}, \"ints\": {\"other\": 4}}") },
        { "one key in both sections", Encoding.UTF8.GetBytes("{\"ints\": {\"level\": 3}, \"strings\": {\"level\": \"3\"}}") },
        { "a bad value after good ones", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 1, \"b\": 2, \"level\": true}, \"strings\": {\"name\": \"kept\"}}") },
        { "a boolean where a string goes", Encoding.UTF8.GetBytes("{\"strings\": {\"name\": false}}") },
        { "an exponent where an int goes", Encoding.UTF8.GetBytes("{\"ints\": {\"level\": 1e3}}") },
        { "half a character in a string", Encoding.UTF8.GetBytes("{\"strings\": {\"name\": \"\\ud800\"}}") },
        { "bytes that are not UTF-8 in a string", [.. Encoding.UTF8.GetBytes("{\"strings\": {\"name\": \""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}}")] },
        { "a trailing comma", Encoding.UTF8.GetBytes("{\"ints\": {\"level\": 3,}}") },
        { "a comment", Encoding.UTF8.GetBytes("// mine\n{\"ints\": {\"level\": 3}}") },
        { "nested too deep", Encoding.UTF8.GetBytes("{\"ints\": " + new string('[', 200) + new string(']', 200) + "}") },
        { "two documents", Encoding.UTF8.GetBytes("{\"ints\": {}} {\"ints\": {}}") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        // The content must be on disk before Open, since the store reads it on construction.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);

        var s = Open();

        // Keys from the samples must be missing even where part of the file was good: the store
        // takes a file whole or not at all.
        Assert.False(s.HasKey("level"), what);
        Assert.False(s.HasKey("name"), what);
        Assert.False(File.Exists(path), what);
        var aside = Assert.Single(Siblings());
        Assert.Contains(".unreadable-", aside);
        Assert.StartsWith("settings.json", aside);
        // Setting aside is a rename that keeps the bytes exactly, so a user can still repair the
        // file by hand.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(path)!, aside)));
        // One error, and it names the new file, so the log tells where the old settings went.
        var error = Assert.Single(errors);
        Assert.Contains(aside, error);

        // The store works normally afterwards and the set-aside file stays.
        s.SetInt("level", 1);
        Assert.Equal(1, Open().GetInt("level"));
        // The fresh settings file and the one set aside.
        Assert.Equal(2, Siblings().Length);
    }

    /// <summary>Files larger than the store reads, made as each kind would reach the disk.</summary>
    public static TheoryData<string> OversizedFiles => new() { "one byte too many", "many mebibytes of JSON", "sparse, four gibibytes" };

    /// <summary>
    /// Writes a file of the given kind. The kinds are the labels in OversizedFiles, and a label
    /// without a case here throws instead of leaving an empty file that would test something else.
    /// </summary>
    private static void MakeOversized(string kind, string file)
    {
        using var fs = new FileStream(file, FileMode.Create, FileAccess.Write);
        switch (kind)
        {
            case "one byte too many":
                // Valid JSON in the store's own shape, exactly one byte past the limit.
                var head = Encoding.UTF8.GetBytes("{\"strings\": {\"name\": \"");
                var tail = Encoding.UTF8.GetBytes("\"}}");
                fs.Write(head);
                // The fill takes what the limit plus one leaves after head and tail, so the size
                // is the file's one defect.
                fs.Write(Enumerable.Repeat((byte)'x', SettingsStore.MaxFileBytes + 1 - head.Length - tail.Length).ToArray());
                fs.Write(tail);
                break;
            case "many mebibytes of JSON":
                fs.Write(Encoding.UTF8.GetBytes("{\"ints\": {"));
                // From k100000 on, each entry takes 19 bytes, so those 300,000 entries alone come
                // to about 5.7 million bytes. Each entry ends in a comma, which is why a last one
                // without a comma follows the loop.
                for (int i = 0; i < 400_000; i++) fs.Write(Encoding.UTF8.GetBytes($"\"k{i}\": {i}, "));
                fs.Write(Encoding.UTF8.GetBytes("\"last\": 0}}"));
                break;
            case "sparse, four gibibytes":
                // Sets the length without writing data, so a file system with sparse files needs
                // hardly any space. The L is needed: as an int, the shift would overflow to 0.
                fs.SetLength(4L << 30);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(OversizedFiles))]
    public void A_file_larger_than_the_store_reads_is_set_aside_unread(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        MakeOversized(kind, path);
        // Taken before Open renames the file. Comparing lengths afterwards avoids reading four
        // gibibytes to show that it is unchanged.
        long length = new FileInfo(path).Length;
        // Checks the test's own setup: a file within the limit would prove nothing.
        Assert.True(length > SettingsStore.MaxFileBytes);

        var s = Open();

        Assert.False(s.HasKey("name"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Siblings());
        Assert.Contains(".unreadable-", aside);
        Assert.Equal(length, new FileInfo(Path.Combine(Path.GetDirectoryName(path)!, aside)).Length);
        var error = Assert.Single(errors);
        Assert.Contains("larger than 1 MiB", error);
        s.SetInt("level", 2);
        Assert.Equal(2, Open().GetInt("level"));
    }

    [Fact]
    public void A_file_of_exactly_the_limit_is_read()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var head = Encoding.UTF8.GetBytes("{\"strings\": {\"name\": \"");
        var tail = Encoding.UTF8.GetBytes("\"}}");
        // Head, fill and tail add up to the limit exactly, so this and the case of one byte too
        // many pin the boundary: a file of MaxFileBytes is still accepted.
        int fill = SettingsStore.MaxFileBytes - head.Length - tail.Length;
        File.WriteAllBytes(path, [.. head, .. Enumerable.Repeat((byte)'y', fill), .. tail]);

        Assert.Equal(fill, Open().GetString("name").Length);
        Assert.Empty(errors);
    }

    /// <summary>
    /// The device never runs out of bytes, so a store that read to the end would hang or use up
    /// memory. The limit must therefore hold while reading and cannot rest on the reported length.
    /// </summary>
    [SkippableFact]
    public void A_link_to_an_endless_device_is_set_aside_after_a_bounded_read()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/zero"), "needs /dev/zero");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, "/dev/zero");

        var s = Open();

        Assert.False(File.Exists(path));
        var aside = Assert.Single(Siblings());
        // The link itself was renamed and still points to the device; its target was not touched.
        Assert.Equal("/dev/zero", new FileInfo(Path.Combine(Path.GetDirectoryName(path)!, aside)).LinkTarget);
        Assert.Contains("larger than 1 MiB", Assert.Single(errors));
        // With the link gone, this write creates an ordinary file, which the next store can read
        // back.
        s.SetString("name", "fresh");
        Assert.Equal("fresh", Open().GetString("name"));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_set_aside_with_what_it_holds()
    {
        // Creates a folder under the settings file's own name, with config above it.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "keep me");

        var s = Open();

        Assert.False(Directory.Exists(path));
        var aside = Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(path)!));
        Assert.Contains("settings.json.unreadable-", aside);
        // The folder is moved with its contents, not emptied or deleted.
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains("a folder stands in its place", Assert.Single(errors));
        s.SetInt("level", 5);
        Assert.Equal(5, Open().GetInt("level"));
    }

    [SkippableFact]
    public void A_file_without_read_permission_is_set_aside()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Unix permissions");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"ints\": {\"level\": 3}}");
        // File modes are not supported on Windows. The skip above already rules it out at run
        // time, and the condition states it in a form the platform analyzer understands.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
        // The superuser reads any file, so the refusal cannot be shown as that user.
        bool refused;
        // Tries the read directly instead of asking who the user is, so the test is skipped
        // wherever the permission has no effect.
        try { File.ReadAllBytes(path); refused = false; }
        catch (UnauthorizedAccessException) { refused = true; }
        Skip.IfNot(refused, "this user can read files without read permission");

        var s = Open();

        Assert.False(s.HasKey("level"));
        // On Unix, renaming depends on the rights to the folder, not to the file, so a file that
        // cannot be read can still be moved away.
        var aside = Assert.Single(Siblings());
        Assert.Contains(".unreadable-", aside);
        Assert.Contains(aside, Assert.Single(errors));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The mark is not part of JSON, so the store has to pass over it before parsing. Some
        // editors add it when saving, and that must not cost the user the settings.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"ints\": {\"level\": 3}, \"strings\": {}}")]);
        Assert.Equal(3, Open().GetInt("level"));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file_whole_and_the_values_in_memory()
    {
        var s = Open();
        s.SetInt("level", 1);
        string before = File.ReadAllText(path);
        // A folder where the temporary file goes makes the next write fail before the rename.
        Directory.CreateDirectory(path + ".tmp");

        // This write cannot create its temporary file, yet the call does not throw: the failure
        // goes to the log.
        s.SetInt("level", 2);

        // Memory and disk now differ: the store answers 2 while the file still holds 1, complete
        // and readable.
        Assert.Equal(2, s.GetInt("level"));
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Contains("could not be written", Assert.Single(errors));
        Directory.Delete(path + ".tmp");
        // Once the obstacle is gone, the next change writes normally, so a failed write does not
        // leave the store unable to save.
        s.SetInt("level", 3);
        Assert.Equal(3, Open().GetInt("level"));
    }

    [Fact]
    public void Each_unreadable_file_gets_its_own_name()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "junk one");
        // Building the store is enough to set the file aside. Both files are handled within
        // moments of each other, so their names must differ even then, or the second would replace
        // or collide with the first.
        Open();
        File.WriteAllText(path, "junk two");
        Open();

        var aside = Siblings();
        Assert.Equal(2, aside.Length);
        Assert.All(aside, f => Assert.Contains(".unreadable-", f));
        Assert.Equal(2, errors.Count);
    }

    /// <summary>
    /// A missing section counts as having no values. That differs from a section that is present
    /// but null, which makes the file unreadable.
    /// </summary>
    [Fact]
    public void A_file_with_only_one_section_is_read()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"strings\": {\"name\": \"kept\"}}");
        var s = Open();
        Assert.Equal("kept", s.GetString("name"));
        Assert.Empty(errors);
    }

    [Fact]
    public void The_runtime_store_lives_in_the_config_folder()
    {
        using var t = new TestRuntime();
        // A single change is enough to create the file; no separate save call is needed.
        t.Runtime.Settings.SetInt("x", 1);
        Assert.StartsWith(Path.Combine(t.Root, "config"), t.Runtime.Settings.FilePath);
        Assert.True(File.Exists(t.Runtime.Settings.FilePath));
    }
}
