using System.Collections;
using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>
/// The splash's moment on screen: the title fades in, stays a little (a key or click cuts it short),
/// fades out, and only then is the splash component switched on to open the next scene.
/// </summary>
public sealed class Presentacion : Component
{
    public Graphic? picture;
    public Component? next;
    public float fadeIn = 0.6f;
    public float hold = 1.6f;
    public float fadeOut = 0.4f;

    protected override void Start()
    {
        picture!.SetFadeAlpha(0f);
        picture.CrossFadeAlpha(1f, fadeIn, true);
        StartTask(Run());
    }

    private IEnumerator Run()
    {
        var until = Time.unscaledTime + fadeIn + hold;
        while (Time.unscaledTime < until && !Input.anyKeyDown)
            yield return null;
        picture!.CrossFadeAlpha(0f, fadeOut, true);
        yield return new WaitForSecondsRealtime(fadeOut);
        next!.enabled = true;
    }
}
