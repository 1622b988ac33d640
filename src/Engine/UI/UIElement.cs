namespace Framebeat.Engine.UI;

/// <summary>Helpers shared by UI components.</summary>
internal static class UIElement
{
    /// <summary>Gives the component's object a <see cref="RectTransform"/> if it has a plain one.</summary>
    public static void EnsureRect(Component c)
    {
        if (c.transform is not RectTransform)
        {
            c.gameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>False when a canvas group on the element or above it makes it not interactable.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var comps = p.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.interactable)
                    {
                        return false;
                    }
                    if (g.ignoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }
        return true;
    }
}
