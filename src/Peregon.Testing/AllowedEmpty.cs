namespace Peregon.Testing;

/// <summary>
/// A scene reference that may stay empty in a built scene, and why: the component's type name, the
/// field's name (a list's or array's empty entries count as the field), and the reason.
/// </summary>
public sealed record AllowedEmpty(string Component, string Field, string Reason);
