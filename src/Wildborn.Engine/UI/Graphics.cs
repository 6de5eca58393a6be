namespace Wildborn.Engine;

/// <summary>Something drawn in an interface rectangle; when <see cref="RaycastTarget"/> it also takes the pointer.</summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element takes the pointer where it is drawn (and so keeps it from what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>How a filled image shows its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>From the bottom edge up.</summary>
    Vertical,
    /// <summary>Clockwise round the centre, from the top.</summary>
    Radial360,
}

/// <summary>A sprite (or a plain rectangle of <see cref="UIGraphic.Color"/> without one), whole or partly filled.</summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Whether only <see cref="FillAmount"/> of the image is drawn.</summary>
    public bool Filled { get; set; }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;

    /// <summary>How much of a filled image is drawn, 0 to 1; a value outside is clamped, one that is not a number is ignored.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warning($"Image on '{GameObject?.Name}': fill amount {value} ignored.");
                return;
            }
            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }
}

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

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
