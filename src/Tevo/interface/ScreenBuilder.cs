/*
 * Turns a JSON layout into a tree of GameObjects carrying UI components, ready to serve as one
 * screen. Build checks that the name stays under data/interface/, reads the JSON and hands its
 * root object to a Builder made for that one layout. The Builder creates the root and its
 * controller, then the widgets by recursion, and next the transition and the sequences. Work that
 * needs the finished tree waits in pending lists: clicks, widget components and navigation run
 * after that, and the controllers' own binds come last. Layout entries refer to objects by a path
 * from the screen's root, so an object has to exist before a step looks it up.
 */
using System.Reflection;
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Builds a screen template from its layout file under data/interface/: widgets placed on the screen,
/// their texts, colours and buttons, the screen's transition and its named animations. A faulty entry is logged
/// with the file's name and skipped; the rest of the screen is still built.</summary>
public static class ScreenBuilder
{
    /// <summary>
    /// Given to the root, the widgets and the inner parts of sliders and toggles alike, so that a
    /// whole screen sits on one layer.
    /// </summary>
    public const int UILayer = 20;

    /// <summary>Adds a screen's controller component (by the name the layout gives) to the screen's root.</summary>
    static Component? AddController(GameObject go, string name) => name switch
    {
        nameof(GuiTitleScreen) => go.AddComponent<GuiTitleScreen>(),
        nameof(DialogBox) => go.AddComponent<DialogBox>(),
        nameof(ScoreMessageManager) => go.AddComponent<ScoreMessageManager>(),
        nameof(GuiGameplay) => go.AddComponent<GuiGameplay>(),
        nameof(GuiGameOver) => go.AddComponent<GuiGameOver>(),
        nameof(GuiEndOfRun) => go.AddComponent<GuiEndOfRun>(),
        nameof(GuiLevelUp) => AddLevelUp(go),
        nameof(GuiPauseMenu) => go.AddComponent<GuiPauseMenu>(),
        nameof(GuiCharacterSelect) => go.AddComponent<GuiCharacterSelect>(),
        nameof(GuiSpringMenu) => go.AddComponent<GuiSpringMenu>(),
        nameof(GuiShop) => go.AddComponent<GuiShop>(),
        nameof(GUIShopPageController) => go.AddComponent<GUIShopPageController>(),
        nameof(GUIShopMenuController) => go.AddComponent<GUIShopMenuController>(),
        _ => null,
    };

    /// <summary>Adds a component that a layout places on one of its widgets (by the name the layout gives).</summary>
    static Component? AddWidgetComponent(GameObject go, string name) => name switch
    {
        nameof(FadingHudElement) => go.AddComponent<FadingHudElement>(),
        nameof(PowerUpSlider) => go.AddComponent<PowerUpSlider>(),
        nameof(ZenModePauseButton) => go.AddComponent<ZenModePauseButton>(),
        nameof(GuiWorldAnchor) => go.AddComponent<GuiWorldAnchor>(),
        nameof(GuiFogColor) => go.AddComponent<GuiFogColor>(),
        nameof(HoldArrow) => go.AddComponent<HoldArrow>(),
        nameof(ToggleWingsuit) => go.AddComponent<ToggleWingsuit>(),
        nameof(SlowDownButton) => go.AddComponent<SlowDownButton>(),
        nameof(BoostMeter) => go.AddComponent<BoostMeter>(),
        nameof(ChangeGameState) => go.AddComponent<ChangeGameState>(),
        nameof(MenuPage) => go.AddComponent<MenuPage>(),
        nameof(MenuPageDrag) => go.AddComponent<MenuPageDrag>(),
        nameof(GuiSettingsCheckbox) => go.AddComponent<GuiSettingsCheckbox>(),
        nameof(GuiVolumeChange) => go.AddComponent<GuiVolumeChange>(),
        nameof(GuiWingsuitTipsToggle) => go.AddComponent<GuiWingsuitTipsToggle>(),
        nameof(GuiInputSliderChange) => go.AddComponent<GuiInputSliderChange>(),
        nameof(GuiSliderSwitch) => go.AddComponent<GuiSliderSwitch>(),
        nameof(GuiHandedness) => go.AddComponent<GuiHandedness>(),
        nameof(GuiMatchLabel) => go.AddComponent<GuiMatchLabel>(),
        nameof(GuiPassSelection) => go.AddComponent<GuiPassSelection>(),
        nameof(GuiResetTutorialButton) => go.AddComponent<GuiResetTutorialButton>(),
        nameof(GuiResetProgressButton) => go.AddComponent<GuiResetProgressButton>(),
        nameof(CharacterSelectModule) => go.AddComponent<CharacterSelectModule>(),
        nameof(ChangeCharacter) => go.AddComponent<ChangeCharacter>(),
        nameof(ChangeCharacterButtonInScroller) => go.AddComponent<ChangeCharacterButtonInScroller>(),
        nameof(ScaleByScroll) => go.AddComponent<ScaleByScroll>(),
        nameof(UICenterOnSelect) => go.AddComponent<UICenterOnSelect>(),
        nameof(GuiSpringMenuButton) => go.AddComponent<GuiSpringMenuButton>(),
        nameof(UIDragScrollViewAppleTV) => go.AddComponent<UIDragScrollViewAppleTV>(),
        nameof(PurchaseCharacterButton) => go.AddComponent<PurchaseCharacterButton>(),
        nameof(GuiSkipTutorialButton) => go.AddComponent<GuiSkipTutorialButton>(),
        nameof(GuiLanguageSelect) => go.AddComponent<GuiLanguageSelect>(),
        nameof(LanguageCycleButton) => go.AddComponent<LanguageCycleButton>(),
        nameof(GuiShopModule) => go.AddComponent<GuiShopModule>(),
        nameof(GuiDoubleCoinsButton) => go.AddComponent<GuiDoubleCoinsButton>(),
        _ => null,
    };

    // The level screen's goal list lives beside it on the screen's root, so its parts are bound like the screen's.
    static GuiLevelUp AddLevelUp(GameObject go)
    {
        // The list is created first and linked at once, before any bind runs: a dotted bind name
        // is followed through the object that the field holds at that moment.
        var list = go.AddComponent<GoalList>();
        var screen = go.AddComponent<GuiLevelUp>();
        screen.goalList = list;
        return screen;
    }

    /// <summary>The parts of one element found on its object or below it.</summary>
    static UIElement Element(GameObject go) => new()
    {
        obj = go,
        trans = go.transform,
        startPosition = go.transform.localPosition,
        sprite = go.GetComponent<UISprite>() ?? go.GetComponentInChildren<UISprite>(true),
        label = go.GetComponent<UILabel>() ?? go.GetComponentInChildren<UILabel>(true),
        button = go.GetComponent<UIButton>(),
        animation = go.GetComponent<GuiAnimateObject>(),
    };

    /// <param name="listedIn">The screen list that names the layout, named when the name is refused.</param>
    public static GameObject? Build(string file, string? listedIn = null)
    {
        // This has to come before ReadJson, as the name is joined to the folder unchanged. A
        // refusal is logged with the list that named the layout and gives null, so callers must
        // cope with a missing screen.
        if (!InsideInterface(file))
        {
            string from = listedIn != null ? " of " + listedIn : "";
            Log.Error($"[GUIManager] The layout \"{file}\"{from} is not a file of data/interface/; that screen is left out");
            return null;
        }
        // Null content and a root that is not an object, such as an array, both end here with
        // null; the readers further down rely on having an object.
        if (GameData.ReadJson("interface/" + file) is not { } root || root.ValueKind != JsonValueKind.Object) return null;
        // One Builder serves one layout: its root, its controller and its pending lists belong to
        // that screen and are not cleared after use.
        var b = new Builder(file);
        return b.Screen(root);
    }

