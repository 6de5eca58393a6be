namespace Wildborn.Engine;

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
