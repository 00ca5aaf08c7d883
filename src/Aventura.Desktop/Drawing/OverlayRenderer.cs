using Aventura.Desktop.Platform;
using Aventura.Engine;

namespace Aventura.Desktop.Drawing;

/// <summary>What goes on top of the world: the retained widgets, the immediate-mode GUI, then the dialogue box.</summary>
internal sealed class OverlayRenderer : IDisposable
{
    private readonly SpriteTextures textures = new();
    private readonly WidgetRenderer widgets;
    private readonly GuiRenderer gui;
    private readonly DialogueView dialogue;

    public OverlayRenderer(FontSet fonts)
    {
        Painter = new Painter(fonts);
        widgets = new WidgetRenderer(Painter, textures);
        gui = new GuiRenderer(Painter, widgets);
        dialogue = new DialogueView(Painter);
    }

    public Painter Painter { get; }

    /// <summary>Lets the overlays take the input meant for them before the game sees it.</summary>
    public void HandleInput(GameRuntime runtime, InputFilter filter, int width, int height) =>
        dialogue.HandleInput(runtime, filter, width, height);

    public void Draw(GameRuntime runtime, int width, int height)
    {
        dialogue.Measure(runtime, width, height);
        widgets.Draw(runtime);
        gui.Draw(runtime);
        dialogue.Draw(runtime, width, height);
        textures.EndFrame();
    }

    public void Dispose() => textures.Dispose();
}