    /// <summary>A layout is named by its place in data/interface/: a name that leads elsewhere would read any file
    /// the player can.</summary>
    static bool InsideInterface(string file)
    {
        // A rooted name has to be refused here because Path.Combine would drop the folder and
        // return the name alone; a null character would make GetFullPath throw. An empty name
        // would stand for the folder itself.
        if (file.Length == 0 || file.IndexOf('\0') >= 0 || Path.IsPathRooted(file)) return false;
        // The closing separator is part of the test: without it, "../interface2/a.json" would
        // resolve to a path that still starts with the text ".../interface". Trimming first keeps
        // the separator from being doubled.
        string folder = Path.GetFullPath(GameData.Path("interface")).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        // GetFullPath resolves the ".." steps before the comparison, so "menus/../title.json"
        // passes and "../title.json" does not. Subfolders are allowed.
        return Path.GetFullPath(Path.Combine(folder, file)).StartsWith(folder, StringComparison.Ordinal);
    }

    // The keys each kind of entry is read by; any other key is a misspelling that would otherwise go unnoticed.
    static readonly HashSet<string> screenKeys = ["name", "depth", "controller", "state", "alsoStates", "screenDelay", "disableOnAwake", "widgets", "transition", "sequences", "bind", "moreControllers"];
    /// <summary>
    /// One set serves all kinds of widget, so a key that the kind does not read, such as "fontSize"
    /// on a sprite, raises no warning. The keys inside "table", "grid" and "navigation" objects are
    /// not checked against any set. A new setting read in Widget, Slider or Toggle must be added
    /// here too, or layouts that use it are warned about.
    /// </summary>
    static readonly HashSet<string> widgetKeys =
    [
        "kind", "name", "depth", "sprite", "sliced", "filled", "fillDirection", "fontSize", "bold", "size", "alignment", "shadow", "text", "key",
        "stat", "allTime", "prefix", "suffix", "isTime", "thousandSeparator", "frequency", "updateInterval", "color", "pivot", "alpha", "position",
        "anchor", "stretch", "hoverColor", "pressedColor", "startsSelected", "label", "onClick", "passSelf", "scrollView", "dragScroll", "active",
        "children", "components", "animations", "clip", "fillColor", "thumbColor", "thumbSize", "steps", "startsOn", "table", "grid", "maxLines", "collider", "invisible", "navigation",
    ];
    static readonly HashSet<string> animationKeys = ["name", "duration", "delay", "preventsGameStateChange", "sound", "soundDelay", "object", "components"];
    /// <summary>
    /// Copies animationKeys when the class is initialised. Static fields are initialised in the
    /// order they are written, so this line must stay below animationKeys, which would still be
    /// null otherwise.
    /// </summary>
    static readonly HashSet<string> transitionKeys = [.. animationKeys, "useDefaultTransitionSpeed", "autoDisable", "useCameraZoom", "useBlur"];
    /// <summary>
    /// Several of these names differ from the fields they fill: "start" and "end" set
    /// transitionStartTime and transitionEndTime, "stagger" sets transitionDuration and "fill" sets
    /// fillAmount. Component holds the mapping.
    /// </summary>
    static readonly HashSet<string> animationPartKeys =
    [
        "name", "start", "end", "stagger", "pingPong", "asFractionOfScreen", "preventUpdatesBefore", "preventUpdatesAfter", "skipItemIfDisabled",
        "rotateToAngle", "type", "ease", "circular", "position", "scale", "offsetPerItem", "offset", "opacity", "fill", "radius", "angle",
        "startColor", "endColor", "items",
    ];
    static readonly HashSet<string> sequenceKeys = ["name", "animations"];
    static readonly HashSet<string> componentKeys = ["component", "bind"];
    static readonly HashSet<string> controllerKeys = ["controller", "bind"];

    /// <summary>
    /// Holds the state of one screen while it is being built. Screen is the entry point and is
    /// meant to be called once for an instance; the other methods lean on the root it creates.
    /// </summary>
    sealed class Builder(string file)
    {
        readonly string file = file;
        /// <summary>
        /// Set near the start of Screen, before anything calls Find, which begins its search here.
        /// </summary>
        GameObject screenRoot = null!;
        /// <summary>
        /// The controller that Click and the one-argument Bind work on. It is null when the layout
        /// names none or an unknown one, and it is replaced for each entry of "moreControllers".
        /// </summary>
        Component? controller;
        /// <summary>
        /// Filled by Widget for widgets of kind "button" and worked off by Screen once the tree is
        /// complete.
        /// </summary>
        readonly List<(JsonElement entry, GameObject go)> pendingClicks = new();
        readonly List<(JsonElement entry, List<GuiAnimation> into)> pendingAnimations = new();
        /// <summary>
        /// Components and navigation wait here because their paths may name widgets that come later
        /// in the layout than the one that carries them.
        /// </summary>
        readonly List<(JsonElement list, GameObject go)> pendingComponents = new();
        readonly List<(JsonElement links, GameObject go)> pendingLinks = new();

