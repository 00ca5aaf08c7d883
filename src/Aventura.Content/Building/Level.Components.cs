using Aventura.Engine;

namespace Aventura.Content.Building;

/// <summary>Where the game's components go onto the stations the level kit builds.</summary>
public sealed partial class Level
{
    private void AttachQuestion(GameObject volume, string name, Transform marker) { }

    private void AttachCoin(GameObject volume) { }

    private void AttachStars(GameObject volume, string area, GameObject panel, GameObject[] slots) { }

    private void AttachMission(GameObject volume, int puzzleScene) { }

    private void AttachDoor(GameObject volume, Transform leaves) { }
}
