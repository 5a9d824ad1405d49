using Tevo.Engine.UI;
using Tevo.Localisation;

namespace Tevo.Interface;

/// <summary>The languages page's buttons: one for every language offered, each showing the language's name in
/// itself; the current language's button cannot be pressed.</summary>
public sealed class GuiLanguageSelect : Component
{
    /// <summary>One language button (it carries a <see cref="ChangeLanguage"/>); none gives a plain one made here.</summary>
    public GameObject? languageButtonTemplate;
    public Transform? buttonParent;
    public UIGrid? buttonGrid;
    public ChangeLanguage[] buttonList = [];

    public const int ButtonWidth = 320, ButtonHeight = 68, FontSize = 32;

    bool generated;

    public override void Start()
    {
        // Built with the page, so the buttons are there when the page is first shown.
        if (!generated) GenerateButtons();
    }

    /// <summary>Makes the buttons again, one per language in list order, then lays them out.</summary>
    public void GenerateButtons()
    {
        generated = true;
        // Gone at once for the layout: out of the parent now, destroyed at the end of the frame.
        foreach (var old in buttonList)
        {
            if (!old.Alive()) continue;
            old.gameObject.SetActive(false);
            old.transform.SetParent(null, false);
            Destroy(old.gameObject);
        }
        var manager = LocalisationManager.Instance;
        var parent = buttonParent.Alive() ? buttonParent! : transform;
        if (!manager.Alive())
        {
            buttonList = [];
            return;
        }
        var languages = manager.languages;
        buttonList = new ChangeLanguage[languages.Count];
        for (int i = 0; i < languages.Count; i++)
        {
            var language = languages[i];
            var go = languageButtonTemplate.Alive() ? Instantiate(languageButtonTemplate!) : PlainButton();
            go.name = string.Format("{0:D2} {1}", i, language.name);
            go.SetActive(true);
            go.transform.SetParent(parent, false);
            go.transform.localScale = Vector3.One;
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
            var change = go.GetComponent<ChangeLanguage>() ?? go.AddComponent<ChangeLanguage>();
            change.languageToSet = i;
            change.label ??= go.GetComponentInChildren<UILabel>(true);
            change.buttonCollider ??= go.GetComponent<UIBoxCollider>();
            if (change.label.Alive()) change.label!.text = ButtonText(language);
            buttonList[i] = change;
        }
        var grid = buttonGrid.Alive() ? buttonGrid : parent.GetComponent<UIGrid>();
        if (grid.Alive()) grid!.Reposition();
        UpdateButtons();
    }

    /// <summary>A language's name in itself as its button shows it: Arabic shaped right to left with its own digits,
    /// Hindi with the vowel sign I where the renderer draws it.</summary>
    public static string ButtonText(LocalisationManager.Language language) => language.name switch
    {
        "Arabic" => ArabicShaper.Shape(language.localisedName, true),
        "Hindi" => LocalisationManager.FixHindi(language.localisedName),
        _ => language.localisedName,
    };

    /// <summary>Every button but the current language's can be pressed; each shows its state again.</summary>
    public void UpdateButtons()
    {
        var manager = LocalisationManager.Instance;
        var current = manager.Alive() ? manager!.currentLanguage : null;
        foreach (var button in buttonList)
        {
            if (!button.Alive()) continue;
            bool isCurrent = manager.Alive() && current != null && button.languageToSet >= 0 && button.languageToSet < manager!.languages.Count &&
                ReferenceEquals(manager.languages[button.languageToSet], current);
            var ui = button.GetComponent<UIButton>();
            if (ui.Alive()) ui!.isEnabled = !isCurrent;
            if (button.buttonCollider.Alive()) button.buttonCollider!.enabled = !isCurrent;
            button.gameObject.SetActive(false);
            button.gameObject.SetActive(true);
        }
    }

    /// <summary>A rounded button with a label, in the interface's colours.</summary>
    GameObject PlainButton()
    {
        var go = new GameObject("Language Button") { layer = gameObject.layer };
        var sprite = go.AddComponent<UISprite>();
        sprite.atlas = UIDefaultSkin.Atlas;
        sprite.spriteName = UIDefaultSkin.Button;
        sprite.type = UISprite.Type.Sliced;
        sprite.SetDimensions(ButtonWidth, ButtonHeight);
        sprite.color = new Color(45, 74, 110, 255);
        sprite.depth = 4;
        go.AddComponent<UIBoxCollider>();
        sprite.autoResizeBoxCollider = true;
        sprite.ResizeCollider();
        var button = go.AddComponent<UIButton>();
        button.defaultColor = sprite.color;
        button.hover = Color.Lerp(sprite.color, Color.White, 0.18f);
        button.pressed = Color.Lerp(sprite.color, Color.Black, 0.2f);
        button.disabledColor = new Color(120, 140, 160, 255);
        go.AddComponent<UIButtonScale>();
        go.AddComponent<UIKeyNavigation>();
        var labelGo = new GameObject("Label") { layer = gameObject.layer };
        labelGo.transform.SetParent(go.transform, false);
        var label = labelGo.AddComponent<UILabel>();
        label.fontSize = FontSize;
        label.useBold = true;
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        label.SetDimensions(ButtonWidth - 24, ButtonHeight - 12);
        label.color = Color.White;
        label.depth = 5;
        return go;
    }
}

/// <summary>A button that moves to the next language of the list (after the last, the first), through the same fade
/// as a language button; its label shows the current language's name in itself.</summary>
public sealed class LanguageCycleButton : Component
{
    public UILabel? label;

    public override void Start()
    {
        label ??= GetComponentInChildren<UILabel>(true);
        LocalisationManager.LanguageChanged += Show;
        Show(null);
    }

    public override void OnDestroy() => LocalisationManager.LanguageChanged -= Show;

    public override void OnEnable() => Show(null);

    void Show(LocalisationManager.Language? _)
    {
        var manager = LocalisationManager.Instance;
        if (label.Alive() && manager.Alive() && manager!.currentLanguage is { } current) label!.text = GuiLanguageSelect.ButtonText(current);
    }

    /// <summary>The index of the language after the current one.</summary>
    public static int NextIndex(LocalisationManager manager)
    {
        int count = manager.languages.Count;
        if (count == 0) return -1;
        int at = manager.currentLanguage != null ? manager.languages.IndexOf(manager.currentLanguage) : -1;
        return (at + 1) % count;
    }

    public void OnClick()
    {
        var manager = LocalisationManager.Instance;
        if (!manager.Alive()) return;
        int next = NextIndex(manager!);
        if (next < 0) return;
        StartCoroutine(ChangeLanguage.WithFade(0.3f, next, false));
    }
}
