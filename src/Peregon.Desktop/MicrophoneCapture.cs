using Microsoft.Xna.Framework.Audio;
using Peregon.Engine;

namespace Peregon.Desktop;

/// <summary>
/// The computer's default microphone as the engine's sound input, through the framework's capture
/// device. Each <see cref="Start"/> looks for the device again, so one plugged in after the launch is
/// found; with none, or one that will not open or does not deliver mono 16-bit at the engine's rate,
/// <see cref="Start"/> answers false and the game goes on without recording.
/// </summary>
public sealed class MicrophoneCapture : ISoundCapture
{
    private readonly Log log;
    private Microphone? device;
    private byte[] bytes = Array.Empty<byte>();
    private int held, heldAt;

    public MicrophoneCapture(Log log) => this.log = log;

    public bool Start()
    {
        Stop();
        try
        {
            var mic = Microphone.Default;
            if (mic is null) { log.Info("microphone: none found"); return false; }
            if (mic.SampleRate != ISoundCapture.Rate)
            {
                log.Info($"microphone: {mic.Name} captures at {mic.SampleRate} Hz, not {ISoundCapture.Rate}");
                return false;
            }
            mic.BufferDuration = TimeSpan.FromMilliseconds(100);
            bytes = new byte[Math.Max(mic.GetSampleSizeInBytes(TimeSpan.FromMilliseconds(500)), 2)];
            mic.Start();
            device = mic;
            held = heldAt = 0;
            log.Info($"microphone: recording from {mic.Name}");
            return true;
        }
        catch (Exception e)
        {
            // NoMicrophoneConnectedException as a rule; whatever the capture device fails with, the game goes on without it.
            log.Info($"microphone: cannot open ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})");
            device = null;
            return false;
        }
    }

    public int Read(Span<short> buffer)
    {
        if (device is null) return 0;
        int copied = 0;
        while (copied < buffer.Length)
        {
            if (heldAt >= held)
            {
                try { held = device.GetData(bytes); }
                catch (Exception e)
                {
                    log.Info($"microphone: capture stopped ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})");
                    Stop();
                    return copied;
                }
                held &= ~1;
                heldAt = 0;
                if (held == 0) break;
            }
            for (; heldAt + 1 < held && copied < buffer.Length; heldAt += 2)
                buffer[copied++] = (short)(bytes[heldAt] | (bytes[heldAt + 1] << 8));
        }
        return copied;
    }

    public void Stop()
    {
        if (device is null) return;
        try { device.Stop(); } catch (Exception e) { log.Info($"microphone: stop failed ({e.GetType().Name})"); }
        device = null;
    }
}
