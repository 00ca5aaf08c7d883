/*
 * Feeds NaN and infinite vectors to a rigid body and a navigation agent and checks that their
 * positions, and the body's velocity, stay finite. Each row of Calls makes one bad call on one of
 * the two and ignores the other.
 */
using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Tests.Physics;

public class NotANumberTests
{
    public static TheoryData<string, Action<Rigidbody, Engine.Navigation.NavMeshAgent>> Calls =>
        new()
        {
            { "move position", (b, _) => b.MovePosition(new Vector3(float.NaN, 0f, 0f)) },
            { "force", (b, _) => b.AddForce(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.VelocityChange) },
            { "destination", (_, a) => a.destination = new Vector3(float.NaN, 0f, 1f) },
            { "warp", (_, a) => a.Warp(new Vector3(0f, float.NegativeInfinity, 0f)) },
        };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_value_that_is_not_a_number_never_reaches_a_position(string what, Action<Rigidbody, Engine.Navigation.NavMeshAgent> call)
    {
        Rigidbody body = null!;
        Engine.Navigation.NavMeshAgent agent = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            s.Ground();
            body = s.Body("cuerpo", new Vector3(0f, 0.5f, 0f), kinematic: false, gravity: true);
            var go = s.CreateObject("agente");
            go.transform.position = new Vector3(5f, 0f, 5f);
            agent = go.AddComponent<Engine.Navigation.NavMeshAgent>();
        });
        host.Run(3);
        call(body, agent);
        // The frames after the call matter, since a bad value may be stored first and reach a
        // position only when a later step uses it.
        host.Run(30);
        // Velocity is included because the infinite force is applied as a velocity change.
        foreach (var p in new[] { body.transform.position, agent.transform.position, body.velocity })
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{what}: {p}");
    }
}
