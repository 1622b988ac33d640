namespace Framebeat.Engine.UI;

/// <summary>
/// Alpha, interactivity and hit blocking for an element and everything below it. Nested groups multiply their
/// alpha and combine their flags, unless <see cref="ignoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    /// <summary>Opacity multiplied into every element below (0..1).</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every selectable below not interactable.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False lets hits pass through every element below.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>True: groups above this one have no effect below it.</summary>
    public bool ignoreParentGroups { get; set; }
}
