using Aventura.Engine;

namespace Aventura.Content.Scenes;

/// <summary>The splash: the title picture, then the sign-in scene.</summary>
public static class SplashScene
{
    public static void Build(Scene scene) => PlaceholderScene.For("Logo", "Aventura")(scene);
}
