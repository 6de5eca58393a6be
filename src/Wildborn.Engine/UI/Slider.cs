using System.Numerics;

namespace Wildborn.Engine;

/// <summary>A bar's value between a minimum and a maximum (0 and 1 unless set otherwise): health bars, progress bars.</summary>
/// <remarks>
/// The value is always kept inside the range: a value set outside it is clamped, so a negative fraction shows as an
/// empty bar. <see cref="OnValueChanged"/> fires whenever a change of the value, the range included, leaves a
/// different value; setting the value it already has fires nothing. A value that is not a number (or an end that is not
/// finite) is refused with one log line per slider and changes nothing.
/// <para>The bar runs from left (empty) to right (full). Whenever the value or the range changes, the fill's anchors
/// span its parent from the left edge to the value, full height, and the handle's anchors sit at the value; their sizes
/// and positions stay the author's. An interactable slider takes a pointer pressed on it or on its children and
/// follows it across its own rectangle while held; focused, it moves by a tenth of its range with Left and Right (keys,
/// d-pad, stick), through <see cref="UIInput"/>'s navigation.</para>
/// </remarks>
public sealed class Slider : Component, IPointerHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _reportedBadValue;
    private UIRect? _fillRect;
    private UIRect? _handleRect;

    /// <summary>The element stretched from the empty end to the value (the bar's fill); may be absent.</summary>
    public UIRect? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            Layout();
        }
    }

    /// <summary>The element placed at the value (the knob a player drags); may be absent.</summary>
    public UIRect? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            Layout();
        }
    }

    /// <summary>Whether a player can drag the value; bars that only show a value are not.</summary>
    public bool Interactable { get; set; }

    /// <summary>Whether a player can work the slider now: interactable, enabled and in interactable groups.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && PanelGroup.EffectiveInteractable(GameObject);

    /// <summary>Fires with the new value after a change.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>The value at the empty end; raising it above <see cref="MaxValue"/> raises that too.</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            if (!Checked(value, "minimum", finite: true))
                return;
            _minValue = value;
            if (_maxValue < value)
                _maxValue = value;
            Store(_value, notify: true);
            Layout();
        }
    }

    /// <summary>The value at the full end; lowering it below <see cref="MinValue"/> lowers that too.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            if (!Checked(value, "maximum", finite: true))
                return;
            _maxValue = value;
            if (_minValue > value)
                _minValue = value;
            Store(_value, notify: true);
            Layout();
        }
    }

    /// <summary>The current value, clamped into [<see cref="MinValue"/>, <see cref="MaxValue"/>].</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (Checked(value, "value"))
                Store(value, notify: true);
        }
    }

    /// <summary>How full the bar is, 0 to 1; 0 for a range of no width.</summary>
    public float NormalizedValue
    {
        get
        {
            float width = _maxValue - _minValue;
            return width > 0f ? (_value - _minValue) / width : 0f;
        }
        set
        {
            if (Checked(value, "fraction"))
                Store(_minValue + Math.Clamp(value, 0f, 1f) * (_maxValue - _minValue), notify: true);
        }
    }

    /// <summary>Sets the value (clamped) without firing <see cref="OnValueChanged"/>: for code that shows a value it was given.</summary>
    public void SetValueWithoutNotify(float value)
    {
        if (Checked(value, "value"))
            Store(value, notify: false);
    }

    private void Store(float value, bool notify)
    {
        float clamped = Math.Clamp(value, _minValue, _maxValue);
        if (clamped == _value)
            return;
        _value = clamped;
        Layout();
        if (notify)
            OnValueChanged?.Invoke(clamped);
    }

    /// <summary>Moves the value by <paramref name="tenths"/> tenths of the range (keys and the d-pad), firing <see cref="OnValueChanged"/>.</summary>
    public void StepValue(int tenths)
    {
        if (IsInteractable)
            Store(_value + tenths * (_maxValue - _minValue) / 10f, notify: true);
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) => Follow(e);

    void IPointerHandler.OnPointerDrag(PointerEvent e) => Follow(e);

    private void Follow(PointerEvent e)
    {
        if (!IsInteractable || GetComponent<UIRect>() is not { } rect)
            return;
        ScreenRect r = rect.ScreenRect;
        if (r.Width <= 0f)
            return;
        NormalizedValue = (e.Position.X - r.X) / r.Width;
    }

    private void Layout()
    {
        float n = NormalizedValue;
        if (_fillRect != null)
        {
            _fillRect.AnchorMin = Vector2.Zero;
            _fillRect.AnchorMax = new Vector2(n, 1f);
        }
        if (_handleRect != null)
        {
            _handleRect.AnchorMin = new Vector2(n, 0f);
            _handleRect.AnchorMax = new Vector2(n, 1f);
        }
    }

    private bool Checked(float value, string what, bool finite = false)
    {
        // An infinite value clamps to an end; only the ends themselves must be real numbers.
        if (finite ? float.IsFinite(value) : !float.IsNaN(value))
            return true;
        if (!_reportedBadValue)
        {
            _reportedBadValue = true;
            Log.Warning($"Slider on '{GameObject?.Name}': {what} {value} is not usable; ignored.");
        }
        return false;
    }
}
