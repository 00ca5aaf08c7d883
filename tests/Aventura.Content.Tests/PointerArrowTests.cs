using System.Numerics;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public class PointerArrowTests
{
    [Fact]
    public void The_pointer_over_the_square_is_a_flat_arrow_whose_tip_leads_and_rises_towards_the_camera_behind_it()
    {
        using var host = Game.Start();
        host.Boot("Catedral_tutorial");
        // The pointer turns a degree a frame until it points down the square.
        host.Run(120);
        var pointer = host.Find("Puntero")!.transform;
        var parts = new List<MeshRenderer>();
        pointer.gameObject.GetComponentsInChildren(parts);
        var tip = parts.Single(m => m.gameObject.name == "Punta");
        var shaft = parts.Single(m => m.gameObject.name == "Asta");
        var camera = host.FindComponent<Aventura.Game.camera.MainCamera>()!.transform;

        Assert.Equal(MeshShape.Prism, tip.shape);
        var along = Vector3.Dot(tip.transform.position - shaft.transform.position, pointer.forward);
        Assert.True(along > 0.2f, $"the tip is {along} ahead of the shaft");
        Assert.True(tip.transform.position.Y > shaft.transform.position.Y, "the tip must be raised, not tipped down like a funnel");
        // Its face turns to the camera, so the whole arrow is seen rather than its edge.
        var face = Vector3.Transform(Vector3.UnitY, tip.transform.rotation);
        var toCamera = Vector3.Normalize(camera.position - tip.transform.position);
        Assert.True(Vector3.Dot(face, toCamera) > 0.5f, $"face {face}, camera {toCamera}");
    }
}
