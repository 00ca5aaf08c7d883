/*
 * Keeps a question's scene values and, in Awake, takes the ScoreUpdate address from the game
 * settings into Url, which Direccion exposes inside the assembly.
 */
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Net;
using Aventura.Game.platform;

namespace Aventura.Game.net;

/// <summary>A cathedral question's holder of values; it does nothing and sends nothing.</summary>
public class Catedral_pregunta : Component
{
#pragma warning disable CS0169, CS0414, CS0649 // held for the scene; nothing reads them
    public GameObject? desactivar;
    public Flowchart? fc;
    public int sumaaaaaa;
    public int sumaaaaaa2;
    private string Url = "";
    private LoginResponse? datosP;
    private HttpForm? form;
    public string nombre_pregunta = "";
    private float tiempo_completo;
#pragma warning restore CS0169, CS0414, CS0649

    internal string Direccion => Url;

    /// <summary>
    /// Direccion gives the configured address only once this has run; a later change of settings is
    /// not picked up.
    /// </summary>
    protected override void Awake() => Url = GameConfig.From(Runtime).ScoreUpdate;
}
