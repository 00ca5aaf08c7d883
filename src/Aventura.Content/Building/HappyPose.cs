using System.Numerics;
using Aventura.Engine;

namespace Aventura.Content.Building;

/// <summary>
/// While the star panel shows, the character cheers: both arms up over her head, bouncing a little.
/// It poses after the walk cycle, so the walk's own swing does not undo it.
/// </summary>
public sealed class HappyPose : Component
{
    public GameObject? panel;

    private static readonly string[] Arms = ["BrazoIzquierdo", "BrazoDerecho"];

    /// <summary>True while the character is cheering.</summary>
    public bool Alegre { get; private set; }

    protected override void LateUpdate()
    {
        Alegre = panel != null && panel.activeInHierarchy;
        if (!Alegre || Runtime.Scenes.FindWithTag("Jugador") is not { } player)
            return;
        var bounce = 12f * MathF.Sin(Time.time * 9f);
        foreach (var arm in Arms)
        {
            if (Below(player.transform, arm) is not { } shoulder)
                continue;
            // The arm hangs along −y from the shoulder; turning it about z lifts it out to its own side and up.
            var side = MathF.Sign(shoulder.localPosition.X);
            shoulder.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * (155f + bounce) * Angles.Deg2Rad);
        }
    }

    private static Transform? Below(Transform t, string name)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name)
                return child;
            if (Below(child, name) is { } found)
                return found;
        }
        return null;
    }
}
