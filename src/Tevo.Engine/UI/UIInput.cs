using System.Text;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>A one-line text field shown through a label: pressing it takes the keyboard focus, typed text (the window's text events, any script) goes into
/// <see cref="value"/>, Backspace removes the last character, Ctrl+V pastes plain text, Return submits (<see cref="onSubmit"/>) and Escape or a press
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
            value = Limit(value, characterLimit);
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
        bool back = UICamera.GetKeyDown(KeyCode.Backspace);
        if (s.typed.Length > 0 || back || s.paste)
        {
            edit.Clear();
            edit.Append(valueText);
            if (back) RemoveLastTextElement(edit);
            for (int i = 0; i < s.typed.Length; i++)
            {
                char ch = s.typed[i];
                if (char.IsControl(ch)) continue;
                edit.Append(ch);
            }
            if (s.paste) AppendPasted(edit, Tevo.Engine.Input.Clipboard.GetText());
            value = edit.ToString();
        }
        if (UICamera.GetKeyDown(KeyCode.Return)) { Submit(); return; }
        UpdateLabel();
    }

    /// <summary>Backspace takes away what the person sees as one character: a whole letter with its marks, or an
    /// emoji made of several code units.</summary>
    static void RemoveLastTextElement(StringBuilder text)
    {
        if (text.Length == 0) return;
        string s = text.ToString();
        int start = 0;
        for (int i = 0; i < s.Length;)
        {
            start = i;
            i += System.Globalization.StringInfo.GetNextTextElementLength(s, i);
        }
        text.Length = start;
    }

    /// <summary>A paste into a one-line field: line breaks and tabs become single blanks, other control characters
    /// are dropped.</summary>
    static void AppendPasted(StringBuilder into, string pasted)
    {
        bool blank = into.Length > 0 && into[^1] == ' ';
        foreach (char ch in pasted)
        {
            if (ch is '\r' or '\n' or '\t')
            {
                if (!blank && into.Length > 0) into.Append(' ');
                blank = true;
                continue;
            }
            if (char.IsControl(ch)) continue;
            into.Append(ch);
            blank = ch == ' ';
        }
    }

    /// <summary>Cuts to the limit without splitting a surrogate pair.</summary>
    static string Limit(string value, int limit)
    {
        if (limit <= 0 || value.Length <= limit) return value;
        int cut = limit;
        if (char.IsHighSurrogate(value[cut - 1])) cut--;
        return value[..cut];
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
