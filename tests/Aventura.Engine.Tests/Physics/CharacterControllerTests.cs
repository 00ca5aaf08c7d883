/*
 * Checks how a CharacterController moves against box colliders: Move has to slide along a wall,
 * and SimpleMove has to fall, land and walk on the ground.
 */
using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Tests.Physics;

public class CharacterControllerTests
{
    [Fact]
    public void Moving_into_a_wall_slides_along_it()
    {
        CharacterController cc = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            s.Box("muro", new Vector3(2f, 1f, 0f), new Vector3(0.2f, 4f, 20f));
            var go = s.CreateObject("jugador");
            go.transform.position = new Vector3(0f, 1f, 0f);
            cc = go.AddComponent<CharacterController>();
        });
        host.Run();
        for (var i = 0; i < 40; i++)
            cc.Move(new Vector3(0.1f, 0f, 0.1f));
        var p = cc.transform.position;
        // The wall is 0.2 thick around x = 2, so its near face is at 1.9 and the centre stops 0.5
        // before it. Forty steps of 0.1 still give the full 4 along z.
        Assert.Equal(1.4f, p.X, 0.01f);
        Assert.Equal(4f, p.Z, 0.01f);
        Assert.Equal(CollisionFlags.Sides, cc.collisionFlags);
    }

    [Fact]
    public void Simple_move_falls_to_the_ground_and_walks_on_it()
    {
        CharacterController cc = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            s.Ground();
            var go = s.CreateObject("jugador");
            go.transform.position = new Vector3(0f, 3f, 0f);
            cc = go.AddComponent<CharacterController>();
        });
        // The condition itself moves the character each frame and ends when SimpleMove returns
        // true. The upward 5 must not keep it from landing.
        Assert.True(host.RunUntil(() => cc.SimpleMove(new Vector3(1f, 5f, 0f)), 300));
        host.RunSeconds(1f);
        for (var i = 0; i < 60; i++)
        {
            Assert.True(cc.SimpleMove(new Vector3(1f, 0f, 0f)));
            host.Run();
        }
        Assert.Equal(1f, cc.transform.position.Y, 0.01f);
        Assert.True(cc.transform.position.X > 0.9f);
    }
}
