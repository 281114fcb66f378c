namespace Peregon.Engine;

/// <summary>Multiplies the alpha of everything under it, and can stop it taking input.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
