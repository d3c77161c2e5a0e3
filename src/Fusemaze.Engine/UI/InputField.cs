using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it (or Enter/space while it has keyboard focus) starts editing;
/// while editing, typed characters go in at the caret, Backspace removes the one before it, left and
/// right move it, and Enter, Escape or a press elsewhere end editing (<see cref="onEndEdit"/>).
/// The keys used while editing do not reach the game. <see cref="textComponent"/> shows the text and
/// <see cref="placeholder"/> is shown while the field is empty and not being edited.
/// </summary>
public sealed class InputField : Selectable
{
    string value = "";
    int caret;
    internal bool editing;

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit;
    public Text? textComponent;
    public GameObject? placeholder;
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();

    public string text
    {
        get => value;
        set
        {
            var v = Limit(value ?? "");
            caret = v.Length;
            if (v == this.value) return;
            this.value = v;
            ShowText();
            onValueChanged.Invoke(v);
        }
    }

    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    public bool isEditing => editing;

    /// <summary>The caret blinks twice a second while editing (unscaled time).</summary>
    public bool caretVisible => editing && ((long)(world.Time.unscaledTime * 2.0) & 1) == 0;

    string Limit(string s) => characterLimit > 0 && s.Length > characterLimit ? s[..characterLimit] : s;

    protected override void OnEnable() => ShowText();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (editing) EndEdit();
    }

    void ShowText()
    {
        if (textComponent != null) textComponent.text = value;
        placeholder?.SetActive(value.Length == 0 && !editing);
    }

    internal void BeginEdit()
    {
        if (editing || !IsUsable) return;
        editing = true;
        caret = value.Length;
        ShowText();
    }

    internal void EndEdit()
    {
        if (!editing) return;
        editing = false;
        ShowText();
        onEndEdit.Invoke(value);
    }

    /// <summary>One frame of typing: the characters, then Backspace, then caret moves.</summary>
    internal void Edit(string typed, bool backspace, int caretMove)
    {
        if (!editing) return;
        var s = value;
        int at = caret;
        foreach (char ch in typed)
        {
            if (char.IsControl(ch)) continue;
            if (characterLimit > 0 && s.Length >= characterLimit) break;
            s = s.Insert(at, ch.ToString());
            at++;
        }
        if (backspace && at > 0)
        {
            s = s.Remove(at - 1, 1);
            at--;
        }
        at = Math.Clamp(at + caretMove, 0, s.Length);
        caret = at;
        if (s == value) return;
        value = s;
        ShowText();
        onValueChanged.Invoke(s);
    }

    internal override void Submit() => BeginEdit();
}
