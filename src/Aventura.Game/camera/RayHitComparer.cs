using Aventura.Engine.Physics;

namespace Aventura.Game.camera;

/// <summary>Orders probe hits nearest first.</summary>
public class RayHitComparer : IComparer<RaycastHit>
{
    public int Compare(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);
}
