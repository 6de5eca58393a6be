namespace Wildborn.Engine;

/// <summary>A text label. It takes no pointer unless asked to, so a label on a button leaves the press to the button.</summary>
public sealed class Text : UIGraphic
{
    private float _fontSize = 32f;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The string shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    private string _value = "";

    /// <summary>Glyph height in canvas units; a size that is not positive and finite is ignored.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Text on '{GameObject?.Name}': font size {value} ignored.");
                return;
            }
            _fontSize = value;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Whether long lines break at the rectangle's width (otherwise they run over it).</summary>
    public bool Wrap { get; set; } = true;
}
