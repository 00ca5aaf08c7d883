using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Game.menus;

/// <summary>
/// A message on a label for a few seconds. A newer message replaces the one shown and gets its own
/// full time; the card behind the label, if any, shows only while there is a message.
/// </summary>
public class Aviso : Component
{
    public Text? texto;
    public GameObject? tarjeta;

    private float hasta = -1f;

    /// <summary>The message on this label, made the first time one is shown there.</summary>
    public static Aviso En(Text label) => label.GetComponent<Aviso>() ?? Crear(label);

    private static Aviso Crear(Text label)
    {
        var aviso = label.gameObject.AddComponent<Aviso>();
        aviso.texto = label;
        return aviso;
    }

    /// <summary>Shows the message; with no seconds it stays until another replaces it.</summary>
    public void Mostrar(string mensaje, float segundos = float.PositiveInfinity)
    {
        texto!.text = mensaje;
        tarjeta?.SetActive(mensaje.Length > 0);
        hasta = Time.unscaledTime + segundos;
    }

    public void Borrar() => Mostrar("", 0f);

    protected override void Update()
    {
        if (hasta >= 0f && Time.unscaledTime >= hasta)
        {
            hasta = -1f;
            texto!.text = "";
            tarjeta?.SetActive(false);
        }
    }
}
