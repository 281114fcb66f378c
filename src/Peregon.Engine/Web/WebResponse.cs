/*
 * Carries one web request's outcome as an immutable record compared by value.
 */
namespace Peregon.Engine;

public sealed record WebResponse(bool Ok, long Code, string Text, string Error);
