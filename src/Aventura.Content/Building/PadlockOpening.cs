using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>
/// A padlock the child has opened is seen opening: the first time the level's button is on screen
/// after its level became playable, its padlock shakes, springs up and fades with a click, and the
/// button stands free. Which padlocks were already seen open is kept on the device.
/// </summary>
public sealed class PadlockOpening : Component
{
    /// <summary>The level states the child has already seen, in the store's order, one digit each.</summary>
    public const string ClaveVistos = "candados_vistos";

    /// <summary>The level-state keys, in the store's order.</summary>
    public string[] claves = [];

    /// <summary>The badge of each level's button (null where a level has none), in the same order.</summary>
    public GameObject?[] insignias = [];

    public Sprite? candado;
    public AudioClip? clip;

    private const float Shake = 0.45f;
    private const float Rise = 0.6f;

    private char[] seen = [];
    private readonly List<(int Level, float Age)> opening = [];
    private bool started;

    /// <summary>How many padlocks have been seen opening in this menu.</summary>
    public int Abiertos { get; private set; }

    protected override void Update()
    {
        if (!started)
            Begin();
        for (var i = 0; i < opening.Count; i++)
        {
            var (level, age) = opening[i];
            var badge = insignias[level]!;
            if (age == 0f && !(badge.transform.parent?.gameObject.activeInHierarchy ?? false))
                continue;
            if (age == 0f)
                Show(badge);
            age += Time.deltaTime;
            opening[i] = (level, age);
            Animate(badge, age);
            if (age < Shake + Rise)
                continue;
            badge.SetActive(false);
            seen[level] = Estado(level);
            Runtime.Preferences.SetString(ClaveVistos, new string(seen));
            opening.RemoveAt(i--);
            Abiertos++;
        }
    }

    private void Begin()
    {
        started = true;
        var now = Now();
        var saved = Runtime.Preferences.GetString(ClaveVistos, "");
        // A device that never kept them has seen everything as it is now: nothing opens on the first visit.
        seen = saved.Length == claves.Length ? saved.ToCharArray() : now;
        Compare(now);
    }

    /// <summary>Looks at the saved level states again: a level made available since the menu opened is seen opening too.</summary>
    public void Revisar()
    {
        if (!started)
            return;
        Compare(Now());
    }

    private char[] Now() => [.. claves.Select((_, i) => Estado(i))];

    private void Compare(char[] now)
    {
        for (var i = 0; i < claves.Length; i++)
        {
            if (seen[i] == '0' && now[i] == '2' && i < insignias.Length && insignias[i] != null)
            {
                if (!opening.Exists(o => o.Level == i))
                    opening.Add((i, 0f));
            }
            else
                seen[i] = now[i];
        }
        Runtime.Preferences.SetString(ClaveVistos, new string(seen));
    }

    private char Estado(int i) => Runtime.Preferences.GetInt(claves[i], 0) switch
    {
        1 => '1',
        2 => '2',
        _ => '0',
    };

    private void Show(GameObject badge)
    {
        badge.SetActive(true);
        if (badge.transform.childCount > 0 && badge.transform.GetChild(0).gameObject.GetComponent<Image>() is { } icon && candado != null)
            icon.sprite = candado;
        if (clip != null)
        {
            var source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
            source.clip = clip;
            source.Play();
        }
    }

    private static void Animate(GameObject badge, float age)
    {
        if (badge.GetComponent<Image>() is not { } disc)
            return;
        // The badge's place on its button, as the menu puts it.
        var rest = new Vector2(-12f, -3f);
        if (age < Shake)
        {
            disc.anchoredPosition = rest + new Vector2(5f * MathF.Sin(age * 60f) * (1f - age / Shake), 0f);
            return;
        }
        var t = Math.Clamp((age - Shake) / Rise, 0f, 1f);
        disc.anchoredPosition = rest - new Vector2(0f, 34f * t);
        var graphics = new List<Graphic>();
        badge.GetComponentsInChildren(graphics);
        foreach (var g in graphics)
            g.color = g.color with { a = 1f - t };
    }
}
