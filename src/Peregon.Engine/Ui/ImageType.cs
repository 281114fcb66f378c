/*
 * Names the modes an Image's type field selects from.
 */
namespace Peregon.Engine;

/// <summary>
/// Simple is 0, so default(ImageType) yields it.
/// </summary>
public enum ImageType { Simple, Sliced, Filled }
