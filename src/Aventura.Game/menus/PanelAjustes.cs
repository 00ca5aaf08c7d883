using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Game.menus;

/// <summary>
/// The settings card ("Ajustes"): music and effects volumes, full screen, text size and the keys.
/// Every change is applied at once and saved in the player's settings store. To move a key the
/// player clicks its button and presses the new key; a key another action held is swapped to it.
/// </summary>
public class PanelAjustes : Component
{
    public Slider? musica;
    public Slider? efectos;
    public Text? pantalla;
    public Text[] tamanos = [];
    public Text[] teclas = [];
    public Text? aviso;

    private AjustesJugador ajustes = new();
    private int escuchando = -1;

    /// <summary>The frame in which Escape closed the card, so the pause behind it does not also take it.</summary>
    public int cerradoEnFrame { get; private set; } = -1;

    public bool esperandoTecla => escuchando >= 0;

    protected override void Awake()
    {
        musica?.onValueChanged.AddListener(v => Cambiar(a => a.musica = (int)MathF.Round(v)));
        efectos?.onValueChanged.AddListener(v => Cambiar(a => a.efectos = (int)MathF.Round(v)));
    }

    public void Abrir()
    {
        ajustes = AjustesJugador.Leer(Runtime.PlayerSettings);
        // F11 changes the screen without the card: the card shows the screen as it is.
        ajustes.pantallaCompleta = Runtime.Screen.fullScreen ? 1 : 0;
        escuchando = -1;
        gameObject.SetActive(true);
        if (musica != null)
            musica.SetValueWithoutNotify(ajustes.musica);
        if (efectos != null)
            efectos.SetValueWithoutNotify(ajustes.efectos);
        Mostrar("");
        Refrescar();
    }

    public void Cerrar()
    {
        escuchando = -1;
        gameObject.SetActive(false);
    }

    public void CambiarPantalla() => Cambiar(a => a.pantallaCompleta = 1 - a.pantallaCompleta);

    public void Tamano(int indice) => Cambiar(a => a.tamanoTexto = Math.Clamp(indice, 0, AjustesJugador.EscalasTexto.Length - 1));

    /// <summary>Waits for the next key pressed, to give it to this action.</summary>
    public void Tecla(int accion)
    {
        if (accion < 0 || accion >= AjustesJugador.Acciones.Length)
            return;
        escuchando = accion;
        Mostrar($"Pulsa la tecla nueva para «{AjustesJugador.Acciones[accion].Accion}». Esc cancela.");
        Refrescar();
    }

    public void Restablecer()
    {
        ajustes = new AjustesJugador();
        escuchando = -1;
        if (musica != null)
            musica.SetValueWithoutNotify(ajustes.musica);
        if (efectos != null)
            efectos.SetValueWithoutNotify(ajustes.efectos);
        Guardar();
        Mostrar("Todo vuelve a estar como al principio.");
    }

    protected override void Update()
    {
        var pulsada = Input.FirstKeyDown();
        if (pulsada == null)
            return;
        if (pulsada == "escape")
        {
            if (escuchando >= 0)
            {
                escuchando = -1;
                Mostrar("");
                Refrescar();
            }
            else
            {
                cerradoEnFrame = Time.frameCount;
                Cerrar();
            }
            return;
        }
        if (escuchando < 0)
            return;
        if (AjustesJugador.Reservada(pulsada))
        {
            Mostrar($"La tecla {AjustesJugador.NombreTecla(pulsada)} ya tiene su trabajo: elige otra.");
            return;
        }
        var (tecla, accion) = AjustesJugador.Acciones[escuchando];
        var anterior = Runtime.Input.Bindings.NameOf(pulsada);
        var libre = Runtime.Input.Bindings.Physical(tecla);
        escuchando = -1;
        Runtime.Input.Bindings.Bind(tecla, pulsada);
        ajustes.TomarTeclas(Runtime);
        Guardar();
        var texto = $"«{accion}» es ahora la tecla {AjustesJugador.NombreTecla(pulsada)}.";
        var otra = Array.FindIndex(AjustesJugador.Acciones, a => a.Tecla == anterior);
        if (otra >= 0 && anterior != tecla)
            texto += $" «{AjustesJugador.Acciones[otra].Accion}» pasa a la tecla {AjustesJugador.NombreTecla(libre)}.";
        Mostrar(texto);
    }

    private void Cambiar(Action<AjustesJugador> cambio)
    {
        cambio(ajustes);
        Guardar();
    }

    private void Guardar()
    {
        ajustes.Guardar(Runtime.PlayerSettings);
        ajustes.Aplicar(Runtime);
        Refrescar();
    }

    private void Refrescar()
    {
        if (pantalla != null)
            pantalla.text = ajustes.pantallaCompleta == 1 ? "✓ Sí" : "No";
        for (var i = 0; i < tamanos.Length && i < AjustesJugador.NombresTamano.Length; i++)
            tamanos[i].text = (ajustes.tamanoTexto == i ? "✓ " : "") + AjustesJugador.NombresTamano[i];
        for (var i = 0; i < teclas.Length && i < AjustesJugador.Acciones.Length; i++)
        {
            var (tecla, accion) = AjustesJugador.Acciones[i];
            var nombre = escuchando == i ? "…" : AjustesJugador.NombreTecla(Runtime.Input.Bindings.Physical(tecla));
            teclas[i].text = $"{accion}: {nombre}";
        }
    }

    private void Mostrar(string texto)
    {
        if (aviso != null)
            aviso.text = texto;
    }
}
