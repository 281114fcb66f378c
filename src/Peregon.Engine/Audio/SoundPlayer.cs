namespace Peregon.Engine;

/// <summary>
/// Plays a clip, and one-shots beside it, on its own logical clock: playback advances by frame
/// seconds × pitch, so "is playing" reads the same in a test and in the window. The desktop host
/// mirrors each player onto real voices.
/// </summary>
public sealed class SoundPlayer : Component
{
    /// <summary>A one-shot still sounding; the host starts a voice for each new id.</summary>
    public struct OneShot
    {
        public SoundClip clip;
        public float volumeScale;
        public float position;
        public long id;
    }

    private float volume = 1f;
    private float pitch = 1f;
    private bool playing;
    private float position;
    private readonly List<OneShot> oneShots = new(4);
    // Play ids are unique in the process: the players of several runtimes may start clips at once.
    private static long nextId;

    public SoundClip? clip;
    public bool loop;
    public bool playOnAwake;
    /// <summary>0: heard the same everywhere; 1: a sound of its place, fading with the listener's distance (see <see cref="DistanceGain"/>).</summary>
    public float spatialBlend;
    /// <summary>Within this distance of the player's object a placed sound is heard in full.</summary>
    public float minDistance = 1f;
    /// <summary>From this distance on a placed sound is not heard at all.</summary>
    public float maxDistance = 500f;

    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback speed multiplier; 1 is normal.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, -3f, 3f); }

    /// <summary>True while the clip plays or any one-shot is still sounding.</summary>
    public bool IsPlaying => playing || oneShots.Count > 0;
    /// <summary>True while the main clip plays.</summary>
    public bool IsPlayingClip => playing;
    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime { get => position; set => position = Math.Max(0, value); }
    public IReadOnlyList<OneShot> OneShots => oneShots;
    /// <summary>Changes each time the main clip is (re)started or stopped, so the host can follow.</summary>
    public long PlayId { get; private set; }

    /// <summary>
    /// How much of the volume reaches a listener at <paramref name="listener"/> (world position): 1 within
    /// <see cref="minDistance"/> of the player's object, falling linearly to 0 at <see cref="maxDistance"/>,
    /// mixed with 1 by <see cref="spatialBlend"/>, so a player that is not placed is heard in full anywhere.
    /// </summary>
    public float DistanceGain(Vec3 listener)
    {
        float blend = float.IsNaN(spatialBlend) ? 0 : Math.Clamp(spatialBlend, 0f, 1f);
        if (blend == 0) return 1;
        float d = Vec3.Distance(Node.position, listener);
        float near = MathF.Max(0, minDistance), far = MathF.Max(near, maxDistance);
        float fade = d <= near ? 1 : d >= far ? 0 : 1 - (d - near) / (far - near);
        return 1 - blend + blend * fade;
    }

    /// <summary>
    /// Where the player hears from: the camera drawn last on the screen (the one on top, the highest
    /// depth among the enabled cameras that draw to the screen), or none when no camera draws.
    /// </summary>
    public static Vec3? Listener(Runtime runtime)
    {
        Camera? top = null;
        foreach (var cam in runtime.Cameras)
            if (cam.IsActiveAndEnabled && cam.cubeTarget is null && (top is null || cam.depth >= top.depth)) top = cam;
        return top?.Node.position;
    }

    public override void Start()
    {
        if (playOnAwake && clip is not null && !playing) Play();
    }

    public void Play()
    {
        if (clip is null) return;
        playing = true;
        position = 0;
        PlayId = Interlocked.Increment(ref nextId);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        playing = false;
        position = 0;
        oneShots.Clear();
        PlayId = Interlocked.Increment(ref nextId);
    }

    public void PlayOneShot(SoundClip shot, float volumeScale = 1f)
    {
        if (shot.SampleCount == 0) return;
        oneShots.Add(new OneShot { clip = shot, volumeScale = Math.Clamp(volumeScale, 0f, 1f), id = Interlocked.Increment(ref nextId) });
    }

    public override void Update() => Advance(Time.deltaTime);

    /// <summary>Moves the logical clock on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        float step = seconds * MathF.Abs(pitch);
        if (playing && clip is not null)
        {
            position += step;
            if (Ended(position, clip))
            {
                if (loop && clip.Length > 0) position = Math.Max(0, position - clip.Length) % clip.Length;
                else { playing = false; position = 0; }
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            s.position += step;
            if (Ended(s.position, s.clip)) oneShots.RemoveAt(i);
            else oneShots[i] = s;
        }
    }

    /// <summary>
    /// Within half a sample of the end counts as the end: frame seconds summed in floats fall a
    /// little short (sixty frames of 1/60 s make 0.9999997 s).
    /// </summary>
    private static bool Ended(float position, SoundClip c) => position >= c.Length - 0.5f / c.Frequency;

    protected override void OnDisable()
    {
        playing = false;
        oneShots.Clear();
        PlayId = Interlocked.Increment(ref nextId);
    }
}
