using Microsoft.Xna.Framework.Audio;
using Peregon.Engine;

namespace Peregon.Desktop;

/// <summary>
/// Plays what the engine's sound players say is playing. The players keep their own logical clocks;
/// each frame this follows them onto real voices: a new <see cref="SoundPlayer.PlayId"/> restarts (or
/// stops) the main voice, each new one-shot id starts a voice of its own, and volume and pitch are set
/// every frame. Clips are converted to 16-bit PCM once per clip version. Players that are disabled,
/// hidden or gone have their voices stopped. With no audio device the game runs silent; when the device
/// goes away or fails mid-run (unplugged, its driver gone), sound is turned off with one log line and the
/// game goes on as before.
/// </summary>
public sealed class AudioMirror : IDisposable
{
    /// <summary>Sample rates a MonoGame sound effect accepts; clips outside are resampled into the range.</summary>
    public const int MinRate = 8000, MaxRate = 48000;

    /// <summary>Frames between two questions to the device whether it is still there.</summary>
    public const int DeviceCheckFrames = 15;

    /// <summary>
    /// Frames a clip's sound stays loaded on the device after the last voice or player that used it: a click
    /// heard now and then is not converted again each time, and the clips of a scene that was left are let go.
    /// </summary>
    public const int ClipKeepFrames = 600;

    private readonly Log log;
    private readonly IAudioOutput? output;
    private readonly Dictionary<SoundClip, ClipEntry> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundPlayer, Voices> players = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundPlayer> gone = new();
    private int frame;
    private Vec3? listener;
    private bool loggedVoiceFailure, loggedMadeRoom;
    private bool disposed;

    private sealed class ClipEntry
    {
        public int Version;
        public IAudioSound? Effect;
        public int LastUsed;
    }

    private sealed class Voices
    {
        public long PlayId = long.MinValue;
        public IAudioVoice? Main;
        public SoundClip? MainClip;
        public long LastShotId;
        public readonly List<(long Id, float VolumeScale, IAudioVoice Voice, SoundClip Clip)> Shots = new();
        public int SeenFrame;
    }

    private AudioMirror(Log log, IAudioOutput? output)
    {
        this.log = log;
        this.output = output;
        Available = output is not null;
    }

    /// <summary>A mirror playing through <paramref name="output"/> (a test's own output).</summary>
    public static AudioMirror On(IAudioOutput output, Log log) => new(log, output);

    /// <summary>False when no audio device could be opened, or once it was lost: nothing is played.</summary>
    public bool Available { get; private set; }
    private bool paused;

