using System.Net.Http;

namespace Peregon.Engine;

/// <summary>The real transport.</summary>
public sealed class HttpWebTransport : IWebTransport
{
    private static readonly Lazy<HttpClient> client = new(() => new HttpClient { Timeout = Timeout.InfiniteTimeSpan });

    public async Task<WebResponse> SendAsync(WebRequestSpec request, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(request.Method == WebMethod.Post ? HttpMethod.Post : HttpMethod.Get, request.Url);
        if (request.Form is not null) message.Content = new FormUrlEncodedContent(request.Form);
        using var response = await client.Value.SendAsync(message, cancel).ConfigureAwait(false);
        string text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        return new WebResponse(response.IsSuccessStatusCode, (long)response.StatusCode, text,
            response.IsSuccessStatusCode ? "" : $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
    }
}
