/*
 * Sends one request through a shared client and turns the reply into a WebResponse. Status,
 * declared length, actual length and encoding are checked in that order, and the first to fail
 * gives a response that keeps the status code and a reason. Network errors and cancellation leave
 * as exceptions, which WebRequests turns into failures.
 */
using System.Net.Http;
using System.Text;

namespace Peregon.Engine;

/// <summary>
/// The real transport. It follows no redirect (a server that moves gets no second request), reads an
/// answer of at most <see cref="MaxAnswerBytes"/> bytes, and takes only valid UTF-8; anything else is a
/// failed request.
/// </summary>
public sealed class HttpWebTransport : IWebTransport
{
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>
    /// The client sets no time limit, so only the caller's token ends a slow request; WebRequests
    /// puts the spec's Timeout into it.
    /// </summary>
    private static readonly Lazy<HttpClient> client = new(() =>
        new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan });
    private const char ByteOrderMark = (char)0xFEFF;
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public async Task<WebResponse> SendAsync(WebRequestSpec request, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(request.Method == WebMethod.Post ? HttpMethod.Post : HttpMethod.Get, request.Url);
        if (request.Form is not null) message.Content = new FormUrlEncodedContent(request.Form);
        using var response = await client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        long code = (long)response.StatusCode;
        if (!response.IsSuccessStatusCode)
            return new WebResponse(false, code, "", $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
        // A missing length is null and compares false, so such a reply goes on to the bounded read
        // below.
        if (response.Content.Headers.ContentLength > MaxAnswerBytes)
            return new WebResponse(false, code, "", $"answer over {MaxAnswerBytes} bytes");

        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // The extra byte tells a full answer from one too long: 65,536 bytes pass, 65,537 fail.
        var buffer = new byte[MaxAnswerBytes + 1];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await body.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0) break;
            length += read;
        }
        if (length > MaxAnswerBytes) return new WebResponse(false, code, "", $"answer over {MaxAnswerBytes} bytes");
        string text;
        try
        {
            // GetString keeps a leading byte order mark as a character, so it is trimmed here.
            text = strictUtf8.GetString(buffer, 0, length).TrimStart(ByteOrderMark);
        }
        catch (DecoderFallbackException)
        {
            return new WebResponse(false, code, "", "answer is not UTF-8");
        }
        return new WebResponse(true, code, text, "");
    }
}
