using Aventura.Engine.Rendering;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public class FountainTests
{
    // Two tops in one plane flicker in stripes wherever they overlap, as the driver rounds each one's depth
    // its own way: the water would show the stone through it.
    [Fact]
    public void The_fountains_water_stands_above_its_rim_not_in_its_plane()
    {
        using var host = Game.Start();
        host.Boot("_Menu_esenarios");
        host.Run(2);
        var fountains = host.Runtime.Scenes.Active.AllObjects.Where(o => o.name == "Pileta").ToList();
        Assert.NotEmpty(fountains);
        foreach (var fountain in fountains)
        {
            float Top(string part)
            {
                var piece = fountain.transform.Find(part)!;
                Assert.NotNull(piece.gameObject.GetComponent<MeshRenderer>());
                return piece.position.Y + piece.lossyScale.Y / 2f;
            }
            Assert.True(Top("Agua") > Top("Borde") + 1e-3f, $"water top {Top("Agua")}, rim top {Top("Borde")}");
        }
    }
}
