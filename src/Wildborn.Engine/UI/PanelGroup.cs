namespace Wildborn.Engine;

/// <summary>Opacity and input of a whole subtree: the root of every panel carries one.</summary>
/// <remarks>
/// Groups nest: the opacity of an element is the product of the groups above it, and any group above it that does not
/// block input lets the pointer through the element to whatever lies below. A group that is not interactable still
/// takes the pointer (its elements block) but its buttons do not react.
/// </remarks>
public sealed class PanelGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity 0 to 1; a value outside is clamped, one that is not a number is ignored.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warning($"PanelGroup on '{GameObject?.Name}': opacity {value} ignored.");
                return;
            }
            _alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Whether the elements of the group take the pointer; false lets it through to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>
    /// A modal panel: while it is shown and takes input, the key shortcuts and stick keys of everything drawn below it
    /// stay quiet, so the keys answer the panel in front (a jump key must not jump behind the pause panel).
    /// </summary>
    public bool BlocksKeys { get; set; }

    /// <summary>Whether the group's controls react to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The opacity of <paramref name="obj"/> from every group above it (itself included).</summary>
    public static float EffectiveAlpha(GameObject obj)
    {
        float alpha = 1f;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<PanelGroup>() is { Enabled: true } group)
                alpha *= group._alpha;
        }
        return alpha;
    }

    /// <summary>Whether every group above <paramref name="obj"/> (itself included) lets its controls react.</summary>
    public static bool EffectiveInteractable(GameObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<PanelGroup>() is { Enabled: true, Interactable: false })
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the groups above <paramref name="obj"/> (itself included) let it take input: their opacity multiplies to
    /// more than 0, and every one blocks the pointer and is interactable. What keys, the stick and navigation ask of a
    /// control before they work it.
    /// </summary>
    public static bool TakesInput(GameObject obj)
    {
        float alpha = 1f;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<PanelGroup>() is { Enabled: true } group)
            {
                if (!group.BlocksRaycasts || !group.Interactable)
                    return false;
                alpha *= group._alpha;
            }
        }
        return alpha > 0f;
    }
}
