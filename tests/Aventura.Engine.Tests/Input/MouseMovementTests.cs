using System.Numerics;
using Aventura.Engine.Input;

namespace Aventura.Engine.Tests.Input;

public class MouseMovementTests
{
    [Fact]
    public void Finding_the_pointer_is_not_a_movement_only_moving_it_is()
    {
        var input = new InputState();
        // A level's first frame: the pointer is somewhere in the window, it has not moved.
        input.SetMousePosition(new Vector2(640f, 360f));
        Assert.Equal(0f, input.GetAxisRaw("Mouse X"));
        input.EndFrame();

        input.SetMousePosition(new Vector2(650f, 360f));
        Assert.Equal(10f * input.MouseSensitivity, input.GetAxisRaw("Mouse X"), 4);
        input.EndFrame();

        // Out of the window and back in at the other side: a new start again, no swing.
        input.LosePointer();
        input.SetMousePosition(new Vector2(5f, 300f));
        Assert.Equal(0f, input.GetAxisRaw("Mouse X"));
        Assert.Equal(new Vector2(5f, 300f), input.mousePosition);
    }
}
