using Peregon.Engine;

namespace Peregon.Game.Frontend;

/// <summary>The materials and textures of the simple-lighting mode, kept by the run scene; it does nothing itself.</summary>
public class simpleQualityProvide : Component
{
    public Material? first, second, third, four, last;
    public Texture? wallTexture, lightMap;
}
