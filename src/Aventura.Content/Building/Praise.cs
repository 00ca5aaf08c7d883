using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Dialogue;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>
/// Hears every answer of the level's questions: a right one (an option with no misconception) plays
/// the right-answer chime and pops a word of praise at the top of the screen, never the same twice in
/// a row; a wrong one plays the soft wrong-answer notes. The judgement itself stays the flowchart's.
/// </summary>
public sealed class Praise : Component
{
    public static readonly string[] Words =
    [
        "¡Muy bien!", "¡Genial!", "¡Eso es!", "¡Excelente!", "¡Bien pensado!", "¡Lo tienes!", "¡Fantástico!", "¡Sigue así!",
    ];

    public Flowchart? fc;
    public AudioClip? correcto;
    public AudioClip? incorrecto;

    /// <summary>The card of the praise, with its text; hidden between answers.</summary>
    public GameObject? tarjeta;
    public Text? texto;

    public float segundos = 1.8f;

    private AudioSource? source;
    private int last = -1;
    private int given;
    private float shownAt = float.NegativeInfinity;

    /// <summary>The words of the last praise given, for tests and the log.</summary>
    public string? Ultimo { get; private set; }

    protected override void Awake()
    {
        source = gameObject.AddComponent<AudioSource>();
        if (fc != null)
            fc.Chosen += Heard;
    }

    protected override void Start() => tarjeta?.SetActive(false);

    protected override void OnDestroy()
    {
        if (fc != null)
            fc.Chosen -= Heard;
    }

    private void Heard(ChoiceMade choice)
    {
        if (!InQuestion(choice.Blocks))
            return;
        if (choice.Tag != null)
        {
            Play(incorrecto);
            return;
        }
        Play(correcto);
        // Each word once before any comes again, in an order that changes with the answers given.
        var next = (last + 3 + given % 2) % Words.Length;
        given++;
        last = next;
        Ultimo = Words[next];
        if (texto != null)
            texto.text = Ultimo;
        tarjeta?.SetActive(true);
        shownAt = Time.time;
    }

    protected override void Update()
    {
        if (tarjeta == null || !tarjeta.activeSelf)
            return;
        var age = Time.time - shownAt;
        // It drops in from above the screen's edge.
        if (tarjeta.GetComponent<Image>() is { } card)
            card.anchoredPosition = new Vector2(0f, 22f - 90f * MathF.Max(0f, 1f - age / 0.2f));
        if (age >= segundos)
            tarjeta.SetActive(false);
    }

    private void Play(AudioClip? clip)
    {
        if (clip == null || source == null)
            return;
        source.clip = clip;
        source.Play();
    }

    private static bool InQuestion(IReadOnlyList<string> blocks)
    {
        foreach (var b in blocks)
            if (b.StartsWith("Pregunta_", StringComparison.Ordinal))
                return true;
        return false;
    }
}
