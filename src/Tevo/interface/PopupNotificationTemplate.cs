/*
 * Builds the popup layer in code and hands it to its pool. AddLayer reads the tuning once, puts a
 * panel and the pool manager on an inactive object, gives the manager a template from BuildPopup
 * and then switches the layer on. BuildPopup first has BuildAtlas paint the box and the arrow,
 * then hangs sprites, labels and buttons on the template through small helpers and stores the
 * parts in its PopupNotification. Taps come back as calls on that component, bound by method name.
 * Without the data file the defaults written in the code apply.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Data;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>The popup layer under the interface root and the bubble its pool copies: a dark rounded box, an arrow of
/// the same colour, a message and a fainter dismiss line, an image slot and two choice buttons, tuned by
/// data/interface/popup.json.</summary>
public static class PopupNotificationTemplate
{
    public const string DataFile = "interface/popup.json";
    public const string BoxSprite = "PopupBox";
    public const string ArrowSprite = "PopupArrow";

    /// <summary>Adds the popup layer under the root; it survives scene loads with the rest of the interface.</summary>
    public static void AddLayer(Transform uiRoot)
    {
        var data = GameData.ReadJson(DataFile);
        // Without the file this is an undefined JSON element, on which property lookups throw, so
        // the reads here and in BuildPopup are guarded by has.
        var s = data ?? default;
        bool has = data.HasValue;
        const string f = DataFile;

        var layer = new GameObject("Popup Layer") { layer = ScreenBuilder.UILayer };
        layer.transform.SetParent(uiRoot, false);
        // Off while it is put together: the manager's Awake fills the pool from the template, size
        // and parent set below, so it must not run before the SetActive(true) at the end.
        layer.SetActive(false);
        var panel = layer.AddComponent<UIPanel>();
        panel.depth = has ? GameData.Int(s, "depth", 40, -1000, 1000, f) : 40;
        // Starts invisible; the manager's Update raises the alpha step by step in the title and in
        // a run.
        panel.alpha = 0f;
        var manager = layer.AddComponent<PopupNotificationManager>();
        manager.popupPanel = panel;
        manager.initialPoolSize = has ? GameData.Int(s, "initialPoolSize", 3, 0, 64, f) : 3;
        manager.popupTemplate = BuildPopup(s, has);
        manager.poolParent = layer;
        layer.SetActive(true);
    }

    static GameObject BuildPopup(JsonElement s, bool has)
    {
        const string f = DataFile;
        float F(string name, float fallback, float min, float max) => has ? GameData.Float(s, name, fallback, min, max, f) : fallback;
        int I(string name, int fallback, int min, int max) => has ? GameData.Int(s, name, fallback, min, max, f) : fallback;
        Color C(string name, string fallback)
        {
            // The reader takes a Color as its default, so the fallback text is parsed first.
            // Success is not checked: each literal passed in must be a valid colour.
            ScreenBuilder.TryColour(fallback, out var c);
            return has ? DataReader.Color(s, name, c, f) : c;
        }
        Vector2 V(string name, Vector2 fallback) => has ? DataReader.Vector2(s, name, fallback, f) : fallback;

        // Read before the widgets are made: the atlas paints the arrow at this length and the
        // widget takes the same size, so it is not stretched.
        int arrowLength = I("arrowLength", 14, 4, 64);
        var atlas = BuildAtlas(arrowLength);

        var root = GameObject.CreateTemplate("Popup");
        root.layer = ScreenBuilder.UILayer;
        var popup = root.AddComponent<PopupNotification>();
        popup.padding = V("padding", new Vector2(20f, 20f));
        popup.screenPadding = V("screenPadding", new Vector2(30f, 30f));
        popup.animationTime = F("animationTime", 0.2f, 0f, 5f);
        popup.timeScale = F("timeScale", 0.003f, 0f, 1f);
        popup.maxAlpha = F("maxAlpha", 0.9f, 0f, 1f);

        var boxColour = C("boxColor", "#162030");
        var box = Sprite(root, "Box", atlas, BoxSprite, UISprite.Type.Sliced, boxColour, 1);
        box.SetDimensions(200, 80);
        box.gameObject.AddComponent<UIBoxCollider>().enabled = false;
        // A tap on the screen-wide hit area puts a Dismiss popup away.
        box.gameObject.AddComponent<GUIOnClick>().onClick.Add(new EventDelegate(popup, nameof(PopupNotification.HideDebug)));
        popup.box = box;

        var arrow = Sprite(root, "Arrow", atlas, ArrowSprite, UISprite.Type.Simple, C("arrowColor", "#162030"), 1);
        arrow.SetDimensions(arrowLength, ArrowBase(arrowLength));
        // Puts the origin in the middle of the flat base, so the arrow is placed and turned about
        // the edge that meets the box.
        arrow.pivot = UIWidget.Pivot.Left;
        popup.arrow = arrow;

        var imageGo = new GameObject("Image") { layer = ScreenBuilder.UILayer };
        imageGo.transform.SetParent(root.transform, false);
        var image = imageGo.AddComponent<UITexture>();
        int imageSize = I("imageSize", 64, 8, 512);
        image.SetDimensions(imageSize, imageSize);
        image.pivot = UIWidget.Pivot.TopLeft;
        image.depth = 2;
        imageGo.SetActive(false);
        popup.uiTexture = image;
        popup.uiTextureTrans = imageGo.transform;

        // Both labels resize their height to the text, so the pivot decides where a longer text
        // grows: the message down from its top left corner, the dismiss line up from its bottom
        // edge.
        popup.messageLabel = Label(root, "Message", I("messageFontSize", 26, 8, 96), true, C("messageColor", "#ffffff"), UIWidget.Pivot.TopLeft);
        popup.dismissLabel = Label(root, "Dismiss", I("dismissFontSize", 20, 8, 96), false, C("dismissColor", "#ffffff"), UIWidget.Pivot.Bottom);

        var buttons = new GameObject("Buttons") { layer = ScreenBuilder.UILayer };
        buttons.transform.SetParent(root.transform, false);
        var buttonSize = V("buttonSize", new Vector2(112f, 44f));
        float gap = F("buttonGap", 12f, 0f, 200f);
        // Confirm sits right of the middle and Cancel left. With a width of 112 and a gap of 12
        // the centres are at 62 and -62, which leaves 6 on each side of the middle.
        Button(buttons, "Confirm", popup, nameof(PopupNotification.Confirm), buttonSize, (buttonSize.X + gap) / 2f,
            C("confirmColor", "#4f8fd6"), has ? DataReader.String(s, "confirmKey", "dialog_dismiss_ok", f) : "dialog_dismiss_ok");
        Button(buttons, "Cancel", popup, nameof(PopupNotification.Cancel), buttonSize, -(buttonSize.X + gap) / 2f,
            C("cancelColor", "#5b6678"), has ? DataReader.String(s, "cancelKey", "dialog_dismiss_cancel", f) : "dialog_dismiss_cancel");
        buttons.SetActive(false);
        popup.buttons = buttons;
        return root;
    }

    /// <summary>
    /// Shared by the widget's size and the painted shape, so both keep one aspect. A length of 14
    /// gives a base of 26, with sides near 45 degrees.
    /// </summary>
    static int ArrowBase(int length) => length * 2 - 2;

    static UISprite Sprite(GameObject parent, string name, UIAtlas atlas, string sprite, UISprite.Type type, Color colour, int depth)
    {
        var go = new GameObject(name) { layer = ScreenBuilder.UILayer };
        go.transform.SetParent(parent.transform, false);
        var s = go.AddComponent<UISprite>();
        s.atlas = atlas;
        s.spriteName = sprite;
        s.type = type;
        s.color = colour;
        s.depth = depth;
        return s;
    }

    static UILabel Label(GameObject parent, string name, int size, bool bold, Color colour, UIWidget.Pivot pivot)
    {
        var go = new GameObject(name) { layer = ScreenBuilder.UILayer };
        go.transform.SetParent(parent.transform, false);
        var l = go.AddComponent<UILabel>();
        l.fontSize = size;
        l.useBold = bold;
        l.color = colour;
        l.pivot = pivot;
        l.overflowMethod = UILabel.Overflow.ResizeHeight;
        l.alignment = UILabel.Alignment.Center;
        l.SetDimensions(160, size);
        l.depth = 3;
        return l;
    }

    static void Button(GameObject parent, string name, PopupNotification popup, string method, Vector2 size, float x, Color colour, string key)
    {
        var go = new GameObject(name) { layer = ScreenBuilder.UILayer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(x, 0f, 0f);
        var sprite = go.AddComponent<UISprite>();
        sprite.atlas = UIDefaultSkin.Atlas;
        sprite.spriteName = UIDefaultSkin.Button;
        sprite.type = UISprite.Type.Sliced;
        sprite.color = colour;
        sprite.depth = 4;
        sprite.SetDimensions((int)size.X, (int)size.Y);
        go.AddComponent<UIBoxCollider>();
        sprite.autoResizeBoxCollider = true;
        // The sprite got its size before the collider existed, so the collider is fitted once by
        // hand here.
        sprite.ResizeCollider();
        var button = go.AddComponent<UIButton>();
        button.defaultColor = colour;
        // Both states derive from the resting colour, so the data file needs one colour for each
        // button.
        button.hover = Color.Lerp(colour, Color.White, 0.18f);
        button.pressed = Color.Lerp(colour, Color.Black, 0.2f);
        button.onClick.Add(new EventDelegate(popup, method));
        go.AddComponent<UIButtonScale>();
        var label = Label(go, "Label", 22, true, Color.White, UIWidget.Pivot.Center);
        // A button's face has a fixed size, so a long translation must shrink rather than add
        // height. The caption keeps 6 units free at each side and 4 above and below.
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        label.SetDimensions((int)size.X - 12, (int)size.Y - 8);
        label.depth = 5;
        label.gameObject.AddComponent<UILocalizeExtended>().key = key;
    }

    /// <summary>The bubble's own sprites, white so the widgets tint them: a rounded box that slices to any size and an
    /// arrow whose flat base (its left edge) meets the box and whose softened tip points along +x.</summary>
    static UIAtlas BuildAtlas(int arrowLength)
    {
        int arrowBase = ArrowBase(arrowLength);
        // Leaves room for the arrow's height plus margins, and for the box beside it. Length 14
        // gives a base of 26 and an 86 px square; the arrow then ends at x 66, y 28.
        int size = Math.Max(64, arrowBase + 4 + 56);
        var canvas = new Canvas(size, size);
        var white = Paint.Solid(Color.White);
        // Box: radius 14 in a 44 px square, border 16.
        canvas.FillRoundedRect(2, 2, 44, 44, 14, white);
        // Arrow from x 52: a triangle with its tip rounded off a little.
        float x0 = 52, y0 = 2, tip = arrowLength - 1.5f;
        // For length 14 the tip is at (64.5, 15) with shoulders 1 px back at y 13.4 and 16.6, and
        // the base runs from y 2 to 28 at x 52.
        var corners = new[]
        {
            new Vector2(x0, y0), new Vector2(x0 + tip - 1f, y0 + arrowBase / 2f - 1.6f), new Vector2(x0 + tip, y0 + arrowBase / 2f),
            new Vector2(x0 + tip - 1f, y0 + arrowBase / 2f + 1.6f), new Vector2(x0, y0 + arrowBase),
        };
        canvas.FillPolygon(corners, white);
        var tex = canvas.ToTexture("Popup bubble", dither: false);
        var atlas = new UIAtlas("Popup bubble", tex);
        // These rectangles must match the coordinates painted above. The border of 16 exceeds the
        // corner radius of 14, so the curves stay in the unstretched corners and only the 12 px
        // between the borders stretches.
        atlas.AddSprite(new UISpriteData(BoxSprite, 2, 2, 44, 44, 16));
        atlas.AddSprite(new UISpriteData(ArrowSprite, 52, 2, arrowLength, arrowBase));
        return atlas;
    }
}
