using Peregon.Engine;
using Peregon.Game.Content.Textures;

namespace Peregon.Game.Tests;

/// <summary>
/// Generated textures are kept in the process and in a cache folder: a second launch reads what the
/// first made, and a file that is damaged, cut short or made for another key is made again, never used.
/// </summary>
[Collection(ProcessTextureCache.Name)]
public sealed class TextureStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "peregon-texstore-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private static int made;

    /// <summary>A small texture whose pixels depend on its seed, counting how often it is made.</summary>
    private static Texture Pattern(int seed)
    {
        Interlocked.Increment(ref made);
        var t = new Texture("pattern_" + seed, 8, 4) { Repeat = false, MipMaps = false };
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i * 7 + seed), (byte)(i * 3), (byte)seed, 255);
        t.Apply();
        return t;
    }

    private static string Key(string what) => what + "/" + Guid.NewGuid().ToString("N");

    private string[] Files() => Directory.Exists(Path.Combine(folder, "textures")) ? Directory.GetFiles(Path.Combine(folder, "textures"), "*.tex") : Array.Empty<string>();

    [Fact]
    public void The_same_key_gives_the_same_texture_in_the_process_and_a_new_process_reads_it_from_disk()
    {
        string key = Key("pattern");
        var first = new TextureStore(folder);
        var a = first.Get(key, () => Pattern(5));
        Assert.Same(a, first.Get(key, () => Pattern(5)));
        Assert.Same(a, new TextureStore(folder).Get(key, () => Pattern(5)));
        Assert.Equal(1, first.Made);
        Assert.Single(Files());

        // A new launch: nothing in the process, the file on disk.
        TextureStore.ForgetInProcess();
        var again = new TextureStore(folder);
        var b = again.Get(key, () => throw new InvalidOperationException("made again although the file is good"));
        Assert.Equal(1, again.ReadFromDisk);
        Assert.NotSame(a, b);
        Assert.Equal((a.Name, a.Width, a.Height, a.Repeat, a.Smooth, a.MipMaps), (b.Name, b.Width, b.Height, b.Repeat, b.Smooth, b.MipMaps));
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.True(b.Version > 0);
    }

    public enum Damage { FlippedPixel, CutShort, Empty, Garbage, OtherKeysFile, TooLarge }

    [Theory]
    [InlineData(Damage.FlippedPixel)]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.OtherKeysFile)]
    [InlineData(Damage.TooLarge)]
    public void A_damaged_or_foreign_file_is_made_again_and_rewritten(Damage damage)
    {
        string key = Key("pattern"), other = Key("other");
        var good = new TextureStore(folder).Get(key, () => Pattern(9));
        new TextureStore(folder).Get(other, () => Pattern(11));
        var files = Files();
        Assert.Equal(2, files.Length);
        TextureStore.ForgetInProcess();
        // Which file is whose: the one the key reads back.
        string mine = files.Single(f => File.ReadAllBytes(f).AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(key)) >= 0);
        string theirs = files.Single(f => f != mine);
        byte[] bytes = File.ReadAllBytes(mine);
        switch (damage)
        {
            case Damage.FlippedPixel: bytes[bytes.Length - 40] ^= 0x10; File.WriteAllBytes(mine, bytes); break;
            case Damage.CutShort: File.WriteAllBytes(mine, bytes[..(bytes.Length / 2)]); break;
            case Damage.Empty: File.WriteAllBytes(mine, Array.Empty<byte>()); break;
            case Damage.Garbage: File.WriteAllBytes(mine, Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 31)).ToArray()); break;
            case Damage.OtherKeysFile: File.Copy(theirs, mine, overwrite: true); break;
            case Damage.TooLarge:
                using (var f = File.OpenWrite(mine)) f.SetLength(TextureStore.MaxFileBytes + 1L);
                break;
        }

        var store = new TextureStore(folder);
        int before = made;
        var t = store.Get(key, () => Pattern(9));
        Assert.Equal(before + 1, made);
        Assert.Equal(1, store.Made);
        Assert.Equal(0, store.ReadFromDisk);
        Assert.Equal(good.Pixels, t.Pixels);

        // Rewritten: the next launch reads it.
        TextureStore.ForgetInProcess();
        var next = new TextureStore(folder);
        Assert.Equal(good.Pixels, next.Get(key, () => throw new InvalidOperationException("the rewritten file was not used")).Pixels);
        Assert.Equal(1, next.ReadFromDisk);
        Assert.Equal(2, Files().Length);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "textures"), "*.tmp"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_launch_are_cleared_and_fresh_ones_kept()
    {
        string dir = Path.Combine(folder, "textures");
        Directory.CreateDirectory(dir);
        string old = Path.Combine(dir, "0123.tex.4242.7.tmp"), fresh = Path.Combine(dir, "4567.tex.4243.9.tmp");
        File.WriteAllBytes(old, new byte[100]);
        File.WriteAllBytes(fresh, new byte[100]);
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow - TextureStore.LeftoverAge - TimeSpan.FromMinutes(1));

        var store = new TextureStore(folder);
        store.Get(Key("pattern"), () => Pattern(3));

        Assert.False(File.Exists(old));
        // Another launch may be writing that one right now.
        Assert.True(File.Exists(fresh));
        Assert.Single(Files());
    }

    [Fact]
    public void The_files_are_keyed_by_the_code_that_made_them()
    {
        string key = Key("pattern");
        new TextureStore(folder).Get(key, () => Pattern(3));
        var file = Assert.Single(Files());
        // The version is part of the file's name and is checked inside it.
        Assert.False(string.IsNullOrEmpty(TextureStore.GeneratorVersion));
        Assert.True(File.ReadAllBytes(file).AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(TextureStore.GeneratorVersion)) >= 0);
    }

    [Fact]
    public void A_harness_keeps_its_cache_in_its_own_folder_and_the_run_scene_fills_it()
    {
        var root = Path.Combine(folder, "launch");
        using (var h = Peregon.Testing.GameHarness.Boot(new Peregon.Testing.HarnessOptions { DataRoot = root, Scene = Peregon.Game.Content.Scenes.GeneralScene.Name }))
        {
            Assert.Equal(Path.Combine(root, "cache"), h.Runtime.Paths.Cache);
        }
        // The run scene's finishes may already be in this process (another test built the scene); then
        // nothing is written. Forget them and build again: the files appear in the harness's folder.
        TextureStore.ForgetInProcess();
        using (Peregon.Testing.GameHarness.Boot(new Peregon.Testing.HarnessOptions { DataRoot = root, Scene = Peregon.Game.Content.Scenes.GeneralScene.Name })) { }
        var written = Directory.GetFiles(Path.Combine(root, "cache", "textures"), "*.tex");
        var set = LineFinishes.For(1);
        // Every texture the process now holds from the store was made by that build and written.
        Assert.Equal(TextureStore.HeldInProcess, written.Length);
        Assert.True(written.Length > set.Walls.Concat(set.Floors).Concat(set.Headers).Distinct().Count(), $"{written.Length} files");
    }

    /// <summary>Every texture on the run scene's meshes, as name, size, flags and a digest of the pixels, sorted.</summary>
    private static List<string> SceneTextures(Peregon.Testing.GameHarness h)
    {
        var views = new List<MeshView>();
        foreach (var root in h.Runtime.Scenes.GetLoaded(Peregon.Game.Content.Scenes.GeneralScene.Name)!.Roots)
            root.GetComponentsInChildren(views, includeInactive: true);
        var seen = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        var all = new List<string>();
        foreach (var v in views)
            foreach (var m in v.materials)
                if (m?.mainTexture is { } t && seen.Add(t))
                    all.Add(FormattableString.Invariant($"{t.Name} {t.Width}x{t.Height} {t.Repeat} {t.Smooth} {t.MipMaps} ") +
                        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(t.Pixels.AsSpan()))));
        all.Sort(StringComparer.Ordinal);
        return all;
    }

    /// <summary>Whether a cache file names a texture <paramref name="name"/> (the name is written length-first).</summary>
    private static bool Holds(byte[] file, string name)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(name);
        var entry = new byte[bytes.Length + 1];
        entry[0] = (byte)bytes.Length;
        bytes.CopyTo(entry, 1);
        return file.AsSpan().IndexOf(entry) >= 0;
    }

    private static Peregon.Testing.GameHarness BootRunScene(string root) =>
        Peregon.Testing.GameHarness.Boot(new Peregon.Testing.HarnessOptions { DataRoot = root, Seed = 7, Scene = Peregon.Game.Content.Scenes.GeneralScene.Name });

    [Fact]
    public void A_run_scene_built_from_the_cache_folder_looks_as_one_made_fresh_and_damaged_files_in_it_are_made_again()
    {
        var root = Path.Combine(folder, "launch");
        string dir = Path.Combine(root, "cache", "textures");
        TextureStore.ForgetInProcess();
        List<string> fresh;
        using (var h = BootRunScene(root)) fresh = SceneTextures(h);
        var files = Directory.GetFiles(dir, "*.tex").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        // The line pieces' surfaces and each family's cab finishes are kept beside the line finishes.
        var kept = files.Select(File.ReadAllBytes).ToArray();
        var names = new[] { "tunnel_tubbing", "track_bed", "vault_plaster", "poster", "wall_tiles_d8d2c4" }
            .Concat(new[] { "717", "7176", "707", "720", "760", "r143" }.SelectMany(f => new[] { "cab_wall", "cab_ceiling", "desk", "plate", "display" }.Select(x => f + "_" + x)));
        foreach (var name in names)
            Assert.True(kept.Any(b => Holds(b, name)), $"{name} not kept");

        // A later launch: the files as they were, a few of them damaged in the ways a disk or a killed write leaves them.
        var damaged = new Dictionary<string, Damage>
        {
            [files[0]] = Damage.FlippedPixel,
            [files[files.Length / 3]] = Damage.CutShort,
            [files[files.Length / 2]] = Damage.Empty,
            [files[files.Length - 1]] = Damage.OtherKeysFile,
        };
        foreach (var (file, damage) in damaged)
        {
            byte[] bytes = File.ReadAllBytes(file);
            switch (damage)
            {
                case Damage.FlippedPixel: bytes[bytes.Length - 40] ^= 0x10; File.WriteAllBytes(file, bytes); break;
                case Damage.CutShort: File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
                case Damage.Empty: File.WriteAllBytes(file, Array.Empty<byte>()); break;
                case Damage.OtherKeysFile: File.Copy(files[1], file, overwrite: true); break;
            }
        }
        var stamp = DateTime.UtcNow - TimeSpan.FromHours(1);
        foreach (var f in files) File.SetLastWriteTimeUtc(f, stamp);
        var before = files.ToDictionary(f => f, f => File.ReadAllBytes(f));

        TextureStore.ForgetInProcess();
        using (var h = BootRunScene(root)) Assert.Equal(fresh, SceneTextures(h));
        Assert.Equal(files, Directory.GetFiles(dir, "*.tex").OrderBy(f => f, StringComparer.Ordinal).ToArray());
        foreach (var f in files)
        {
            // A damaged file is made again and written anew; a good one is read and left alone.
            if (damaged.ContainsKey(f)) Assert.NotEqual(before[f], File.ReadAllBytes(f));
            else
            {
                Assert.Equal(before[f], File.ReadAllBytes(f));
                Assert.Equal(stamp, File.GetLastWriteTimeUtc(f));
            }
        }

        // And the rewritten files are good: a third launch reads everything and writes nothing.
        foreach (var f in files) File.SetLastWriteTimeUtc(f, stamp);
        TextureStore.ForgetInProcess();
        using (var h = BootRunScene(root)) Assert.Equal(fresh, SceneTextures(h));
        Assert.All(files, f => Assert.Equal(stamp, File.GetLastWriteTimeUtc(f)));
    }
}

/// <summary>
/// The textures this process holds are one cache for every runtime in it. The tests that forget it, and
/// count what a launch then writes, run apart from the rest, so no other test's scene puts textures back
/// into it meanwhile (and none pays for making them all again).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessTextureCache
{
    public const string Name = "the process's texture cache";
}