    /// <summary>Voices sounding now (main clips and one-shots), for diagnostics and tests.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in players.Values)
            {
                if (v.Main is { IsPlaying: true }) n++;
                foreach (var s in v.Shots) if (s.Voice.IsPlaying) n++;
            }
            return n;
        }
    }

    /// <summary>Voices the mirror holds on the device (sounding, paused, or finished and not yet let go).</summary>
    public int HeldVoices
    {
        get
        {
            int n = 0;
            foreach (var v in players.Values) n += (v.Main is null ? 0 : 1) + v.Shots.Count;
            return n;
        }
    }

    /// <summary>Clips whose sound is loaded on the device now.</summary>
    public int LoadedClips
    {
        get
        {
            int n = 0;
            foreach (var e in clips.Values) if (e.Effect is not null) n++;
            return n;
        }
    }

    /// <summary>Opens the audio device; on a machine without one, logs a single line and returns a silent mirror.</summary>
    public static AudioMirror Start(Log log)
    {
        try
        {
            SoundEffect.Initialize();
            // The moment the output starts: a recording of it begins here, so tests line it up with the log.
            log.Info("audio: output open");
            return new AudioMirror(log, new OpenAlOutput());
        }
        catch (Exception e)
        {
            // NoAudioHardwareException as a rule, but whatever OpenAL fails with, the game is better off silent.
            log.Info($"audio: no output device, running silent ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})");
            return new AudioMirror(log, null);
        }
    }

    /// <summary>Follows every sound player of the runtime. Call once a frame after the runtime's tick.</summary>
    public void Update(Runtime runtime)
    {
        if (!Available || disposed) return;
        try
        {
            // While the game is paused its players' clocks stand still: so do their voices, to go on where they stood.
            bool nowPaused = runtime.Clock.timeScale == 0;
            if (nowPaused != paused)
            {
                paused = nowPaused;
                foreach (var v in players.Values)
                {
                    if (v.Main is { } main) { if (paused) main.Pause(); else main.Resume(); }
                    foreach (var (_, _, voice, _) in v.Shots) { if (paused) voice.Pause(); else voice.Resume(); }
                }
            }
            if (paused) return;
            frame++;
            if (frame % DeviceCheckFrames == 0 && !output!.Connected)
            {
                TurnOff("the output device was lost");
                return;
            }
            listener = SoundPlayer.Listener(runtime);
            Follow(runtime);
        }
        catch (Exception e)
        {
            // The device (or its driver) failed in a way of its own; whatever it threw, the run is better off silent.
            TurnOff($"the output device failed ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})");
        }
    }

    /// <summary>Sound off for the rest of the launch: one line in the log, every voice let go, and no more calls on the device.</summary>
    private void TurnOff(string why)
    {
        Available = false;
        log.Error($"audio: {why}; sound is off for the rest of this launch");
        foreach (var v in players.Values)
        {
            Quietly(() => StopAll(v));
            v.Main = null;
            v.Shots.Clear();
        }
        players.Clear();
        foreach (var e in clips.Values) Quietly(() => e.Effect?.Dispose());
        clips.Clear();
    }

    private static void Quietly(Action a)
    {
        try { a(); }
        catch (Exception)
        {
            // Letting go of voices on a failed device may fail too; nothing more is asked of it.
        }
    }

    private void Follow(Runtime runtime)
    {
        foreach (var player in runtime.SoundPlayers)
        {
            if (!player.IsActiveAndEnabled) continue;
            if (!players.TryGetValue(player, out var v))
            {
                v = new Voices();
                players[player] = v;
            }
            v.SeenFrame = frame;
            Follow(player, v);
        }
        foreach (var (player, v) in players)
            if (v.SeenFrame != frame) gone.Add(player);
        foreach (var player in gone)
        {
            StopAll(players[player]);
            players.Remove(player);
        }
        gone.Clear();
        if (frame % DeviceCheckFrames == 0) LetGoOfIdleClips();
    }

    private void Touch(SoundClip? clip)
    {
        if (clip is not null && clips.TryGetValue(clip, out var entry)) entry.LastUsed = frame;
    }

    /// <summary>Sounds of clips no player has used for <see cref="ClipKeepFrames"/> frames are unloaded from the device.</summary>
    private void LetGoOfIdleClips()
    {
        List<SoundClip>? idle = null;
        foreach (var (clip, entry) in clips)
            if (frame - entry.LastUsed > ClipKeepFrames) (idle ??= new()).Add(clip);
        if (idle is null) return;
        foreach (var clip in idle)
        {
            clips[clip].Effect?.Dispose();
            clips.Remove(clip);
        }
    }

    private void Follow(SoundPlayer player, Voices v)
    {
        float pitch = ToOctaves(player.Pitch);
        // A placed sound fades with the distance from the camera the player looks through.
        float volume = listener is { } ear ? player.Volume * player.DistanceGain(ear) : player.Volume;

        if (player.PlayId != v.PlayId)
        {
            bool firstSight = v.PlayId == long.MinValue;
            v.PlayId = player.PlayId;
            StopMain(v);
            if (player.IsPlayingClip && player.clip is { } clip)
            {
                v.Main = StartVoice(clip, player.loop, volume, pitch);
                v.MainClip = v.Main is null ? null : clip;
            }
            // A stop clears the one-shots too: silence those still sounding, even when the player
            // started a new one-shot in the same frame.
            if (!firstSight) StopShotsNotIn(v, player.OneShots);
        }
        else if (v.Main is not null)
        {
            v.Main.Volume = volume;
            v.Main.Pitch = pitch;
            if (v.Main.IsStopped)
            {
                v.Main.Dispose();
                v.Main = null;
                v.MainClip = null;
            }
        }
        Touch(player.clip);
        Touch(v.MainClip);

        var shots = player.OneShots;
        long newest = v.LastShotId;
        for (int i = 0; i < shots.Count; i++)
        {
            var s = shots[i];
            if (s.id <= v.LastShotId) continue;
            newest = Math.Max(newest, s.id);
            StopSameClip(v, s.clip);
            var voice = StartVoice(s.clip, false, Math.Clamp(volume * s.volumeScale, 0f, 1f), pitch);
            if (voice is not null) v.Shots.Add((s.id, s.volumeScale, voice, s.clip));
        }
        v.LastShotId = newest;

        for (int i = v.Shots.Count - 1; i >= 0; i--)
        {
            var (_, scale, voice, shotClip) = v.Shots[i];
            if (voice.IsStopped)
            {
                voice.Dispose();
                v.Shots.RemoveAt(i);
                continue;
            }
            Touch(shotClip);
            voice.Volume = Math.Clamp(volume * scale, 0f, 1f);
            voice.Pitch = pitch;
        }
    }

    /// <summary>
    /// A new voice of the clip, set up and playing; null when it cannot sound. A device refuses a voice when all
    /// of its voices are taken (OpenAL has a fixed pool of sources): then the finished voices, or else the oldest
    /// one-shot (or else the oldest voice), make room, the start is tried once more, and one log line tells of it.
    /// A voice refused even with room made means the device itself failed: that is thrown on, and sound goes off.
    /// </summary>
    private IAudioVoice? StartVoice(SoundClip clip, bool looped, float volume, float pitch)
    {
        var effect = EffectFor(clip);
        if (effect is null) return null;
        try
        {
            return TryStart(effect, looped, volume, pitch);
        }
        catch (Exception first)
        {
            if (!MakeRoom())
            {
                if (first is not InstancePlayLimitException) throw;
                if (!loggedVoiceFailure) log.Error($"audio: cannot start a voice for \"{clip.Name}\": {first.Message}");
                loggedVoiceFailure = true;
                return null;
            }
            IAudioVoice voice;
            try
            {
                voice = TryStart(effect, looped, volume, pitch);
            }
            catch (InstancePlayLimitException e)
            {
                if (!loggedVoiceFailure) log.Error($"audio: cannot start a voice for \"{clip.Name}\": {e.Message}");
                loggedVoiceFailure = true;
                return null;
            }
            if (!loggedMadeRoom) log.Info($"audio: the device had no free voice for \"{clip.Name}\"; older voices make room from now on");
            loggedMadeRoom = true;
            return voice;
        }
    }

    private static IAudioVoice TryStart(IAudioSound effect, bool looped, float volume, float pitch)
    {
        var voice = effect.NewVoice();
        try
        {
            voice.IsLooped = looped;
            voice.Volume = volume;
            voice.Pitch = pitch;
            voice.Play();
            return voice;
        }
        catch
        {
            Quietly(voice.Dispose);
            throw;
        }
    }

    /// <summary>Lets go of the finished voices, or else of the oldest one-shot, or else of the oldest voice; false when the mirror holds none.</summary>
    private bool MakeRoom()
    {
        bool freed = false;
        foreach (var v in players.Values)
        {
            if (v.Main is { IsStopped: true })
            {
                v.Main.Dispose();
                v.Main = null;
                v.MainClip = null;
                freed = true;
            }
            for (int i = v.Shots.Count - 1; i >= 0; i--)
            {
                if (!v.Shots[i].Voice.IsStopped) continue;
                v.Shots[i].Voice.Dispose();
                v.Shots.RemoveAt(i);
                freed = true;
            }
        }
        if (freed) return true;
        Voices? oldestShotOwner = null;
        int oldestShot = -1;
        Voices? oldestMainOwner = null;
        foreach (var v in players.Values)
        {
            for (int i = 0; i < v.Shots.Count; i++)
                if (oldestShotOwner is null || v.Shots[i].Id < oldestShotOwner.Shots[oldestShot].Id) (oldestShotOwner, oldestShot) = (v, i);
            if (v.Main is not null && (oldestMainOwner is null || v.PlayId < oldestMainOwner.PlayId)) oldestMainOwner = v;
        }
        if (oldestShotOwner is not null)
        {
            var voice = oldestShotOwner.Shots[oldestShot].Voice;
            oldestShotOwner.Shots.RemoveAt(oldestShot);
            voice.Stop();
            voice.Dispose();
            return true;
        }
        if (oldestMainOwner is not null)
        {
            StopMain(oldestMainOwner);
            return true;
        }
        return false;
    }

    private IAudioSound? EffectFor(SoundClip clip)
    {
        if (clips.TryGetValue(clip, out var entry) && entry.Version == clip.Version)
        {
            entry.LastUsed = frame;
            return entry.Effect;
        }
        entry ??= new ClipEntry();
        entry.LastUsed = frame;
        entry.Effect?.Dispose();
        entry.Effect = null;
        entry.Version = clip.Version;
        clips[clip] = entry;
        if (clip.SampleCount == 0) return null;
        try
        {
            var (pcm, rate, channels) = ToPcm16(clip);
            entry.Effect = output!.Load(pcm, rate, channels);
        }
        catch (Exception e) when (e is ArgumentException or NoAudioHardwareException or InvalidOperationException)
        {
            log.Error($"audio: cannot use the clip \"{clip.Name}\": {e.Message}");
        }
        return entry.Effect;
    }

    /// <summary>
    /// A pitch multiplier (1 is normal speed) in MonoGame's octaves: log2 of its size, clamped to one octave
    /// down or up. Playing backwards is not possible, so a negative multiplier plays forwards at its size.
    /// </summary>
    public static float ToOctaves(float multiplier)
    {
        float m = MathF.Abs(multiplier);
        if (!(m > 0)) return -1f;
        return Math.Clamp(MathF.Log2(m), -1f, 1f);
    }

    /// <summary>
    /// Little-endian 16-bit PCM of a clip: samples clamped to [-1, 1] and scaled by 32767, one or two channels
    /// (more are mixed down to mono), at a rate inside <see cref="MinRate"/>..<see cref="MaxRate"/> (resampled
    /// linearly when the clip's is outside).
    /// </summary>
    public static (byte[] Pcm, int Rate, int Channels) ToPcm16(SoundClip clip)
    {
        var src = clip.Samples;
        int inChannels = clip.Channels;
        int outChannels = inChannels == 2 ? 2 : 1;
        int frames = clip.SampleCount;
        int rate = Math.Clamp(clip.Frequency, MinRate, MaxRate);
        int outFrames = rate == clip.Frequency ? frames : Math.Max(1, (int)((long)frames * rate / clip.Frequency));
        var pcm = new byte[outFrames * outChannels * 2];

        static float Sample(ReadOnlySpan<float> src, int inChannels, int outChannels, int f, int c)
        {
            if (inChannels == outChannels) return src[f * inChannels + c];
            float sum = 0;
            for (int k = 0; k < inChannels; k++) sum += src[f * inChannels + k];
            return sum / inChannels;
        }

        int at = 0;
        for (int f = 0; f < outFrames; f++)
        {
            double pos = outFrames == frames ? f : (double)f * clip.Frequency / rate;
            int f0 = Math.Min((int)pos, frames - 1);
            int f1 = Math.Min(f0 + 1, frames - 1);
            float t = (float)(pos - f0);
            for (int c = 0; c < outChannels; c++)
            {
                float a = Sample(src, inChannels, outChannels, f0, c);
                float s = t == 0 ? a : a * (1 - t) + Sample(src, inChannels, outChannels, f1, c) * t;
                short v = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
                pcm[at++] = (byte)v;
                pcm[at++] = (byte)(v >> 8);
            }
        }
        return (pcm, rate, outChannels);
    }

    private static void StopMain(Voices v)
    {
        if (v.Main is null) return;
        v.Main.Stop();
        v.Main.Dispose();
        v.Main = null;
        v.MainClip = null;
    }

    /// <summary>
    /// A player sounds each of its one-shot clips once at a time: a new start of a clip cuts the voice
    /// of that clip still ringing on the same player. A handle stepped quickly, or a sound that the
    /// game starts again as soon as its player falls silent while the game runs faster than real
    /// time, would otherwise pile up copies of one sound into a roar.
    /// </summary>
    private static void StopSameClip(Voices v, SoundClip clip)
    {
        for (int i = v.Shots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(v.Shots[i].Clip, clip)) continue;
            v.Shots[i].Voice.Stop();
            v.Shots[i].Voice.Dispose();
            v.Shots.RemoveAt(i);
        }
    }

    private static void StopShotsNotIn(Voices v, IReadOnlyList<SoundPlayer.OneShot> sounding)
    {
        for (int i = v.Shots.Count - 1; i >= 0; i--)
        {
            long id = v.Shots[i].Id;
            bool still = false;
            for (int k = 0; k < sounding.Count && !still; k++) still = sounding[k].id == id;
            if (still) continue;
            v.Shots[i].Voice.Stop();
            v.Shots[i].Voice.Dispose();
            v.Shots.RemoveAt(i);
        }
    }

    private static void StopShots(Voices v)
    {
        foreach (var (_, _, voice, _) in v.Shots)
        {
            voice.Stop();
            voice.Dispose();
        }
        v.Shots.Clear();
    }

    private static void StopAll(Voices v)
    {
        StopMain(v);
        StopShots(v);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in players.Values) StopAll(v);
        players.Clear();
        foreach (var e in clips.Values) e.Effect?.Dispose();
        clips.Clear();
    }
}
