/*
 * Leaves for "_login" as soon as Start has cached the image and its alpha. FadeOut and FadeIn work
 * on that cached image, so they need Start to have run first.
 */
using System.Collections;
using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Game.menus;

/// <summary>The splash: its picture, and the way on to the sign-in scene.</summary>
public class Logo : Component
{
    public float FadeRate;

    private Image? image;
    private float targetAlpha;

    internal float TargetAlpha => targetAlpha;

    protected override void Start()
    {
        image = GetComponent<Image>();
        // Without an Image on this object this line throws, and the scene load below is not
        // reached.
        targetAlpha = image!.color.a;
        Runtime.Scenes.LoadScene("_login");
    }

    public void FadeOut()
    {
        image!.CrossFadeAlpha(0f, 2f, true);
        // Holds the end value at once, while the picture is still fading.
        targetAlpha = 0f;
    }

    public void FadeIn()
    {
        image!.CrossFadeAlpha(1f, 1f, true);
        targetAlpha = 1f;
    }

    private IEnumerator Fade()
    {
        yield return new WaitForSeconds(0);
        FadeOut();
        yield return new WaitForSeconds(0);
        Runtime.Scenes.LoadScene("_login");
    }
}
