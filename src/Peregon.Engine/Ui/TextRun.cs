namespace Peregon.Engine;

/// <summary>A piece of a label's text with one style.</summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold);
