using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>
/// The recurring pieces of the menus: a canvas, cards, buttons with a lip, labels, text fields and
/// pictures, all in the game's palette. Each returns the widget it made; its object is the one to show,
/// hide or click by name.
/// </summary>
public static class Ui
{
    /// <summary>Depth of the darker lip under cards and buttons, in canvas units.</summary>
    private const float Lip = 5f;

    /// <summary>
    /// A canvas laid out for 1280 × 720 and scaled between width and height, so the menus keep
    /// their arrangement in a small window and in a large one.
    /// </summary>
    public static GameObject Canvas(Scene scene, string name, int order = 0)
    {
        var go = scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        canvas.matchWidthOrHeight = 0.5f;
        return go;
    }

    /// <summary>
    /// The labels of these widgets are drawn at one size: when one must shrink to fit (the largest text
    /// setting), the others shrink with it, so a row of buttons does not mix sizes of letters.
    /// </summary>
    public static void SameSize(string group, params GameObject[] holders)
    {
        var texts = new List<Text>();
        foreach (var holder in holders)
            holder.GetComponentsInChildren(texts);
        foreach (var text in texts)
            text.fitGroup = group;
    }

    /// <summary>A plain rectangle: a backdrop, a veil, a stripe.</summary>
    public static Image Rect(Transform parent, string name, Anchors at, Color color, float radius = 0f)
    {
        var go = parent.gameObject.Scene.CreateObject(name, parent);
        var image = go.AddComponent<Image>();
        at.ApplyTo(image);
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    /// <summary>A card: a rounded face over a darker lip. Put its content on the returned image's object.</summary>
    public static Image Panel(Transform parent, string name, Anchors at, Color? color = null, float radius = 22f)
    {
        var face = color ?? Palette.Card;
        var card = Rect(parent, name, at, Shade(face, 0.82f), radius);
        Rect(card.transform, "Cara", Anchors.Fill(0f, 0f, 0f, Lip), face, radius);
        return card;
    }

    /// <summary>A push button with a centred label; the label and the face tint together when pressed.</summary>
    public static Button Button(Transform parent, string name, string label, Action onClick, Anchors at, Color? color = null, int fontSize = 26)
    {
        var face = color ?? Palette.Primary;
        var root = Rect(parent, name, at, Shade(face, 0.72f), 14f);
        var top = Rect(root.transform, "Cara", Anchors.Fill(0f, 0f, 0f, Lip), face, 14f);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = top;
        button.highlightedColor = new Color(1.06f, 1.06f, 1.06f);
        button.pressedColor = new Color(0.84f, 0.84f, 0.84f);
        button.onClick.AddListener(onClick);
        var text = Label(root.transform, "Texto", label, Anchors.Fill(12f, 0f, 12f, Lip), fontSize, Ink(face), TextAnchor.MiddleCenter, bold: true);
        text.wrap = false;
        return button;
    }

    public static Text Label(
        Transform parent,
        string name,
        string text,
        Anchors at,
        int fontSize = 24,
        Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleLeft,
        bool bold = false
    )
    {
        var go = parent.gameObject.Scene.CreateObject(name, parent);
        var label = go.AddComponent<Text>();
        at.ApplyTo(label);
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Palette.Ink;
        label.alignment = alignment;
        label.bold = bold;
        return label;
    }

    /// <summary>A one-line entry; a password field shows one '*' per character.</summary>
    public static InputField Field(Transform parent, string name, string placeholder, Anchors at, bool password = false)
    {
        var go = parent.gameObject.Scene.CreateObject(name, parent);
        var field = go.AddComponent<InputField>();
        at.ApplyTo(field);
        field.placeholder = placeholder;
        field.contentType = password ? InputContentType.Password : InputContentType.Standard;
        field.characterLimit = 64;
        field.fontSize = 24;
        field.textColor = Palette.Ink;
        field.placeholderColor = Palette.SoftInk.WithAlpha(0.6f);
        field.focusedOutlineColor = Palette.Secondary;
        return field;
    }

    public static Image Picture(Transform parent, string name, Sprite sprite, Anchors at)
    {
        var image = Rect(parent, name, at, Color.White);
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Text that reads on the colour: dark ink on light colours, white on dark ones.</summary>
    public static Color Ink(Color background)
    {
        var luminance = 0.2126f * background.r + 0.7152f * background.g + 0.0722f * background.b;
        return luminance > 0.62f ? Palette.Ink : Color.White;
    }

    public static Color Shade(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);

    public static Color Tint(Color c, float towardsWhite) => Color.Lerp(c, Color.White with { a = c.a }, towardsWhite);
}
