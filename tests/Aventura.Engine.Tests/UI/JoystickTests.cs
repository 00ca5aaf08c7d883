/*
 * Tests the on-screen joystick with simulated drags in a headless host: the scale and clamping of
 * its values, its return to the centre, and its hold on sane values when the pointer or its size
 * is not. WithStick builds a scene with one stick, and each test runs a frame after moving the
 * pointer so that the stick can follow.
 */
using System.Numerics;
using Aventura.Engine.Hosting;
using Aventura.Engine.UI;

namespace Aventura.Engine.Tests.UI;

public class JoystickTests
{
    private const string Name = "Fixed Joystick Variant";

    private static HeadlessHost WithStick(out Joystick stick)
    {
        Joystick? made = null;
        var host = UiScenes.Booted(s =>
        {
            made = s.CreateObject(Name, s.Canvas()).AddComponent<Joystick>();
            // Anchor y 1 is the bottom of the screen, so the negative offset lifts the stick above
            // it.
            made.Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(200, 200));
        });
        stick = made!;
        return host;
    }

    /// <summary>
    /// With the circle, an offset longer than 1 is shortened to length 1 and keeps its direction:
    /// (1, 1) becomes 0.7071 on both axes. Without it each axis is clamped alone, so (3, -5) gives
    /// (1, -1).
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(true, 0f, 1f, 0f, 1f)]
    [InlineData(true, -0.3f, -0.4f, -0.3f, -0.4f)]
    [InlineData(true, 3f, 0f, 1f, 0f)]
    [InlineData(true, 1f, 1f, 0.7071f, 0.7071f)]
    [InlineData(true, -4f, -4f, -0.7071f, -0.7071f)]
    [InlineData(false, 1f, 1f, 1f, 1f)]
    [InlineData(false, 3f, -5f, 1f, -1f)]
    public void A_drag_gives_the_offset_with_up_positive_clamped_to_the_range(
        bool circle,
        float h,
        float v,
        float horizontal,
        float vertical
    )
    {
        using var host = WithStick(out var stick);
        stick.clampToCircle = circle;
        host.Drag(Name, h, v);
        host.Run();
        Assert.Equal(horizontal, stick.Horizontal, 1e-3f);
        Assert.Equal(vertical, stick.Vertical, 1e-3f);
    }

    [Fact]
    public void Letting_go_or_hiding_the_stick_returns_it_to_the_centre()
    {
        using var host = WithStick(out var stick);
        host.Drag(Name, 0.5f, 0.5f);
        host.Run();
        host.EndDrag();
        host.Run();
        Assert.Equal(Vector2.Zero, stick.Direction);

        host.Drag(Name, 0.5f, 0.5f);
        host.Run();
        // The drag has not ended here, so hiding alone must let go of the stick.
        stick.gameObject.SetActive(false);
        host.Run();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void A_press_that_starts_off_the_stick_does_not_drive_it()
    {
        using var host = WithStick(out var stick);
        host.MoveMouse(900, 100);
        host.Runtime.Input.SetMouseButton(0, true);
        // The press must be seen at this first place, before the pointer slides over the stick
        // with the button still down.
        host.Run();
        host.MoveMouse(170, 560);
        host.Run(2);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Broken_pointer_input_never_makes_the_values_NaN()
    {
        using var host = WithStick(out var stick);
        host.Drag(Name, 0.5f, 0f);
        host.Run();
        host.MoveMouse(float.NaN, float.PositiveInfinity);
        host.Run();
        // The last good offset is kept when the pointer's position is not finite.
        Assert.Equal(0.5f, stick.Horizontal, 1e-3f);
        Assert.Equal(0f, stick.Vertical, 1e-3f);

        // Squashed to nothing while held: there is no reach left to divide by.
        stick.sizeDelta = Vector2.Zero;
        host.Run();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
