namespace Peregon.Engine;

/// <summary>Sends requests; the real one uses HttpClient, tests give their own.</summary>
public interface IWebTransport
{
    Task<WebResponse> SendAsync(WebRequestSpec request, CancellationToken cancel);
}
