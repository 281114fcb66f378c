using Peregon.Engine;
using Peregon.Game.Informator;

// Saves "a1" into the folder given, again and again, alternating two recordings of different lengths,
// rates and tones, and says "saved N" after each save that returned. It stops only when killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Peregon.SaveLoop FOLDER");
    return 2;
}
var clips = SaveLoopClips.Both;
for (long n = 1; ; n++)
{
    SaveAudio.Save("a1", clips[n % 2], args[0]);
    Console.Out.WriteLine($"saved {n}");
    Console.Out.Flush();
}

/// <summary>The two recordings the loop saves, which a test saves itself to know the files they make.</summary>
public static class SaveLoopClips
{
    public static SoundClip[] Both => [Tone("short", 0.5f, 22050, 440), Tone("long", 3f, 44100, 660)];

    private static SoundClip Tone(string name, float seconds, int rate, float hz)
    {
        var v = new float[(int)(seconds * rate)];
        for (int i = 0; i < v.Length; i++) v[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new SoundClip(name, v, 1, rate);
    }
}
