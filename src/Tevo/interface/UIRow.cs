using Tevo.Engine.Drawing;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>One text row of a menu list: a label, an optional sub-label, a dimmed and struck-through look when
/// disabled, an optional image and an optional link.</summary>
public sealed class UIRow : Component
{
    /// <summary>The social network's profile page of a handle; a setting of scene data.</summary>
    public const string twitterProfileFormat = "https://twitter.com/{0}";

    public GameObject? obj;
    public Transform? trans;
    public UILabel? label;
    public UILabel? subLabel;
    public string labelText = "";
    public string subLabelText = "";
    public UISprite? background;
    public UITexture? sprite;
    /// <summary>A free id set by the owner (a player id on a leaderboard).</summary>
    public string identifier = "";
    public string url = "";
    public bool isTwitterHandle;
    public GameObject? linkSprite;
    public UIButton? button;
    public Color activeColor = new(0f, 0f, 0f, 0.8f);
    public Color disabledColor = new(0f, 0f, 0f, 0.3f);
    public GameObject? strikethrough;
    /// <summary>The row's named animations (a goal row's "Complete" and "Show Skip Button").</summary>
    public GuiAnimateObject? animations;

    public Texture? image
    {
        get => sprite.Alive() ? sprite.texture : null;
        set
        {
            if (sprite.Alive()) sprite.texture = value;
        }
    }

    public UIRow UpdateLabels(string label, bool disabled, int maxLabelWidth) => UpdateLabels(label, "", disabled, maxLabelWidth, null, false);

    public UIRow UpdateLabels(string newLabel, string newSubLabel, bool disabled, int maxLabelWidth, string? newUrl, bool newIsTwitterHandle)
    {
        var o = obj.Alive() ? obj : gameObject;
        o.SetActive(true);
        labelText = newLabel ?? "";
        subLabelText = newSubLabel ?? "";
        if (label.Alive())
        {
            label.text = labelText;
            label.color = disabled ? disabledColor : activeColor;
        }
        if (subLabel.Alive()) subLabel.text = subLabelText;
        if (strikethrough.Alive()) strikethrough.SetActive(disabled);
        if (!string.IsNullOrEmpty(newUrl))
        {
            url = newUrl;
            isTwitterHandle = newIsTwitterHandle;
        }
        bool hasLink = !string.IsNullOrEmpty(newUrl);
        if (linkSprite.Alive()) linkSprite.SetActive(hasLink);
        if (button.Alive()) button.isEnabled = hasLink;
        UpdateWidth(maxLabelWidth);
        return this;
    }

    /// <summary>A label wider than the limit wraps at it; a shorter one keeps its natural width.</summary>
    public void UpdateWidth(int maxLabelWidth)
    {
        if (!label.Alive()) return;
        if (maxLabelWidth > 0)
        {
            label.overflowMethod = UILabel.Overflow.ResizeFreely;
            label.ProcessText();
            if (label.width > maxLabelWidth)
            {
                label.overflowMethod = UILabel.Overflow.ResizeHeight;
                label.width = maxLabelWidth;
            }
        }
        label.ProcessText();
    }

    /// <summary>A row with a link opens it when pressed.</summary>
    public void OnClick()
    {
        if (button.Alive() && button.isEnabled) OpenUrl();
    }

    /// <summary>Opens the row's link: a web address in the browser, a handle as the app link and then its web page.</summary>
    public void OpenUrl()
    {
        if (string.IsNullOrEmpty(url)) return;
        if (isTwitterHandle) OpenTwitterURLScheme(url);
        else Application.OpenURL(url);
    }

    public static void OpenTwitterURLScheme(string handle)
    {
        string escaped = Uri.EscapeDataString(handle);
        Application.OpenURL(string.Format("twitter:///user?screen_name={0}", escaped));
        Application.OpenURL(string.Format(twitterProfileFormat, escaped));
    }
}
