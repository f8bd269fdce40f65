using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Settings that a UI element passes to everything below it: an alpha that multiplies theirs, whether its
/// controls react (interactable) and whether it catches pointers at all (blocks raycasts).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Authored] private float _alpha = 1f;
    [Authored] private bool _interactable = true;
    [Authored] private bool _blocksRaycasts = true;
    [Authored] private bool _ignoreParentGroups;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>When false, nothing under this group receives pointer events; they go to what lies below.</summary>
    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }

    /// <summary>Stops the settings of groups above this one from applying here.</summary>
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => _ignoreParentGroups = value; }

    /// <summary>Whether controls on <paramref name="o"/> may react, after every enabled group above it.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                if (!g._interactable)
                    return false;
                if (g._ignoreParentGroups)
                    return true;
            }
        return true;
    }
}
