/*
 * Plays PCM data through MonoGame sound effects and tells whether the output device is still
 * there. Loading wraps the data in a sound, and each voice made from it drives its own instance of
 * that shared effect. Connection checks bypass MonoGame: a probe, opened once with the output,
 * calls the native OpenAL functions by pointer. An OpenAL context must be current at that moment,
 * or there is no probe and the device counts as connected for as long as this object lives.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Peregon.Desktop;

/// <summary>The audio device through MonoGame's sound effects (OpenAL underneath).</summary>
public sealed class OpenAlOutput : IAudioOutput
{
    private readonly DeviceProbe? probe = DeviceProbe.TryOpen();

    /// <summary>
    /// A channel count other than 2 is taken as mono, and the data must be 16-bit PCM, as
    /// SoundEffect expects.
    /// </summary>
    public IAudioSound Load(byte[] pcm, int rate, int channels) =>
        new Sound(new SoundEffect(pcm, rate, channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono));

    /// <summary>OpenAL's own word on the device (ALC_CONNECTED), where the library can say; true when it cannot.</summary>
    public bool Connected => probe?.Connected() ?? true;

    private sealed class Sound(SoundEffect effect) : IAudioSound
    {
        public IAudioVoice NewVoice() => new Voice(effect.CreateInstance());
        public void Dispose() => effect.Dispose();
    }

    private sealed class Voice(SoundEffectInstance voice) : IAudioVoice
    {
        public bool IsLooped { set => voice.IsLooped = value; }
        /// <summary>
        /// Nothing is clamped here: the caller keeps to the framework's ranges, 0 to 1 for volume
        /// and -1 to 1 (an octave down or up) for pitch.
        /// </summary>
        public float Volume { set => voice.Volume = value; }
        public float Pitch { set => voice.Pitch = value; }
        /// <summary>
        /// A paused voice is neither playing nor stopped, so one property is not the negation of
        /// the other.
        /// </summary>
        public bool IsPlaying => voice.State == SoundState.Playing;
        public bool IsStopped => voice.State == SoundState.Stopped;
        public void Play() => voice.Play();
        public void Stop() => voice.Stop();
        public void Pause() => voice.Pause();
        public void Resume() => voice.Resume();
        public void Dispose() => voice.Dispose();
    }

    /// <summary>
    /// Asks the OpenAL library MonoGame loaded whether the current context's device is still connected
    /// (the ALC_EXT_disconnect extension). OpenAL keeps going silently when a device goes away, so this is
    /// the only way the game learns of it.
    /// </summary>
    private sealed unsafe class DeviceProbe
    {
        private const int AlcConnected = 0x313;
        private readonly delegate* unmanaged[Cdecl]<IntPtr> getCurrentContext;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr> getContextsDevice;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int*, void> getIntegerv;

        private DeviceProbe(IntPtr lib)
        {
            getCurrentContext = (delegate* unmanaged[Cdecl]<IntPtr>)NativeLibrary.GetExport(lib, "alcGetCurrentContext");
            getContextsDevice = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "alcGetContextsDevice");
            getIntegerv = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int*, void>)NativeLibrary.GetExport(lib, "alcGetIntegerv");
            var isExtensionPresent = (delegate* unmanaged[Cdecl]<IntPtr, byte*, byte>)NativeLibrary.GetExport(lib, "alcIsExtensionPresent");
            var device = Device();
            fixed (byte* name = "ALC_EXT_disconnect\0"u8) Supported = device != IntPtr.Zero && isExtensionPresent(device, name) != 0;
        }

        private bool Supported { get; }

        /// <summary>
        /// The first library that loads and has all four functions decides: if its device lacks the
        /// extension the result is null, and later candidates are not tried.
        /// </summary>
        public static DeviceProbe? TryOpen()
        {
            foreach (var candidate in Candidates())
            {
                if (!NativeLibrary.TryLoad(candidate, out var lib)) continue;
                // GetExport throws when a function is missing, which moves the search on to the
                // next candidate.
                try
                {
                    var probe = new DeviceProbe(lib);
                    return probe.Supported ? probe : null;
                }
                catch (EntryPointNotFoundException) { }
            }
            return null;
        }

        /// <summary>The library MonoGame ships beside the game first (loading it again finds the one in use), then the system's.</summary>
        private static IEnumerable<string> Candidates()
        {
            string baseDir = AppContext.BaseDirectory;
            // Every architecture but Arm64 counts as x64, so an x64 Linux machine tries
            // runtimes/linux-x64/native/libopenal.so first.
            string rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
            if (OperatingSystem.IsLinux())
            {
                yield return Path.Combine(baseDir, "runtimes", $"linux-{rid}", "native", "libopenal.so");
                yield return "libopenal.so.1";
            }
            else if (OperatingSystem.IsMacOS())
            {
                yield return Path.Combine(baseDir, "runtimes", "osx", "native", "libopenal.dylib");
            }
            else if (OperatingSystem.IsWindows())
            {
                yield return Path.Combine(baseDir, "runtimes", $"win-{rid}", "native", "soft_oal.dll");
            }
        }

        private IntPtr Device()
        {
            var context = getCurrentContext();
            return context == IntPtr.Zero ? IntPtr.Zero : getContextsDevice(context);
        }

        public bool Connected()
        {
            // Looked up on each call, so the answer follows whichever context is current now.
            var device = Device();
            if (device == IntPtr.Zero) return true;
            // Starts at 1 so that a query that writes nothing reads as connected; only a written 0
            // means the device is gone.
            int connected = 1;
            getIntegerv(device, AlcConnected, 1, &connected);
            return connected != 0;
        }
    }
}
