/*
 * Puts together the sign-in screen: a 3D village, a pale haze over it, the title on the left and
 * two cards that take turns on the right. Build creates the sign-in card first and then the
 * registration card, because each needs the other for its switch button; Swap does the switching.
 * The texts and fields are handed to the Login and Register components, whose methods the buttons
 * call, so this class holds no account logic and no state of its own.
 */
using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.net;

namespace Aventura.Content.Scenes;

/// <summary>
/// "_login": the village at dawn behind the title and the sign-in card (user name, masked password,
/// the message line, sign in, play without an account), and the local registration card.
/// </summary>
public static class LoginScene
{
    public static void Build(Scene scene)
    {
        Essentials.Singletons(scene);
        World.Music(scene, "menu");
        Backdrop(scene);

        var root = Ui.Canvas(scene, "Canvas");
        // Laid out for 1280 units across: on a 4:3 screen the title and the card keep side by side, smaller, instead of overlapping.
        root.GetComponent<Canvas>()!.scaleMode = CanvasScaleMode.Expand;
        var canvas = root.transform;
        // Added before the title and the cards, so it tints the village and leaves them clear, as
        // later children are drawn over earlier ones.
        Ui.Rect(canvas, "Bruma", Anchors.Fill(), new Color(1f, 0.93f, 0.82f, 0.35f));
        Title(canvas);

        // Login sits on an object of its own, not on the card, so hiding the card to show the
        // registration form does not switch the component off. Its fields are filled in as the
        // card's rows are made below.
        var login = scene.CreateObject("Login", canvas).AddComponent<Login>();
        var card = Ui.Panel(canvas, "TarjetaInicio", Anchors.At(1f, 0.5f, 460f, 600f, -70f, 0f)).transform;
        Ui.Label(card, "Titulo", "Inicia sesión", Anchors.Row(26f, 46f, 36f), 36, bold: true);
        Ui.Label(card, "Ayuda", "Con la cuenta que te dio tu profesor.", Anchors.Row(72f, 28f, 36f), 19, Palette.SoftInk);
        Ui.Label(card, "EtiquetaUsuario", "Usuario", Anchors.Row(112f, 26f, 36f), 20, Palette.SoftInk, bold: true);
        login.username = Ui.Field(card, "username", "Tu nombre de usuario", Anchors.Row(140f, 54f, 36f));
        Ui.Label(card, "EtiquetaClave", "Contraseña", Anchors.Row(206f, 26f, 36f), 20, Palette.SoftInk, bold: true);
        login.password = Ui.Field(card, "password", "Tu contraseña", Anchors.Row(234f, 54f, 36f), password: true);
        // Starts empty, and its row from 294 to 324 is kept free between the password field and
        // the button at 330, so a message moves nothing.
        login.mensajes = Ui.Label(card, "mensajes", "", Anchors.Row(294f, 30f, 36f), 20, Palette.Message, TextAnchor.MiddleCenter, bold: true);
        Ui.Button(card, "Entrar", "Entrar", login.LoginButton, Anchors.Row(330f, 64f, 36f), Palette.Primary);
        Ui.Button(card, "JugarSinCuenta", "Jugar sin cuenta", login.PlayFree, Anchors.Row(410f, 64f, 36f), Palette.Secondary);

        // Must come before the Registrarse button, whose action needs the finished registration
        // card. The sign-in card is passed in so that Volver can bring it back.
        var register = RegisterCard(canvas, card.gameObject);
        var registrarse = Ui.Button(card, "Registrarse", "Registrarse", () => Swap(card.gameObject, register), Anchors.Cell(0, 2, 500f, 56f, 36f), Palette.Neutral, 22);
        var salir = Ui.Button(card, "Salir", "Salir", scene.Runtime.Quit, Anchors.Cell(1, 2, 500f, 56f, 36f), Palette.Neutral, 22);
        // Ties the two footer buttons under one key so that their captions share a size, although
        // one word is longer than the other.
        Ui.SameSize("inicio-pie", registrarse.gameObject, salir.gameObject);
    }

