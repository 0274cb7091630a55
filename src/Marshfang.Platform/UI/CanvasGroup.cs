using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.UI;

/// <summary>Fades and locks a subtree: alpha multiplies down the tree; interactable and blocksRaycasts apply to all below.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
