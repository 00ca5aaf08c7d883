using System.Numerics;
using Aventura.Engine;

namespace Aventura.Game.menus;

/// <summary>Slides its object and a panel 100 units a frame until its x reaches the limit.</summary>
public class animationMenuScript : Component
{
    public GameObject? appearMenu;

    /// <summary>True slides left, false slides right.</summary>
    public bool estado = false;

    protected override void Update()
    {
        var x = transform.position.X;
        if (estado && x > -700f)
            Deslizar(-100f);
        else if (!estado && x < 600f)
            Deslizar(100f);
    }

    private void Deslizar(float paso)
    {
        transform.Translate(new Vector3(paso, 0, 0));
        appearMenu?.transform.Translate(new Vector3(paso, 0, 0));
    }
}
