using Aventura.Engine.Rendering;

namespace Aventura.Engine.UI;

/// <summary>A widget that draws in a colour, and whose drawn opacity can fade on its own.</summary>
public abstract class Graphic : Widget
{
    private float fadeFrom = 1f;
    private float fadeTo = 1f;
    private float fadeElapsed;
    private float fadeDuration;
    private bool fadeIgnoresTimeScale;
    private bool fading;

    public Color color { get; set; } = Color.White;

    /// <summary>
    /// The opacity factor the cross-fade has reached (1 at first). It multiplies <see cref="color"/>'s
    /// alpha when drawn and leaves <see cref="color"/> itself alone.
    /// </summary>
    public float fadeAlpha { get; private set; } = 1f;

    /// <summary>The button whose state tints this graphic, if any.</summary>
    internal Button? Tinter;

    /// <summary>The colour to draw with: colour, cross-fade and the tint of a button that targets it.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color;
            if (Tinter is { } b && b.IsAlive && b.targetGraphic == this)
            {
                var t = b.CurrentTint;
                c = new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a);
            }
            return c with { a = c.a * fadeAlpha };
        }
    }

    /// <summary>
    /// Fades the drawn opacity from where it is now to <paramref name="alpha"/> over
    /// <paramref name="duration"/> seconds, of real time when <paramref name="ignoreTimeScale"/>
    /// (so it runs while the game is paused) or of game time otherwise.
    /// </summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        if (float.IsNaN(alpha))
            return;
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            fadeAlpha = alpha;
            fading = false;
            return;
        }
        fadeFrom = fadeAlpha;
        fadeTo = alpha;
        fadeElapsed = 0f;
        fadeDuration = duration;
        fadeIgnoresTimeScale = ignoreTimeScale;
        fading = true;
    }

    /// <summary>Sets the drawn opacity at once, ending any fade.</summary>
    public void SetFadeAlpha(float alpha)
    {
        if (float.IsNaN(alpha))
            return;
        fadeAlpha = Math.Clamp(alpha, 0f, 1f);
        fading = false;
    }

    internal void AdvanceFade(GameTime time)
    {
        if (!fading)
            return;
        fadeElapsed += fadeIgnoresTimeScale ? time.unscaledDeltaTime : time.deltaTime;
        var t = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
        fadeAlpha = fadeFrom + (fadeTo - fadeFrom) * t;
        if (t >= 1f)
            fading = false;
    }
}
