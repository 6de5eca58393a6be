/*
 * Checks clamping, change events, range limits and refused values on a single Slider in a headless
 * scene. xUnit builds a new instance for each test, so the host, the slider and the list of heard
 * changes start fresh each time.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The slider's value model, which the enemies' health bars are.</summary>
public class SliderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Slider _slider;
    private readonly List<float> _changes = new();

    public SliderTests()
    {
        _slider = _host.Scene.CreateObject("bar").AddComponent<Slider>();
        _slider.OnValueChanged += _changes.Add;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Value_IsClampedIntoTheRange(float set, float expected)
    {
        _slider.Value = set;
        Assert.Equal(expected, _slider.Value);
        Assert.Equal(expected, _slider.NormalizedValue);
    }

    [Fact]
    public void ValueChanged_FiresOnEveryChange_AndOnlyOnAChange()
    {
        _slider.Value = 0.5f;
        _slider.Value = 0.5f;
        _slider.Value = 2f;
        _slider.Value = 3f;      // still 1 after clamping: no change
        // The silent 0.2 is missing from the expected changes but really is stored: lowering the
        // maximum to 0.1 then moves the value and fires.
        _slider.SetValueWithoutNotify(0.2f);
        _slider.MaxValue = 0.1f; // narrowing the range moves the value
        Assert.Equal(new[] { 0.5f, 1f, 0.1f }, _changes);
        Assert.Equal(0.1f, _slider.Value);
    }

    [Fact]
    public void Range_EndsThatCrossPushEachOther()
    {
        // A minimum of 10 above the maximum of 1 pushes the maximum up to 10. The range then has
        // no width, and the normalized value is 0 instead of 0 / 0.
        _slider.MinValue = 10f;
        Assert.Equal((10f, 10f, 10f), (_slider.MinValue, _slider.MaxValue, _slider.Value));
        Assert.Equal(0f, _slider.NormalizedValue);
        _slider.MaxValue = 20f;
        // Halfway between 10 and 20: 10 + 0.5 x 10 = 15.
        _slider.NormalizedValue = 0.5f;
        Assert.Equal(15f, _slider.Value);
    }

    [Fact]
    public void NotANumber_IsRefusedWithOneLogLine()
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string text)
        {
            if (text.StartsWith("Slider on 'bar'", StringComparison.Ordinal))
                lines.Add(text);
        }
        Log.AddListener(Listen);
        try
        {
            _slider.Value = 0.3f;
            _slider.Value = float.NaN;
            _slider.MaxValue = float.PositiveInfinity;
            _slider.NormalizedValue = float.NaN;
            Assert.Equal((0.3f, 1f), (_slider.Value, _slider.MaxValue));
            // Three refused writes, one line: the slider reports only the first.
            Assert.Single(lines);
            Assert.Equal(new[] { 0.3f }, _changes);
        }
        finally
        {
            // Log is static, so the listener would outlive this test if an assertion threw first.
            Log.RemoveListener(Listen);
        }
    }
}
