namespace Peregon.Engine;

/// <summary>
/// Web requests and file loads. Work happens off the main thread; every completion is handed back
/// to the main thread and seen there at the start of a frame.
/// </summary>
public sealed class WebRequests
{
    private readonly Runtime runtime;
    private readonly IWebTransport transport;

    internal WebRequests(Runtime runtime, IWebTransport transport)
    {
        this.runtime = runtime;
        this.transport = transport;
    }

    /// <summary>HTTP POST of a URL-encoded form.</summary>
    public WebOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) =>
        Send(new WebRequestSpec(WebMethod.Post, url, form, null));

    /// <summary>HTTP POST of a URL-encoded form with a time-out in seconds (0 or less: no time-out of ours).</summary>
    public WebOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form, int timeoutSeconds) =>
        Send(new WebRequestSpec(WebMethod.Post, url, form, timeoutSeconds > 0 ? TimeSpan.FromSeconds(timeoutSeconds) : null));

    /// <summary>GET with a time-out in seconds (0 or less: no time-out of ours).</summary>
    public WebOperation Get(string url, int timeoutSeconds) =>
        Send(new WebRequestSpec(WebMethod.Get, url, null, timeoutSeconds > 0 ? TimeSpan.FromSeconds(timeoutSeconds) : null));

    private WebOperation Send(WebRequestSpec spec)
    {
        var op = new WebOperation();
        _ = Task.Run(async () =>
        {
            WebResponse r;
            try
            {
                using var cts = spec.Timeout is { } t ? new CancellationTokenSource(t) : new CancellationTokenSource();
                // Waited on with the token too, so the time-out holds even if a transport ignores it.
                r = await transport.SendAsync(spec, cts.Token).WaitAsync(cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                r = new WebResponse(false, 0, "", "Request timeout");
            }
            catch (Exception e)
            {
                // Whatever the network or a transport throws ends the request as a failure; a routine waiting on it goes on.
                r = new WebResponse(false, 0, "", e.Message);
            }
            runtime.Post(() => op.Complete(r));
        });
        return op;
    }

    /// <summary>The largest sound file loaded: minutes of 16-bit audio, far beyond any announcement.</summary>
    public const int MaxSoundFileBytes = 64 << 20;

    /// <summary>Loads a WAV file from a "file://" URL (or a plain path) into a clip.</summary>
    public SoundLoadOperation LoadSound(string fileUrl) => LoadSound(fileUrl, WavForm.Any);

    /// <summary>
    /// Loads a WAV file from a "file://" URL (or a plain path) into a clip: any form the codec reads, or
    /// with <see cref="WavForm.Pcm16"/> only a 16-bit PCM file whose sizes hold. The file is read up to
    /// <see cref="MaxSoundFileBytes"/>; whatever it holds, the load ends, and a failed one is logged once.
    /// </summary>
    public SoundLoadOperation LoadSound(string fileUrl, WavForm form)
    {
        var op = new SoundLoadOperation();
        _ = Task.Run(() =>
        {
            SoundClip? clip = null;
            string error = "";
            try
            {
                string path = fileUrl.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(fileUrl).LocalPath : fileUrl;
                var bytes = StoredFile.ReadBounded(path, MaxSoundFileBytes);
                string name = Path.GetFileNameWithoutExtension(path);
                clip = form == WavForm.Pcm16 ? WavCodec.DecodePcm16(bytes, name) : WavCodec.Decode(bytes, name);
            }
            catch (Exception e)
            {
                // A missing or unreadable file, or one whose content is not what it claims: no clip, and the
                // routine waiting on the load goes on.
                error = e.Message;
            }
            runtime.Post(() =>
            {
                op.clip = clip;
                op.error = error;
                op.isDone = true;
                if (clip is null) runtime.Log.Error($"sound {fileUrl} could not be loaded: {error}");
            });
        });
        return op;
    }
}

/// <summary>Which WAV files a sound load takes.</summary>
public enum WavForm
{
    /// <summary>Every form the codec reads (8 to 32-bit PCM, float), sizes trusted as far as the file goes.</summary>
    Any,
    /// <summary>Only 16-bit PCM whose RIFF and chunk sizes lie within the file.</summary>
    Pcm16,
}
