using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Game.menus;

/// <summary>A modal message box drawn with the immediate-mode GUI, centred, with an "ok" button.</summary>
public class Dialog : Component
{
    private Rect m_windowRect;
    private string m_title = "";
    private string m_msg = "";

    internal Rect WindowRect => m_windowRect;

    /// <summary>Creates a message box in the active scene; it is drawn from the next GUI pass on.</summary>
    public static void MessageBox(GameRuntime runtime, string title, string msg)
    {
        var go = runtime.CreateObject("HFTDialog");
        var dialog = go.AddComponent<Dialog>();
        dialog.m_title = title;
        dialog.m_msg = msg;
    }

    private void Init(string title, string msg)
    {
        m_title = title;
        m_msg = msg;
    }

    protected override void OnGUI()
    {
        var gui = Runtime.Gui;
        var width = Math.Min(480, gui.screenWidth - 20);
        var height = Math.Min(100, gui.screenHeight - 20);
        var x = (gui.screenWidth - width) / 2;
        var y = (gui.screenHeight - height) / 2;
        m_windowRect = new Rect(x, y, width, height);
        m_windowRect = gui.Window(0, m_windowRect, WindowFunc, m_title);
    }

    private void WindowFunc(int windowID)
    {
        var gui = Runtime.Gui;
        var w = m_windowRect.width;
        var h = m_windowRect.height;
        gui.Label(new Rect(10, 20, w - 20, h - 20 - 25 - 10), m_msg);
        if (gui.Button(new Rect(w - 50 - 10, h - 25 - 10, 50, 25), "ok"))
            Runtime.Destroy(gameObject);
    }
}
