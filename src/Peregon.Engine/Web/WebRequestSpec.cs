namespace Peregon.Engine;

/// <summary>What goes over the wire: the transport sees only this.</summary>
public sealed record WebRequestSpec(WebMethod Method, string Url, IReadOnlyList<KeyValuePair<string, string>>? Form, TimeSpan? Timeout);