        /// <summary>
        /// The order of steps matters: the root and controller come first, then the widgets, then
        /// whatever finds widgets by path. Within that last group, components precede binds,
        /// because a bind may ask for a component that the layout adds.
        /// </summary>
        public GameObject Screen(JsonElement s)
        {
            Known(s, "the screen", screenKeys);
            // Without a name of its own the screen is called after its file, so "menus/title.json"
            // gives "title".
            string name = Str(s, "name", Path.GetFileNameWithoutExtension(file));
            screenRoot = GameObject.CreateTemplate(name);
            screenRoot.layer = UILayer;
            var panel = screenRoot.AddComponent<UIPanel>();
            panel.depth = Int(s, "depth", 0);
            // Added before the widgets, so it is in place when clicks are wired and binds are
            // filled. An unknown name leaves controller null; the screen is still built, but its
            // "bind" is passed over and its buttons get no calls.
            if (s.TryGetProperty("controller", out var c) && c.GetString() is { } cname)
            {
                controller = AddController(screenRoot, cname);
                if (controller == null) Log.Warning($"[ScreenBuilder] {file}: unknown controller '{cname}'");
            }
            var screen = screenRoot.AddComponent<GuiScreen>();
            // Names must match in case. A missing "state" takes the else branch as well, so it is
            // warned about just like a wrong one, and associatedState keeps its initial value.
            if (s.TryGetProperty("state", out var st) && Enum.TryParse<GameState>(st.GetString(), out var state)) screen.associatedState = state;
            else Log.Warning($"[ScreenBuilder] {file}: \"state\" is not a game state; the screen belongs to None");
            if (s.TryGetProperty("alsoStates", out var alsoStates) && alsoStates.ValueKind == JsonValueKind.Array)
            {
                // Unknown names are dropped one by one, so the array holds just those that parsed.
                // Without an array in the layout, alsoServes is left untouched.
                var states = new List<GameState>();
                foreach (var m in alsoStates.EnumerateArray())
                    if (Enum.TryParse<GameState>(m.GetString(), out var also)) states.Add(also);
                    else Log.Warning($"[ScreenBuilder] {file}: '{m}' in \"alsoStates\" is not a game state");
                screen.alsoServes = states.ToArray();
            }
            screen.screenDelay = Float(s, "screenDelay", 0f);
            screen.disableOnAwake = Bool(s, "disableOnAwake", true);
            // Must run before the transition and the sequences below: their paths are looked up at
            // once, not put off.
            if (s.TryGetProperty("widgets", out var widgets) && widgets.ValueKind == JsonValueKind.Array)
                foreach (var w in widgets.EnumerateArray()) Widget(w, screenRoot);

            // Created even when the layout describes no transition, so screenTransition is set in
            // either case. It acts on the whole screen unless "object" names another target.
            var transition = new GuiScreenTransition { obj = screenRoot };
            if (s.TryGetProperty("transition", out var t) && t.ValueKind == JsonValueKind.Object)
            {
                Known(t, "the transition", transitionKeys);
                // The keys were checked just above against the wider transition set; the plain
                // animation check would warn about valid settings such as "useBlur".
                Animation(t, transition, checkKeys: false);
                transition.useDefaultTransitionSpeed = Bool(t, "useDefaultTransitionSpeed", true);
                transition.autoDisable = Bool(t, "autoDisable", true);
                transition.useCameraZoom = Bool(t, "useCameraZoom", false);
                transition.useBlur = Bool(t, "useBlur", false);
            }
            screen.screenTransition = transition;

            if (s.TryGetProperty("sequences", out var seqs) && seqs.ValueKind == JsonValueKind.Array)
            {
                var list = new List<GuiAnimationSequence>();
                foreach (var q in seqs.EnumerateArray())
                {
                    Known(q, "a sequence", sequenceKeys);
                    var seq = new GuiAnimationSequence { name = Str(q, "name", "") };
                    var anims = new List<GuiAnimation>();
                    // Animations in a sequence act on the screen's root by default, whereas those
                    // listed on a widget act on that widget. A sequence without animations gets an
                    // empty array rather than null.
                    if (q.TryGetProperty("animations", out var a) && a.ValueKind == JsonValueKind.Array)
                        foreach (var e in a.EnumerateArray()) anims.Add(Animation(e, new GuiAnimation { obj = screenRoot }));
                    seq.animations = anims.ToArray();
                    list.Add(seq);
                }
                screen.animationSequences = list.ToArray();
            }
            // Clicks are wired while controller is still the one from the layout's "controller"
            // key. The loop over "moreControllers" reuses that field, so moving this step below it
            // would look for the methods on a different controller.
            foreach (var (entry, go) in pendingClicks) Click(entry, go);
            // Widget components are bound once the whole screen exists, so they may name any object on it.
            foreach (var (list, go) in pendingComponents) Components(list, go);
            foreach (var (links, go) in pendingLinks) Links(links, go);
            // Runs after Components, so a field can be filled with a component that the layout
            // placed on a widget.
            if (controller != null && s.TryGetProperty("bind", out var bind) && bind.ValueKind == JsonValueKind.Object) Bind(bind);
            // A screen may carry more controllers, each filled from a bind of its own.
            if (s.TryGetProperty("moreControllers", out var more) && more.ValueKind == JsonValueKind.Array)
                foreach (var m in more.EnumerateArray())
                {
                    Known(m, "a controller", controllerKeys);
                    string mname = Str(m, "controller", "");
                    // Bind(mb) fills whatever this field holds, which is why the new controller
                    // replaces the former one here. An unknown name sets it to null, and that
                    // entry's bind is skipped.
                    controller = AddController(screenRoot, mname);
                    if (controller == null) Log.Warning($"[ScreenBuilder] {file}: unknown controller '{mname}'");
                    else if (m.TryGetProperty("bind", out var mb) && mb.ValueKind == JsonValueKind.Object) Bind(mb);
                }
            return screenRoot;
        }

