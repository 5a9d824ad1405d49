using System.Text;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>A one-line text field shown through a label: pressing it takes the keyboard focus, typed characters go into
/// <see cref="value"/>, Backspace removes the last one, Return submits (<see cref="onSubmit"/>) and Escape or a press
/// elsewhere lets go. With no value and no focus the label shows <see cref="defaultText"/>.</summary>
public sealed class UIInput : Component
{
    public static UIInput? selection;
    public static UIInput? current;

    public UILabel? label;
    public string defaultText = "";
    public Color defaultColor = new(0, 0, 0, 110);
    public Color activeTextColor = new(20, 24, 30, 255);
    /// <summary>0 = no limit.</summary>
    public int characterLimit;
    public List<EventDelegate> onSubmit = new();
    public List<EventDelegate> onChange = new();

    [SerializeField] string valueText = "";
    readonly StringBuilder edit = new(32);

    public string value
    {
        get => valueText;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (value == valueText) return;
            valueText = value;
            UpdateLabel();
            var prev = current;
            current = this;
            try { EventDelegate.Execute(onChange, valueText); }
            finally { current = prev; }
        }
    }

    public bool isSelected
    {
        get => selection == this;
        set { if (value) Select(); else Deselect(); }
    }

    public override void Start()
    {
        label ??= gameObject.GetComponentInChildren<UILabel>();
        UpdateLabel();
    }

    public override void OnDisable()
    {
        if (selection == this) Deselect();
    }

    public void OnSelect(bool isSelectedNow)
    {
        if (isSelectedNow) Select();
    }

    public void OnClick() => Select();

    public void Select()
    {
        if (!isActiveAndEnabled) return;
        if (selection == this) return;
        if (selection.Alive()) selection.Deselect();
        selection = this;
        UpdateLabel();
    }

    public void Deselect()
    {
        if (selection != this) return;
        selection = null;
        UpdateLabel();
    }

    /// <summary>Runs the submit callbacks with the current value and lets go of the focus.</summary>
    public void Submit()
    {
        var prev = current;
        current = this;
        try { EventDelegate.Execute(onSubmit, valueText); }
        finally { current = prev; }
        Deselect();
    }

    public override void Update()
    {
        if (selection != this) return;
        var s = UICamera.inputState;
        if (s.typed.Length > 0 || UICamera.GetKeyDown(KeyCode.Backspace))
        {
            edit.Clear();
            edit.Append(valueText);
            if (UICamera.GetKeyDown(KeyCode.Backspace) && edit.Length > 0)
            {
                int cut = edit.Length >= 2 && char.IsLowSurrogate(edit[^1]) ? 2 : 1;
                edit.Remove(edit.Length - cut, cut);
            }
            for (int i = 0; i < s.typed.Length; i++)
            {
                char ch = s.typed[i];
                if (ch == '\b' || ch == '\r' || ch == '\n' || char.IsControl(ch)) continue;
                edit.Append(ch);
            }
            value = edit.ToString();
        }
        if (UICamera.GetKeyDown(KeyCode.Return)) { Submit(); return; }
        UpdateLabel();
    }

    bool caretShown;
    string shownText = "";

    void UpdateLabel()
    {
        if (label == null) return;
        bool focused = selection == this;
        bool caret = focused && ((int)(UIClock.time * 2f) & 1) == 0;
        if (valueText.Length == 0 && !focused)
        {
            label.supportEncoding = true;
            label.text = defaultText;
            label.color = defaultColor;
            shownText = "";
            return;
        }
        if (caret == caretShown && shownText == valueText && label.color == activeTextColor && label.text.Length > 0) return;
        caretShown = caret;
        shownText = valueText;
        // What the player types is shown as typed, never read as markup.
        label.supportEncoding = false;
        label.color = activeTextColor;
        label.text = caret ? valueText + "|" : valueText;
    }
}
