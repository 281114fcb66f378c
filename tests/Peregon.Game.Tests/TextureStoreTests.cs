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
        Assert.Equal(set.Walls.Concat(set.Floors).Concat(set.Headers).Distinct().Count(), written.Length);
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