        /// <summary>
        /// Builds one widget and, by calling itself, its label and children. The parent exists and
        /// is attached first, so paths to it already work while its descendants are made. Buttons'
        /// clicks, "components" and "navigation" are queued for Screen instead of being handled
        /// here.
        /// </summary>
        void Widget(JsonElement w, GameObject parent)
        {
            // An entry without "kind" becomes a plain widget, and one without "name" is named
            // after its kind. Paths are made of these names, so entries that others refer to need
            // names distinct from their siblings'.
            string kind = Str(w, "kind", "widget");
            var go = new GameObject(Str(w, "name", kind)) { layer = UILayer };
            Known(w, $"'{go.name}'", widgetKeys);
            go.transform.SetParent(parent.transform, false);
            // Stays null for a "panel", which has no UIWidget made here; the other cases all set
            // it. That is why the shared steps below test it for null.
            UIWidget? widget = null;
            switch (kind)
            {
                case "panel":
                    var ownPanel = go.AddComponent<UIPanel>();
                    ownPanel.depth = Int(w, "depth", 0);
                    // "clip" is the width and height of a region centred on the panel's own
                    // origin: [600, 400] gives (0, 0, 600, 400). Without a valid pair of numbers
                    // the panel's clipping is not changed.
                    if (w.TryGetProperty("clip", out var clip) && Vec2(clip) is { } region)
                    {
                        ownPanel.clipping = UIPanel.Clipping.SoftClip;
                        ownPanel.baseClipRegion = new Vector4(0f, 0f, region.X, region.Y);
                    }
                    break;
                case "slider":
                    widget = Slider(w, go);
                    break;
                case "toggle":
                    widget = Toggle(w, go);
                    break;
                // This guarded case has to stand before the plain "button" case, which gives the
                // object a sprite. Both kinds of button still go through the collider and UIButton
                // steps further down.
                case "button" when Bool(w, "invisible", false):
                    // A hit area without a picture (a title of the menu): its colour stays white, as a widget's
                    // alpha carries to its children.
                    widget = go.AddComponent<UIWidget>();
                    break;
                case "sprite":
                case "button":
                    var sprite = go.AddComponent<UISprite>();
                    sprite.atlas = UIDefaultSkin.Atlas;
                    sprite.spriteName = Str(w, "sprite", kind == "button" ? UIDefaultSkin.Button : UIDefaultSkin.Panel);
                    sprite.type = Bool(w, "sliced", true) ? UISprite.Type.Sliced : UISprite.Type.Simple;
                    // Comes after "sliced" on purpose of precedence: "sliced" is true by default,
                    // so a filled sprite needs this later assignment to win.
                    if (Bool(w, "filled", false)) sprite.type = UISprite.Type.Filled;
                    sprite.fillDirection = Named(w, "fillDirection", UISprite.FillDirection.Horizontal);
                    widget = sprite;
                    break;
                case "label":
                    var label = go.AddComponent<UILabel>();
                    label.fontSize = Int(w, "fontSize", 32);
                    label.useBold = Bool(w, "bold", false);
                    // The mere presence of "size" decides: with it the text is shrunk to fit the
                    // box, without it the box grows with the text.
                    label.overflowMethod = w.TryGetProperty("size", out _) ? UILabel.Overflow.ShrinkContent : UILabel.Overflow.ResizeFreely;
                    // The fallback is the label's own current value, so leaving "maxLines" out
                    // changes nothing.
                    label.maxLineCount = Int(w, "maxLines", label.maxLineCount);
                    label.alignment = Named(w, "alignment", UILabel.Alignment.Automatic);
                    if (Bool(w, "shadow", false))
                    {
                        label.effectStyle = UILabel.Effect.Shadow;
                        label.effectColor = new Color(10, 20, 35, 130);
                        label.effectDistance = new Vector2(2, 2);
                    }
                    label.text = Str(w, "text", "");
                    // The localising component is added just for a key that is not empty; other
                    // labels keep the literal "text" set above.
                    if (w.TryGetProperty("key", out var key) && key.GetString() is { Length: > 0 } k)
                        go.AddComponent<UILocalizeExtended>().key = k;
                    // The nullable fallback makes an unknown statistic come back as null after a
                    // warning from Named. The label then stays an ordinary one with its "text".
                    if (w.TryGetProperty("stat", out _) && Named(w, "stat", (Tevo.Goals.StatValue.Type?)null) is { } statType)
                    {
                        var statLabel = go.AddComponent<StatValueLabel>();
                        statLabel.labels = [label];
                        statLabel.stat.type = statType;
                        statLabel.stat.scope = Bool(w, "allTime", false) ? Tevo.Goals.StatValue.Scope.AllTime : Tevo.Goals.StatValue.Scope.CurrentRun;
                        statLabel.prefix = Str(w, "prefix", "");
                        statLabel.suffix = Str(w, "suffix", "");
                        statLabel.isTime = Bool(w, "isTime", false);
                        statLabel.useThousandSeperator = Bool(w, "thousandSeparator", true);
                        statLabel.frequency = Named(w, "frequency", StatValueLabel.Frequency.OnUpdate);
                        statLabel.updateInterval = Float(w, "updateInterval", 0f);
                    }
                    widget = label;
                    break;
                default:
                    // An unknown kind is not dropped: it becomes a plain widget, so its children
                    // and the paths that run through it keep working.
                    if (kind != "widget") Log.Warning($"[ScreenBuilder] {file}: '{kind}' is not a kind of widget; '{go.name}' is a plain one");
                    widget = go.AddComponent<UIWidget>();
                    break;
            }
            if (widget != null)
            {
                // Fractions are cut off, so 100.8 becomes 100. This precedes the collider steps
                // below, which take their measure from the widget. Sliders and toggles without a
                // "size" keep the dimensions their own methods chose.
                if (w.TryGetProperty("size", out var size) && Vec2(size) is { } sz) widget.SetDimensions((int)sz.X, (int)sz.Y);
                widget.depth = Int(w, "depth", 0);
                // For sliders and toggles "color" has already gone to the track or the box. Their
                // body stays white so that the alpha of that colour does not carry over to the
                // fill, the thumb or the check.
                widget.color = kind is "slider" or "toggle" ? Color.White : Colour(w, "color", Color.White);
                widget.pivot = Named(w, "pivot", UIWidget.Pivot.Center);
            }
            if (w.TryGetProperty("alpha", out var alpha) && alpha.ValueKind == JsonValueKind.Number)
            {
                // Looked up on the object rather than taken from widget, which is null for a
                // panel.
                var rect = go.GetComponent<UIRect>();
                if (rect != null) rect.alpha = alpha.GetSingle();
            }
            var position = w.TryGetProperty("position", out var pos) ? Vec2(pos) ?? Vector2.Zero : Vector2.Zero;
            // With "stretch" alone, anchor is an undefined element, for which Vec2 gives null, and
            // the anchor point becomes the middle (0.5, 0.5). On an anchored widget "position"
            // serves as the offset from that point.
            if (w.TryGetProperty("anchor", out var anchor) || Bool(w, "stretch", false))
            {
                var a = go.AddComponent<GuiAnchor>();
                a.relative = Vec2(anchor) ?? new Vector2(0.5f, 0.5f);
                a.offset = position;
                a.stretch = Bool(w, "stretch", false);
            }
            go.transform.localPosition = new Vector3(position, 0f);
            if (kind == "button")
            {
                go.AddComponent<UIBoxCollider>();
                // widget cannot be null here, as both button cases assign it. The size has to be
                // set by now, because the collider is fitted to it on the next line.
                widget!.autoResizeBoxCollider = true;
                widget.ResizeCollider();
                var button = go.AddComponent<UIButton>();
                button.defaultColor = widget.color;
                // An invisible button has no picture to tint, so its hover and pressed colours
                // equal its normal one and nothing changes with its state.
                bool invisible = Bool(w, "invisible", false);
                // By default hovering moves the colour 18% towards white and pressing moves it 20%
                // towards black: a channel of 100 becomes about 128 on hover and 80 when pressed.
                // A white button therefore shows no change on hover unless "hoverColor" is given.
                button.hover = invisible ? widget.color : Colour(w, "hoverColor", Color.Lerp(widget.color, Color.White, 0.18f));
                button.pressed = invisible ? widget.color : Colour(w, "pressedColor", Color.Lerp(widget.color, Color.Black, 0.2f));
                go.AddComponent<UIButtonScale>();
                // This component is what Links looks for, so buttons, like sliders and toggles,
                // can take "navigation" entries.
                go.AddComponent<UIKeyNavigation>().startsSelected = Bool(w, "startsSelected", false);
                // The label is a complete widget entry of its own and must state "kind": "label",
                // since the default kind is a plain widget. It becomes a child of the button,
                // ahead of those under "children".
                if (w.TryGetProperty("label", out var labelSpec) && labelSpec.ValueKind == JsonValueKind.Object) Widget(labelSpec, go);
                pendingClicks.Add((w, go));
            }
            // The value names the direction of movement. An unknown name gives null after a
            // warning, and no scroll view is added.
            if (w.TryGetProperty("scrollView", out _) && Named(w, "scrollView", (UIScrollView.Movement?)null) is { } movement)
            {
                var scroll = go.AddComponent<UIScrollView>();
                scroll.movement = movement;
                scroll.dragEffect = UIScrollView.DragEffect.None;
                scroll.restrictWithinPanel = false;
                scroll.showScrollBars = UIScrollView.ShowCondition.OnlyIfNeeded;
            }
            if (w.TryGetProperty("table", out var tableSpec) && tableSpec.ValueKind == JsonValueKind.Object)
            {
                var table = go.AddComponent<UITable>();
                // A table without "columns" is a single column, that is, a plain vertical list.
                table.columns = Int(tableSpec, "columns", 1);
                if (tableSpec.TryGetProperty("padding", out var pad) && Vec2(pad) is { } padding) table.padding = padding;
                table.pivot = Named(tableSpec, "pivot", UIWidget.Pivot.Top);
                table.cellAlignment = Named(tableSpec, "cellAlignment", UIWidget.Pivot.Top);
                // Rows keep the order they were made in (a list's "Row 10" after its "Row 9").
                table.sorting = UILayoutSorting.None;
            }
            if (w.TryGetProperty("grid", out var gridSpec) && gridSpec.ValueKind == JsonValueKind.Object)
            {
                var grid = go.AddComponent<UIGrid>();
                grid.cellWidth = Float(gridSpec, "cellWidth", 200f);
                grid.cellHeight = Float(gridSpec, "cellHeight", 200f);
                grid.arrangement = Named(gridSpec, "arrangement", UIGrid.Arrangement.Horizontal);
                grid.maxPerLine = Int(gridSpec, "maxPerLine", 0);
                grid.pivot = Named(gridSpec, "pivot", UIWidget.Pivot.Center);
                // Unlike the table above, the grid orders its items alphabetically, so renaming
                // its children can change their places.
                grid.sorting = UILayoutSorting.Alphabetic;
            }
            // Buttons, sliders and toggles already have a collider from their own steps; the test
            // keeps this setting from adding a second one to them.
            if (Bool(w, "collider", false) && go.GetComponent<UIBoxCollider>() == null)
            {
                go.AddComponent<UIBoxCollider>();
                if (widget != null)
                {
                    widget.autoResizeBoxCollider = true;
                    widget.ResizeCollider();
                }
            }
            if (Bool(w, "dragScroll", false))
            {
                go.AddComponent<UIBoxCollider>();
                if (widget != null)
                {
                    widget.autoResizeBoxCollider = true;
                    widget.ResizeCollider();
                }
                go.AddComponent<UIDragScrollView>();
            }
            // Switching the object off does not end its construction: its children, components and
            // animations are still made, and Find can reach it because it walks the transforms
            // without asking whether they are active.
            if (!Bool(w, "active", true)) go.SetActive(false);
            if (w.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
                foreach (var child in children.EnumerateArray()) Widget(child, go);
            // The JSON entry is stored together with its object, and Components reads it once all
            // widgets exist.
            if (w.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array) pendingComponents.Add((comps, go));
            if (w.TryGetProperty("navigation", out var nav) && nav.ValueKind == JsonValueKind.Object) pendingLinks.Add((nav, go));
            // These are built at once, after the widget's children, so their paths can name the
            // widget, its descendants and whatever was made earlier. The paths still start at the
            // screen's root, not at this widget.
            if (w.TryGetProperty("animations", out var anims) && anims.ValueKind == JsonValueKind.Array)
            {
                var animate = go.AddComponent<GuiAnimateObject>();
                var list = new List<GuiAnimation>();
                foreach (var e in anims.EnumerateArray()) list.Add(Animation(e, new GuiAnimation { obj = go }));
                animate.guiAnimations = list.ToArray();
            }
        }

        /// <summary>A slider: a "Track", the "Fill" over it and a "Thumb". The object's own widget draws nothing and
        /// measures the run of the thumb, so the parts keep their own colours (a widget's alpha carries to its children).</summary>
        UIWidget Slider(JsonElement w, GameObject go)
        {
            // A missing or malformed "size" gives a bar of 360 by 16.
            var size = w.TryGetProperty("size", out var sz) && Vec2(sz) is { } v ? v : new Vector2(360, 16);
            var body = go.AddComponent<UIWidget>();
            body.SetDimensions((int)size.X, (int)size.Y);
            int depth = Int(w, "depth", 0);
            // The three parts take depth, depth + 1 and depth + 2, so the fill lies over the track
            // and the thumb over both. Widgets that should appear above a slider need a depth
            // beyond those.
            Part(go, "Track", UIDefaultSkin.Button, (int)size.X, (int)size.Y, Colour(w, "color", Color.White), depth);
            var fill = Part(go, "Fill", UIDefaultSkin.Button, (int)size.X, (int)size.Y, Colour(w, "fillColor", Color.White), depth + 1);
            // The thumb is square and by default twice as high as the bar: 32 for a bar 16 high.
            int thumbSize = Int(w, "thumbSize", (int)size.Y * 2);
            var thumb = Part(go, "Thumb", UIDefaultSkin.Circle, thumbSize, thumbSize, Colour(w, "thumbColor", Color.White), depth + 2);
            // Part makes sliced sprites; the round thumb is drawn as one simple picture instead.
            thumb.type = UISprite.Type.Simple;
            var box = go.AddComponent<UIBoxCollider>();
            // The hit area is wider than the bar by one thumb, as half of the thumb sticks out at
            // either end, and 16 higher than the taller of the two. The default 360 by 16 bar with
            // a thumb of 32 gets 392 by 48.
            box.size = new Vector3(size.X + thumbSize, Math.Max(size.Y, thumbSize) + 16, 0f);
            var slider = go.AddComponent<UISlider>();
            slider.backgroundWidget = body;
            slider.foregroundWidget = fill;
            slider.thumb = thumb.transform;
            slider.numberOfSteps = Int(w, "steps", 0);
            go.AddComponent<UIKeyNavigation>().startsSelected = Bool(w, "startsSelected", false);
            return body;
        }

        /// <summary>A toggle: a "Box" and a "Check" shown while it is on, over a widget that draws nothing.</summary>
        UIWidget Toggle(JsonElement w, GameObject go)
        {
            var size = w.TryGetProperty("size", out var sz) && Vec2(sz) is { } v ? v : new Vector2(40, 40);
            var body = go.AddComponent<UIWidget>();
            body.SetDimensions((int)size.X, (int)size.Y);
            int depth = Int(w, "depth", 0);
            Part(go, "Box", UIDefaultSkin.Button, (int)size.X, (int)size.Y, Colour(w, "color", Color.White), depth);
            // The mark is smaller than its box and cut to whole numbers: a 40 by 40 toggle gets a
            // check of 28 by 22, the height coming from 22.4. It lies one depth above the box.
            var check = Part(go, "Check", UIDefaultSkin.Check, (int)(size.X * 0.7f), (int)(size.Y * 0.56f), Colour(w, "fillColor", Color.White), depth + 1);
            check.type = UISprite.Type.Simple;
            // The hit area exceeds the box by 16 in both directions, so the default toggle
            // responds over 56 by 56.
            go.AddComponent<UIBoxCollider>().size = new Vector3(size.X + 16, size.Y + 16, 0f);
            var toggle = go.AddComponent<UIToggle>();
            toggle.activeSprite = check;
            toggle.startsActive = Bool(w, "startsOn", false);
            go.AddComponent<UIKeyNavigation>().startsSelected = Bool(w, "startsSelected", false);
            return body;
        }

        /// <summary>
        /// Makes one child sprite from the default skin for Slider and Toggle. It starts out
        /// sliced, and callers change the type where the picture must not be. The name given here
        /// also makes the part reachable by path, as in "Volume/Fill" for a slider named "Volume".
        /// </summary>
        static UISprite Part(GameObject parent, string name, string sprite, int width, int height, Color colour, int depth)
        {
            var go = new GameObject(name) { layer = UILayer };
            go.transform.SetParent(parent.transform, false);
            var s = go.AddComponent<UISprite>();
            s.atlas = UIDefaultSkin.Atlas;
            s.spriteName = sprite;
            s.type = UISprite.Type.Sliced;
            s.SetDimensions(width, height);
            s.color = colour;
            s.depth = depth;
            return s;
        }

        /// <summary>Where the arrows lead from a choice: "up", "down", "left", "right" name objects of the screen;
        /// "constraint" keeps the arrows to one axis.</summary>
        void Links(JsonElement links, GameObject go)
        {
            // Widget, Slider and Toggle add this component to the kinds that can take focus. On
            // anything else the links have nowhere to go, so they are dropped with a warning.
            var k = go.GetComponent<UIKeyNavigation>();
            if (k == null)
            {
                Log.Warning($"[ScreenBuilder] {file}: '{go.name}' takes no focus, so its \"navigation\" is left out");
                return;
            }
            // The present value is the fallback, so a missing or unknown "constraint" leaves it
            // unchanged.
            k.constraint = Named(links, "constraint", k.constraint);
            // A direction that the layout leaves out is not touched, whereas a path that leads
            // nowhere stores null after Resolve's warning. Paths start at the screen's root.
            if (links.TryGetProperty("up", out var up) && up.GetString() is { } u) k.onUp = (GameObject?)Resolve(u, typeof(GameObject), "navigation up");
            if (links.TryGetProperty("down", out var down) && down.GetString() is { } d) k.onDown = (GameObject?)Resolve(d, typeof(GameObject), "navigation down");
            if (links.TryGetProperty("left", out var left) && left.GetString() is { } l) k.onLeft = (GameObject?)Resolve(l, typeof(GameObject), "navigation left");
            if (links.TryGetProperty("right", out var right) && right.GetString() is { } r) k.onRight = (GameObject?)Resolve(r, typeof(GameObject), "navigation right");
        }

        /// <summary>
        /// Adds the listed components to one widget in their given order and fills each from its
        /// own "bind". An unknown name is logged and the rest of the list goes on.
        /// </summary>
        void Components(JsonElement list, GameObject go)
        {
            foreach (var c in list.EnumerateArray())
            {
                Known(c, $"a component of '{go.name}'", componentKeys);
                string cname = Str(c, "component", "");
                var component = AddWidgetComponent(go, cname);
                if (component == null) Log.Warning($"[ScreenBuilder] {file}: unknown component '{cname}' on '{go.name}'");
                else if (c.TryGetProperty("bind", out var cb) && cb.ValueKind == JsonValueKind.Object) Bind(cb, component);
                // A switch divides by its positions less one: with fewer than two there is nothing to switch.
                if (component is GuiSliderSwitch { labels.Length: < 2 } sw)
                {
                    // The test comes after the bind, which may be what fills labels. The pattern
                    // does not match a component that is null or labels that are null, so reading
                    // the length here cannot fail.
                    Log.Error($"[ScreenBuilder] {file}: the switch '{go.name}' has {sw.labels.Length} labels, at least two are needed; it is switched off");
                    sw.enabled = false;
                }
            }
        }

        /// <summary>
        /// Connects a button to a method of the controller by name. The method is looked up
        /// beforehand, so a misspelled one shows in the log while the screen is built and not when
        /// the button is pressed.
        /// </summary>
        void Click(JsonElement w, GameObject go)
        {
            // A button without "onClick", or with an empty one, is allowed and gets no call and no
            // warning.
            if (!w.TryGetProperty("onClick", out var click) || click.GetString() is not { Length: > 0 } method) return;
            var button = go.GetComponent<UIButton>()!;
            if (controller == null)
            {
                Log.Warning($"[ScreenBuilder] {file}: button '{go.name}' calls {method} but the screen has no controller");
                return;
            }
            bool passSelf = Bool(w, "passSelf", false);
            // The parameter list picks the overload: with "passSelf" the method must accept the
            // button's GameObject, without it the method must take no parameters. A method of the
            // right name but another signature counts as missing, and so does one that is not
            // public.
            var args = passSelf ? new[] { typeof(GameObject) } : Type.EmptyTypes;
            if (controller.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, args) == null)
            {
                Log.Warning($"[ScreenBuilder] {file}: {controller.GetType().Name} has no method {method} for button '{go.name}'");
                return;
            }
            button.onClick.Add(passSelf ? new EventDelegate(controller, method, go) : new EventDelegate(controller, method));
        }

