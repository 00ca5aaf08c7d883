using System.Collections;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.UI;
using Aventura.Game.state;

namespace Aventura.Game.menus;

/// <summary>
/// The scenario menu's buttons: the main menu and the four area panels, the level buttons guarded by
/// the level states, and the way back, out and to a clean start.
/// </summary>
public class Cargar_Esena : Component
{
    public GameObject? LOadingScene;
    public GameObject? mainMenu;
    public GameObject? menu_catedral;
    public GameObject? fundo;
    public GameObject? Molino__;
    public GameObject? Hospital;
    public GameObject? Referenias;
    public GameObject? butonCITE;
    public Flowchart? fc;
    public GameObject? Tiemda;
    public GameObject? acesorio;

    /// <summary>The message line that tells why a level did not open.</summary>
    public Text? aviso;

    /// <summary>The bar of the loading screen.</summary>
    public Slider? barra;

    public const string NivelCerrado = "Este nivel aún está cerrado: termina el anterior";

    /// <summary>Seconds (unscaled: the wall clock, in the window) the loading screen stays up once shown, so it reads as a screen and not a flash.</summary>
    public const float CargaMinima = 0.4f;

    /// <summary>A level whose last build took less than this opens at once, with no loading screen.</summary>
    public const double CargaLenta = 0.15;

#pragma warning disable CS0414, CS0169 // kept as the menu has them; nothing reads them
    private int confirmar;
    private float textWidth;
#pragma warning restore CS0414, CS0169

    private static EstadoJuego Estado => EstadoJuego.estadoJuego!;

    public void LoginButton_catedral_ejercicios() => Nivel(null, "Catedral_Mapa_1");

    public void LoginButton_catedral_perimetros() => Nivel(Estado.esenario_catedral_2, "Catedral_Mapa_2");

    public void LoginButton_catedral_AREAS() => Nivel(Estado.esenario_catedral_3, "Catedral_Mapa_3");

    public void LoginButton_catedral_AREAS2() => Nivel(Estado.esenario_catedral_4, "Catedral_Mapa_4");

    public void Fundo_Comparacion() => Nivel(null, "FundoFierro_Mapa_1");

    public void Fundo_division_parti() => Nivel(Estado.esenario_fundo_2, "FundoFierro_Mapa_2");

    public void Fundo_equival_unida() => Nivel(Estado.esenario_fundo_3, "FundoFierro_Mapa_3");

    public void Hospital_analisis_suceso() => Nivel(null, "analisis_sucesos");

    public void Hospital_interpretacion_grafico() => Nivel(Estado.esenario_hospital_1, "interpretacion_grafico");

    public void Hospital_construccion_graficos() => Nivel(Estado.esenario_hospital_2, "Hospital_Mapa_2");

    public void Molino_ecuaciones() => Nivel(null, "Molinol_Mapa_1");

    public void Molino_2() => Nivel(Estado.esenario_molino_2, "Molinol_Mapa_2");

    public void Molino_3() => Nivel(Estado.esenario_molino_3, "Molinol_Mapa_3");

    public void LoginButton_Caterdral() => Runtime.Scenes.LoadScene("Catedral_tutorial");

    public void LoginButton_Personajkes() => Runtime.Scenes.LoadScene("_Seleccion_perosonaje");

    public void LoginButton_Menu_esenarios() => confirmar = 1;

    public void Cargar_referencias() => Referenias!.SetActive(true);

    public void cargar_esenario_catedral()
    {
        MenuBlock();
        Referenias!.SetActive(false);
        menu_catedral!.SetActive(true);
        butonCITE!.SetActive(false);
        mainMenu!.SetActive(false);
        Tiemda!.SetActive(false);
    }

    public void cargar_esenario_fundo()
    {
        MenuBlock();
        fundo!.SetActive(true);
        mainMenu!.SetActive(false);
        Tiemda!.SetActive(false);
        Referenias!.SetActive(false);
        butonCITE!.SetActive(false);
    }

    public void cargar_esenario_Hospital()
    {
        MenuBlock();
        Hospital!.SetActive(true);
        mainMenu!.SetActive(false);
        Referenias!.SetActive(false);
        butonCITE!.SetActive(false);
        Tiemda!.SetActive(false);
    }

    public void cargar_esenario_molino()
    {
        MenuBlock();
        Molino__!.SetActive(true);
        mainMenu!.SetActive(false);
        Tiemda!.SetActive(false);
        butonCITE!.SetActive(false);
        Referenias!.SetActive(false);
    }

    public void backToMenuButton()
    {
        MenuBlock();
        menu_catedral!.SetActive(false);
        fundo!.SetActive(false);
        Hospital!.SetActive(false);
        Molino__!.SetActive(false);
        butonCITE!.SetActive(true);
        mainMenu!.SetActive(true);
        Tiemda!.SetActive(true);
    }

    public void Exit()
    {
        MenuBlock();
        Estado.Guardar();
        Runtime.Quit();
    }

    public void reiniciar_todo()
    {
        Runtime.Preferences.DeleteAll();
        Runtime.Quit();
    }

    private void MenuBlock() => fc!.ExecuteBlock("menu");

    // A guard of null is an unguarded button; a level loads when its state is completed (1) or available (2).
    private void Nivel(int? estado, string escena)
    {
        MenuBlock();
        if (estado is null or 1 or 2)
            StartTask(IEnumeratorLoadScene(escena));
        else if (aviso != null)
            Aviso.En(aviso).Mostrar(NivelCerrado, 3f);
    }

    private IEnumerator IEnumeratorLoadScene(string scene)
    {
        // A level that built quickly last time is built at the end of this very frame: the next picture
        // is the level. One that was slow (or a first load known to be slow) shows the loading screen
        // first, is built as soon as that screen has been drawn, and keeps the screen up long enough not to flash.
        var esperado = Runtime.Scenes.LastBuildSeconds(scene);
        if (esperado is not { } lento || lento < CargaLenta)
        {
            if (Runtime.Scenes.LoadSceneAsync(scene, 1) is { } rapida)
                yield return rapida;
            yield break;
        }
        var menu = Runtime.Scenes.Find("MAINMENU")!;
        menu.SetActive(false);
        LOadingScene!.SetActive(true);
        var load = Runtime.Scenes.LoadSceneAsync(scene, 2);
        if (load is null)
        {
            // The scene list does not hold it (already logged and shown): give the menu back.
            LOadingScene.SetActive(false);
            menu.SetActive(true);
            yield break;
        }
        // The build itself keeps the screen up for about as long as it took last time.
        load.minimumSeconds = MathF.Max(0f, CargaMinima - (float)lento);
        var desde = Time.unscaledTime;
        while (!load.isDone)
        {
            var visto = (Time.unscaledTime - desde) / CargaMinima;
            if (barra != null)
                barra.normalizedValue = MathF.Max(barra.normalizedValue, MathF.Min(MathF.Min(visto, 1f), load.progress / 0.9f));
            yield return null;
        }
    }
}
