/*
 * Checks how a slider limits, rounds and reports its value, and how dragging sets it. Made boots a
 * scene with one slider and sets its range afterwards, while the drag test uses the default range
 * of 0 to 1.
 */
using Aventura.Engine.Hosting;
using Aventura.Engine.UI;

namespace Aventura.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The local variable is needed because
    /// C# does not let a lambda capture an out parameter.
    /// </summary>
    private static HeadlessHost Made(float min, float max, bool whole, out Slider slider)
    {
        Slider? made = null;
        var host = UiScenes.Booted(s => made = s.Add<Slider>("barra", s.Canvas(), 100, 100, 400, 20));
        slider = made!;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        return host;
    }

    /// <summary>
    /// Infinity ends at the maximum and NaN at the minimum. In the last row 2.6 would round to 3,
    /// above the maximum of 2.5, so the result must be 2, a whole number inside the range.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.4f, 0.4f)]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 1f, false, float.PositiveInfinity, 1f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(2f, 5f, false, 0f, 2f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0.5f, 2.5f, true, 2.6f, 2f)]
    public void The_value_stays_in_the_range(float min, float max, bool whole, float set, float expected)
    {
        using var host = Made(min, max, whole, out var slider);
        slider.value = set;
        Assert.Equal(expected, slider.value);
        Assert.InRange(slider.normalizedValue, 0f, 1f);
    }

    /// <summary>
    /// The listener is added after the value is set to 8, so only the drop to 5 is seen. Setting 5
    /// again changes nothing and must not be reported.
    /// </summary>
    [Fact]
    public void Narrowing_the_range_pulls_the_value_in_and_reports_it_once()
    {
        using var host = Made(0f, 10f, false, out var slider);
        slider.value = 8f;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.maxValue = 5f;
        slider.value = 5f;
        Assert.Equal(5f, slider.value);
        Assert.Equal([5f], seen);
    }

    /// <summary>
    /// The bar starts at x = 100 and is 400 wide, so 200 gives (200 - 100) / 400 = 0.25. The second
    /// position is off the bar in both directions, yet the held button keeps the drag going.
    /// </summary>
    [Fact]
    public void Dragging_along_the_bar_sets_the_value_and_past_its_end_holds_the_maximum()
    {
        Slider? slider = null;
        using var host = UiScenes.Booted(s => slider = s.Add<Slider>("volumen", s.Canvas(), 100, 100, 400, 20));
        host.MoveMouse(200, 110);
        host.Runtime.Input.SetMouseButton(0, true);
        host.Run();
        Assert.Equal(0.25f, slider!.value, 1e-4f);
        host.MoveMouse(900, 300);
        host.Run();
        Assert.Equal(1f, slider.value);
        host.Runtime.Input.SetMouseButton(0, false);
        host.Run();
    }
}