        /// <summary>
        /// Callers have to make sure that controller is set; both places in Screen test it first.
        /// </summary>
        void Bind(JsonElement bind) => Bind(bind, controller!);

        /// <summary>Fills fields of a component with objects of the screen (or a component of the field's type on them),
        /// numbers, flags, texts, names of enum values, colours and vectors.</summary>
        void Bind(JsonElement bind, Component target)
        {
            // The field's type and the JSON kind together choose the branch, and their order
            // matters. Text, enum and colour fields come before the last string branch, which
            // takes the value for a path; otherwise "#ff0000" would be searched for as an object.
            // A value that fits no branch is logged and the field keeps what it had, but a path
            // that is not found stores null.
            foreach (var p in bind.EnumerateObject())
            {
                // "record.field" reaches into a record field of the component (a UIElement, a statistic).
                object owner = target;
                var parts = p.Name.Split('.');
                FieldInfo? field = null;
                for (int i = 0; i < parts.Length; i++)
                {
                    // Just public instance fields count; a property of the same name is not found.
                    // For "stat.type" the first pass finds stat and moves owner to the record in
                    // it, the second finds type and stops, leaving owner as the object to write
                    // to.
                    field = owner.GetType().GetField(parts[i], BindingFlags.Public | BindingFlags.Instance);
                    if (field == null || i == parts.Length - 1) break;
                    // GetValue returns the live object for a record that is a class, so the later
                    // SetValue changes the component's own record. That record has to exist before
                    // the bind runs.
                    owner = field.GetValue(owner) ?? owner;
                }
                if (field == null)
                {
                    Log.Warning($"[ScreenBuilder] {file}: {target.GetType().Name} has no field {p.Name}");
                    continue;
                }
                if (p.Value.ValueKind == JsonValueKind.Array && field.FieldType == typeof(int[]))
                {
                    // Has to come before the general array branch, which would read the items as
                    // paths. Items that are not whole numbers are left out and the array shrinks:
                    // [1, "x", 3] becomes [1, 3].
                    var numbers = new List<int>();
                    foreach (var n in p.Value.EnumerateArray())
                    {
                        if (n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out int number)) numbers.Add(number);
                        else Log.Warning($"[ScreenBuilder] {file}: {n.ValueKind} in {p.Name} is not a whole number; skipped");
                    }
                    field.SetValue(owner, numbers.ToArray());
                }
                else if (p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() > 0 && p.Value[0].ValueKind == JsonValueKind.Object
                    && field.FieldType.IsArray && field.FieldType.GetElementType() is { } recordType && recordType.IsClass
                    && recordType.GetConstructor(Type.EmptyTypes) != null && !typeof(EngineObject).IsAssignableFrom(recordType))
                {
                    // Records (a credit, a statistic row) are objects whose members fill the record's fields.
                    var records = new List<object>();
                    // The first item decided that this is a list of records, so later items of
                    // another kind are skipped. Fields that hold engine objects do not come here,
                    // as those are found on the screen and not created.
                    foreach (var n in p.Value.EnumerateArray())
                        if (n.ValueKind == JsonValueKind.Object) records.Add(Record(n, recordType, p.Name));
                        else Log.Warning($"[ScreenBuilder] {file}: {n.ValueKind} in {p.Name} is not an object; skipped");
                    // The field needs an array of its exact element type, hence one made by
                    // reflection from the collected objects.
                    var arr = Array.CreateInstance(recordType, records.Count);
                    for (int i = 0; i < records.Count; i++) arr.SetValue(records[i], i);
                    field.SetValue(owner, arr);
                }
                else if (p.Value.ValueKind == JsonValueKind.Array && field.FieldType.IsArray)
                {
                    // Items are paths here. One that cannot be resolved leaves null in its slot,
                    // so the others keep their positions: three names with the second unknown
                    // still give an array of three. An empty array of records also ends here and
                    // becomes an empty array.
                    var names = new List<string>();
                    foreach (var n in p.Value.EnumerateArray()) names.Add(n.GetString() ?? "");
                    var elem = field.FieldType.GetElementType()!;
                    var arr = Array.CreateInstance(elem, names.Count);
                    for (int i = 0; i < names.Count; i++) arr.SetValue(Resolve(names[i], elem, p.Name), i);
                    field.SetValue(owner, arr);
                }
                else if (p.Value.ValueKind == JsonValueKind.Number && field.FieldType == typeof(float)) field.SetValue(owner, p.Value.GetSingle());
                else if (p.Value.ValueKind == JsonValueKind.Number && field.FieldType == typeof(int)) field.SetValue(owner, p.Value.GetInt32());
                else if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False && field.FieldType == typeof(bool)) field.SetValue(owner, p.Value.GetBoolean());
                else if (field.FieldType == typeof(string)) field.SetValue(owner, p.Value.GetString() ?? "");
                else if (field.FieldType.IsEnum && p.Value.ValueKind == JsonValueKind.String)
                {
                    string enumName = p.Value.GetString()!;
                    // Case matters. A name that is not in the enum leaves the field as it was.
                    if (Enum.TryParse(field.FieldType, enumName, false, out var e)) field.SetValue(owner, e);
                    else Log.Warning($"[ScreenBuilder] {file}: '{enumName}' is not a {field.FieldType.Name} for {p.Name}");
                }
                else if (field.FieldType == typeof(Color) && p.Value.ValueKind == JsonValueKind.String) field.SetValue(owner, Colour(bind, p.Name, (Color)field.GetValue(owner)!));
                else if (field.FieldType == typeof(Vector2) && Vec2(p.Value) is { } v2) field.SetValue(owner, v2);
                else if (field.FieldType == typeof(Vector3) && Vec3(p.Value) is { } v3) field.SetValue(owner, v3);
                else if (p.Value.ValueKind == JsonValueKind.String) field.SetValue(owner, Resolve(p.Value.GetString()!, field.FieldType, p.Name));
                else Log.Warning($"[ScreenBuilder] {file}: {p.Value.ValueKind} does not fit {target.GetType().Name}.{p.Name}");
            }
        }

        /// <summary>
        /// Creates one record and fills it from a JSON object. Text, flags, whole numbers and
        /// floats are supported; other field types are warned about. Members that the layout leaves
        /// out keep the values the constructor gave them.
        /// </summary>
        object Record(JsonElement e, System.Type type, string what)
        {
            // Cannot lack a constructor: Bind comes here only for classes with a public one that
            // takes no parameters.
            var record = Activator.CreateInstance(type)!;
            foreach (var m in e.EnumerateObject())
            {
                var f = type.GetField(m.Name, BindingFlags.Public | BindingFlags.Instance);
                if (f == null) Log.Warning($"[ScreenBuilder] {file}: an entry of {what} has no field {m.Name}");
                else if (f.FieldType == typeof(string) && m.Value.ValueKind == JsonValueKind.String) f.SetValue(record, m.Value.GetString());
                else if (f.FieldType == typeof(bool) && m.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) f.SetValue(record, m.Value.GetBoolean());
                else if (f.FieldType == typeof(int) && m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out int i)) f.SetValue(record, i);
                else if (f.FieldType == typeof(float) && m.Value.ValueKind == JsonValueKind.Number) f.SetValue(record, m.Value.GetSingle());
                else Log.Warning($"[ScreenBuilder] {file}: {m.Value.ValueKind} does not fit {m.Name} of an entry of {what}");
            }
            return record;
        }

        /// <summary>
        /// Finds the object at a path and returns the form of it that the field's type asks for:
        /// the object itself, its transform, a UIElement made from it, or a component of that type.
        /// It returns null with a warning when the object or the component is missing, and "what"
        /// names the asking setting in the log.
        /// </summary>
        object? Resolve(string path, System.Type type, string what)
        {
            var go = Find(path);
            if (go == null)
            {
                Log.Warning($"[ScreenBuilder] {file}: no object '{path}' for {what}");
                return null;
            }
            // A field declared as a nullable value type is compared by the type inside it.
            var t = Nullable.GetUnderlyingType(type) ?? type;
            if (t == typeof(GameObject)) return go;
            if (t == typeof(Transform)) return go.transform;
            // A new UIElement is made on each request. Its startPosition is the local position at
            // that moment, which Widget has already set from the layout.
            if (t == typeof(UIElement)) return Element(go);
            var component = go.GetComponent(t);
            if (component == null) Log.Warning($"[ScreenBuilder] {file}: '{path}' has no {t.Name} for {what}");
            return component;
        }

        /// <summary>
        /// Walks down from the root one name at a time: "Menu/Play" is the child Play of the root's
        /// child Menu. Names must match in case, and inner objects need their full path, as deeper
        /// levels are not searched.
        /// </summary>
        GameObject? Find(string path)
        {
            // Both "." and an empty path mean the screen itself.
            if (path == "." || path.Length == 0) return screenRoot;
            var t = screenRoot.transform;
            foreach (var part in path.Split('/'))
            {
                // Among siblings of the same name the first one made is taken, so a later one
                // cannot be reached by path.
                Transform? next = null;
                for (int i = 0; i < t.childCount; i++)
                    if (t.GetChild(i).gameObject.name == part) { next = t.GetChild(i); break; }
                // One missing step ends the search; callers write the warning, since they know
                // what the path was for.
                if (next == null) return null;
                t = next;
            }
            return t.gameObject;
        }

        /// <summary>
        /// Fills the animation it is given and returns the same object, so a GuiScreenTransition
        /// keeps its type and its further settings. The caller sets obj beforehand as the default
        /// target. Name and duration fall back to the values already on the object, the other
        /// settings to fixed ones.
        /// </summary>
        T Animation<T>(JsonElement a, T anim, bool checkKeys = true) where T : GuiAnimation
        {
            if (checkKeys) Known(a, "an animation", animationKeys);
            anim.name = Str(a, "name", anim.name);
            anim.animationDuration = Float(a, "duration", anim.animationDuration);
            anim.delay = Float(a, "delay", 0f);
            anim.preventsGameStateChange = Bool(a, "preventsGameStateChange", false);
            anim.sound = Str(a, "sound", "");
            anim.soundDelay = Float(a, "soundDelay", 0f);
            if (a.TryGetProperty("object", out var o) && o.GetString() is { } path)
            {
                // An unknown path is logged and the animation stays on the target the caller
                // chose.
                if (Find(path) is { } target) anim.obj = target;
                else Log.Warning($"[ScreenBuilder] {file}: no object '{path}' for the animation '{anim.name}'");
            }
            if (a.TryGetProperty("components", out var cs) && cs.ValueKind == JsonValueKind.Array)
            {
                var list = new List<GuiAnimationComponent>();
                foreach (var c in cs.EnumerateArray()) list.Add(Component(c));
                anim.animationComponents = list.ToArray();
            }
            return anim;
        }

        /// <summary>
        /// Reads one part of an animation: its timing, what it changes, from which value to which,
        /// and on which objects. Ranges that are missing or malformed leave the component's own
        /// initial values in place.
        /// </summary>
        GuiAnimationComponent Component(JsonElement c)
        {
            Known(c, "a part of an animation", animationPartKeys);
            var g = new GuiAnimationComponent
            {
                name = Str(c, "name", ""),
                transitionStartTime = Float(c, "start", 0f),
                transitionEndTime = Float(c, "end", 1f),
                transitionDuration = Float(c, "stagger", 1f),
                pingPong = Bool(c, "pingPong", false),
                asFractionOfScreen = Bool(c, "asFractionOfScreen", false),
                preventUpdatesBefore = Bool(c, "preventUpdatesBefore", false),
                preventUpdatesAfter = Bool(c, "preventUpdatesAfter", false),
                skipItemIfDisabled = Bool(c, "skipItemIfDisabled", false),
                rotateToAngle = Bool(c, "rotateToAngle", false),
            };
            // "type" is a list of names joined as flags, so one part can drive several properties
            // at once. It has to be read before "items", because the Color flag affects how those
            // are sorted.
            if (c.TryGetProperty("type", out var types) && types.ValueKind == JsonValueKind.Array)
                foreach (var t in types.EnumerateArray())
                    if (Enum.TryParse<GuiAnimationComponent.Type>(t.GetString(), out var kind)) g.type |= kind;
                    else Log.Warning($"[ScreenBuilder] {file}: '{t}' is not an animation kind");
            // A number is used as it stands and a name is looked up in EaseType, where an unknown
            // one gives the value 1 and a warning. Without the key the component keeps its own
            // ease.
            if (c.TryGetProperty("ease", out var ease))
                g.easeType = ease.ValueKind == JsonValueKind.Number ? ease.GetInt32() : (int)Named(c, "ease", (EaseType)1);
            if (c.TryGetProperty("circular", out var circ) && circ.ValueKind == JsonValueKind.True) g.positionType = GuiAnimationComponent.PositionType.Circular;
            // A pair of points in the order written: [[0, -200], [0, 0]] gives the minimum (0,
            // -200) and the maximum (0, 0). The two are not sorted.
            if (Pair2(c, "position") is { } pos) g.position = new MinMaxVector2(pos.a, pos.b);
            if (Pair2(c, "scale") is { } sc) g.scale = new MinMaxVector2(sc.a, sc.b);
            if (Pair2(c, "offsetPerItem") is { } opi) g.offsetPerItem = new MinMaxVector2(opi.a, opi.b);
            if (c.TryGetProperty("offset", out var off) && Vec2(off) is { } ov) g.offset = ov;
            if (Pair(c, "opacity") is { } op) g.opacity = new MinMaxFloat { min = op.a, max = op.b };
            if (Pair(c, "fill") is { } fl) g.fillAmount = new MinMaxFloat { min = fl.a, max = fl.b };
            if (Pair(c, "radius") is { } r) g.radius = new MinMaxFloat { min = r.a, max = r.b };
            if (Pair(c, "angle") is { } an) g.angle = new MinMaxFloat { min = an.a, max = an.b };
            g.startColor = Colour(c, "startColor", Color.White);
            g.endColor = Colour(c, "endColor", Color.White);
            var transforms = new List<Transform?>();
            var panels = new List<UIPanel?>();
            var widgets = new List<UIWidget?>();
            var sprites = new List<UISprite?>();
            if (c.TryGetProperty("items", out var items) && items.ValueKind == JsonValueKind.Array)
                foreach (var i in items.EnumerateArray())
                {
                    // Items are paths from the screen's root. One that is not found is skipped and
                    // leaves no gap.
                    var go = Find(i.GetString() ?? "");
                    if (go == null)
                    {
                        Log.Warning($"[ScreenBuilder] {file}: no object '{i}' to animate");
                        continue;
                    }
                    // All objects found go into transforms, while the other lists take those with
                    // the matching component. The same index can therefore mean different objects
                    // in different lists: a panel followed by a sprite gives two transforms but
                    // one panel.
                    transforms.Add(go.transform);
                    // An object with a panel is listed as a panel and, at this step, not as a
                    // widget too.
                    if (go.GetComponent<UIPanel>() is { } p) panels.Add(p);
                    else if (go.GetComponent<UIWidget>() is { } w) widgets.Add(w);
                    if (go.GetComponent<UISprite>() is { } s) sprites.Add(s);
                    // A colour change needs the widget itself, so for the Color flag it is added
                    // even where the object was listed as a panel. The Contains test keeps a
                    // widget from being entered twice.
                    if (go.GetComponent<UIWidget>() is { } cw && (g.type & GuiAnimationComponent.Type.Color) != 0 && !widgets.Contains(cw)) widgets.Add(cw);
                }
            g.transforms = transforms.ToArray();
            g.panels = panels.ToArray();
            g.widgets = widgets.ToArray();
            g.sprites = sprites.ToArray();
            return g;
        }

        static (float a, float b)? Pair(JsonElement e, string name)
        {
            // Exactly two items are required. Anything else gives null without a warning, and the
            // caller then keeps the component's value.
            if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) return null;
            return (v[0].GetSingle(), v[1].GetSingle());
        }

        static (Vector2 a, Vector2 b)? Pair2(JsonElement e, string name)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) return null;
            // Both points must be valid; one malformed half discards the whole pair.
            return Vec2(v[0]) is { } a && Vec2(v[1]) is { } b ? (a, b) : null;
        }

        static Vector3? Vec3(JsonElement v) =>
            v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3 && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number
                && v[2].ValueKind == JsonValueKind.Number ? new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle()) : null;

        /// <summary>
        /// Accepts an array of exactly two numbers and gives null for anything else, an undefined
        /// element included. Callers can thus pass a property that was not found.
        /// </summary>
        static Vector2? Vec2(JsonElement v) =>
            v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number
                ? new Vector2(v[0].GetSingle(), v[1].GetSingle()) : null;

        /// <summary>
        /// A missing key or a JSON null gives the fallback quietly, while text that is not a colour
        /// gives it with a warning. Bind passes the field's present colour as fallback, so a
        /// misspelled one changes nothing.
        /// </summary>
        Color Colour(JsonElement e, string name, Color fallback)
        {
            if (!e.TryGetProperty(name, out var v) || v.GetString() is not { } s) return fallback;
            if (TryColour(s, out var c)) return c;
            Log.Warning($"[ScreenBuilder] {file}: '{s}' is not a colour (#rrggbb or #rrggbbaa)");
            return fallback;
        }

        /// <summary>
        /// Checks names just on this level and merely reports them; nothing is removed from the
        /// entry. The key "//" is let through, which leaves room for remarks in a layout.
        /// </summary>
        void Known(JsonElement e, string what, HashSet<string> keys)
        {
            if (e.ValueKind != JsonValueKind.Object) return;
            foreach (var p in e.EnumerateObject())
                if (!keys.Contains(p.Name) && p.Name != "//") Log.Warning($"[ScreenBuilder] {file}: {what} has no setting \"{p.Name}\"; it is left out");
        }

        /// <summary>The enum value a text names; the fallback (and a warning) for a name that is not one of them.</summary>
        T Named<T>(JsonElement e, string name, T fallback)
        {
            if (!e.TryGetProperty(name, out var v)) return fallback;
            // Callers may use a nullable enum to get null for a name that is missing or wrong.
            // Enum.TryParse needs the enum itself, so the nullable wrapper is taken off first.
            var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), false, out var value)) return (T)value!;
            Log.Warning($"[ScreenBuilder] {file}: '{(v.ValueKind == JsonValueKind.String ? v.GetString() : v.ToString())}' is not a {type.Name} for {name}");
            return fallback;
        }

        /// <summary>
        /// Like the three readers below, it treats a value of the wrong kind as if the key were
        /// absent and gives the fallback without a warning.
        /// </summary>
        static string Str(JsonElement e, string name, string fallback) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

        float Float(JsonElement e, string name, float fallback) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

        /// <summary>
        /// A number with a fraction, such as 2.5, or one beyond the range of int gives the
        /// fallback; it is not rounded.
        /// </summary>
        int Int(JsonElement e, string name, int fallback) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

        /// <summary>
        /// Only the JSON values true and false count; the text "true" gives the fallback.
        /// </summary>
        static bool Bool(JsonElement e, string name, bool fallback) =>
            e.TryGetProperty(name, out var v) ? v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => fallback } : fallback;
    }

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryColour(string s, out Color c)
    {
        // The out value is white for as long as parsing has not succeeded, so callers must look at
        // the result to tell a failure from real white.
        c = Color.White;
        // The lengths include the "#": seven characters without alpha, nine with it. The short
        // form "#rgb" is refused.
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Brings the short form to the long one by appending a full alpha: "#336699" becomes
        // 0x336699ff, which the next line splits into 51, 102, 153 and 255.
        if (s.Length == 7) v = v << 8 | 0xff;
        c = new Color((int)(v >> 24), (int)(v >> 16 & 0xff), (int)(v >> 8 & 0xff), (int)(v & 0xff));
        return true;
    }
}
