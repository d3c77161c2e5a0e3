using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it (or Enter/space while it has keyboard focus, or Tab from the
/// control before it) starts editing; while editing, typed characters go in at the caret, Backspace
/// removes the one before it and Delete the one after, left, right, Home and End move it, Ctrl+V
/// pastes, and Enter, Escape, up, down, Tab or a press elsewhere end editing (<see cref="onEndEdit"/>).
/// A paste keeps what it can: line breaks and tabs become spaces and other control characters are
/// dropped, so the text stays one line; past <see cref="characterLimit"/> it is cut.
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

    /// <summary>What a paste puts in: one line, breaks and tabs as single spaces, other control characters gone.</summary>
    public static string OneLine(string pasted)
    {
        var b = new System.Text.StringBuilder(pasted.Length);
        for (int i = 0; i < pasted.Length; i++)
        {
            char ch = pasted[i];
            if (ch == '\r' && i + 1 < pasted.Length && pasted[i + 1] == '\n') continue;
            if (ch is '\r' or '\n' or '\t' or '\u2028' or '\u2029') b.Append(' ');
            else if (!char.IsControl(ch)) b.Append(ch);
        }
        return b.ToString();
    }

    /// <summary>One frame of typing: the characters, then Backspace, then caret moves.</summary>
    internal void Edit(string typed, bool backspace, int caretMove) =>
        Edit(typed, backspace, caretMove, delete: false, home: false, end: false);

    /// <summary>
    /// One frame of editing: typed (and pasted) characters in at the caret, then Backspace, Delete, the
    /// caret moves and Home or End.
    /// </summary>
    internal void Edit(string typed, bool backspace, int caretMove, bool delete, bool home, bool end)
    {
        if (!editing) return;
        var s = value;
        int at = caret;
        foreach (char ch in typed)
        {
            if (char.IsControl(ch)) continue;
            if (characterLimit > 0 && s.Length >= characterLimit) break;
            // A pair of surrogates goes in whole or not at all.
            if (char.IsHighSurrogate(ch) && characterLimit > 0 && s.Length + 1 >= characterLimit) break;
            s = s.Insert(at, ch.ToString());
            at++;
        }
        if (backspace && at > 0)
        {
            int n = at >= 2 && char.IsLowSurrogate(s[at - 1]) && char.IsHighSurrogate(s[at - 2]) ? 2 : 1;
            s = s.Remove(at - n, n);
            at -= n;
        }
        if (delete && at < s.Length)
        {
            int n = at + 1 < s.Length && char.IsHighSurrogate(s[at]) && char.IsLowSurrogate(s[at + 1]) ? 2 : 1;
            s = s.Remove(at, n);
        }
        at = Math.Clamp(at + caretMove, 0, s.Length);
        if (home) at = 0;
        if (end) at = s.Length;
        caret = at;
        if (s == value) return;
        value = s;
        ShowText();
        onValueChanged.Invoke(s);
    }

    internal override void Submit() => BeginEdit();
}
