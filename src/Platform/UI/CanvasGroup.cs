using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>Fades and switches a whole branch of the UI: alpha multiplies down the branch; pointers pass through or widgets stop answering.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Groups above this one do not apply below it.</summary>
    public bool ignoreParentGroups;
}
