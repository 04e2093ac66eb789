using Carom.Engine.Scene;

namespace Carom.Engine.UI.Layout;

/// <summary>
/// Controls a whole subtree at once: <see cref="Alpha"/> multiplies the opacity of every graphic
/// below it, <see cref="Interactable"/> false makes every selectable below it ignore input, and
/// <see cref="BlocksRaycasts"/> false lets pointer hits pass through the subtree's graphics.
/// Nested groups multiply their alphas and combine their flags (any false wins), up to a group
/// that ignores its parents. Alpha alone never stops hits: an invisible graphic still catches them.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField]
    private float alpha = 1f;

    [SerializeField]
    private bool interactable = true;

    [SerializeField]
    private bool blocksRaycasts = true;

    [SerializeField]
    private bool ignoreParentGroups;

    /// <summary>Opacity from 0 to 1, multiplied into every graphic below.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = value < 0f ? 0f : value > 1f ? 1f : value;
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>When true, the groups above this one do not affect its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }

    /// <summary>Whether the groups at and above <paramref name="element"/> allow interaction.</summary>
    public static bool AllowsInteraction(Transform element)
    {
        for (Transform? t = element; t is not null; t = t.Parent)
        {
            foreach (Component c in t.SceneObject.ComponentList)
            {
                if (c is CanvasGroup { Enabled: true } group)
                {
                    if (!group.interactable)
                    {
                        return false;
                    }

                    if (group.ignoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}