    /// <summary>The registration card, hidden until asked for; its form keeps the account on this computer.</summary>
    private static GameObject RegisterCard(Transform canvas, GameObject loginCard)
    {
        // Has the same anchor, width and right offset as the sign-in card and is 60 units taller,
        // so the two would overlap if both were shown.
        var card = Ui.Panel(canvas, "TarjetaRegistro", Anchors.At(1f, 0.5f, 460f, 660f, -70f, 0f));
        var t = card.transform;
        // The form sits on the card, so it only reads keys while the card is shown.
        var form = card.gameObject.AddComponent<Register>();
        Ui.Label(t, "Titulo", "Crear una cuenta", Anchors.Row(24f, 46f, 36f), 34, bold: true);
        Ui.Label(t, "Ayuda", "La cuenta se guarda en este equipo. El correo lleva @ y un punto; la contraseña, 6 letras o más.", Anchors.Row(70f, 52f, 36f), 17, Palette.SoftInk);
        // Register takes the fields' game objects, whereas Login takes the field components
        // themselves, hence the gameObject at the end of these four lines.
        form.username = Ui.Field(t, "registro_usuario", "Nombre de usuario", Anchors.Row(132f, 52f, 36f)).gameObject;
        form.email = Ui.Field(t, "registro_correo", "Correo electrónico", Anchors.Row(196f, 52f, 36f)).gameObject;
        form.password = Ui.Field(t, "registro_clave", "Contraseña", Anchors.Row(260f, 52f, 36f), password: true).gameObject;
        form.confPassword = Ui.Field(t, "registro_confirmacion", "Repite la contraseña", Anchors.Row(324f, 52f, 36f), password: true).gameObject;
        form.mensajes = Ui.Label(t, "registro_mensajes", "", Anchors.Row(382f, 74f, 36f), 17, Palette.Message, TextAnchor.MiddleCenter, bold: true);
        // An account made is good news, in the green of the settings' confirmations; a problem stays red.
        form.colorError = Palette.Message;
        form.colorBien = Ui.Shade(Palette.Secondary, 0.7f);
        Ui.Button(t, "CrearCuenta", "Crear cuenta", form.RegisterButton, Anchors.Row(464f, 64f, 36f), Palette.Primary);
        Ui.Button(t, "VolverAlInicio", "Volver", () => Swap(card.gameObject, loginCard), Anchors.Row(544f, 58f, 36f), Palette.Neutral, 22);
        // Switched off last, once the form is fully wired, so the screen opens on the sign-in
        // card. The caller keeps the returned object to show it later.
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>
    /// Keeps one card in sight at a time: both buttons that change cards pass through here with the
    /// arguments in opposite order. It expects two different objects; the same one twice would
    /// simply end up shown.
    /// </summary>
    private static void Swap(GameObject hide, GameObject show)
    {
        hide.SetActive(false);
        show.SetActive(true);
    }

    private static void Title(Transform canvas)
    {
        // The name is a child of the picture and moves with it, while the motto hangs from the
        // canvas with its own offset; moving the picture means moving the motto too.
        var picture = Ui.Picture(canvas, "Portada", Art.Title, Anchors.At(0f, 0.5f, 640f, 360f, 70f, -30f));
        Ui.Label(picture.transform, "Titulo", "Aventura", Anchors.Row(20f, 80f), 72, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        Ui.Label(canvas, "Lema", "Matemáticas por el fundo, el hospital, la catedral y el molino.", Anchors.At(0f, 0.5f, 640f, 40f, 70f, 170f), 21, Palette.Ink, TextAnchor.MiddleCenter);
    }

    private static void Backdrop(Scene scene)
    {
        // The camera stands at z -14 and looks towards the origin, so the buildings, between z 6
        // and 22, line up behind one another in its view.
        World.Camera(scene, new Vector3(0, 4.5f, -14f), new Vector3(0, 1.5f, 0), Palette.Plaza.Sky, 55f);
        World.Sun(scene, yaw: 20f, pitch: 35f);
        World.Ground(scene, "Suelo", Vector3.Zero, new Vector2(80f, 60f), Palette.Fundo.Ground);
        World.Block(scene, "Camino", new Vector3(0, 0.02f, 0), new Vector3(3f, 0.04f, 60f), Palette.Fundo.Path);
        World.House(scene, "Casa", new Vector3(-6f, 0, 6f), Palette.Plaza, yaw: 200f);
        World.House(scene, "Casa", new Vector3(5.5f, 0, 9f), Palette.Catedral, yaw: 165f, width: 3f);
        World.MillBuilding(scene, new Vector3(10f, 0, 14f), Palette.Molino, yaw: 205f);
        World.CathedralBuilding(scene, new Vector3(-2f, 0, 22f), Palette.Catedral, 180f);
        // Each tuple is x, z and scale, all at ground height; the first is a tree at (-10, 0, 3),
        // 1.2 times the base size.
        foreach (var (x, z, s) in new[] { (-10f, 3f, 1.2f), (-3.5f, 1f, 0.8f), (3.5f, 3f, 1f), (8f, 4f, 1.3f), (-13f, 12f, 1.4f) })
            World.Tree(scene, new Vector3(x, 0, z), Palette.Fundo, s);
    }
}
