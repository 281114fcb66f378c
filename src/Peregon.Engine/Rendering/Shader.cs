namespace Peregon.Engine;

/// <summary>A shader handle, looked up by name.</summary>
public readonly record struct Shader(string name);
