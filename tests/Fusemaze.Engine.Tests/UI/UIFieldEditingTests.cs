/*
 * Tests editing inside text fields and moving between them on a small form of two fields and a
 * button. Form builds the controls from top to bottom, and a test then taps or moves to a field,
 * types or presses keys, and checks text, caret, focus and editing state. Focus and editing are
 * separate: Tab and taps start editing in a field, while Up and Down only move the focus and Enter
 * starts the editing.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Tests.UI;

/// <summary>Text fields as a form needs them: paste, caret keys, and moving between fields by Tab and by pad.</summary>
public class UIFieldEditingTests
{
    /// <summary>
    /// Stacks the controls at y = 100, 200 and 300, the order in which the tests move through them.
    /// The step at the end lets the new controls take part in a frame before any input comes.
    /// </summary>
    static (UIWorld f, InputField mail, InputField message, Button send) Form()
    {
        var f = new UIWorld();
        var panel = f.Element("feedBackPanel", 0, 0, 1280, 720);
        panel.AddComponent<UIPanel>();
        InputField Field(string name, float y)
        {
            var go = f.Element(name, 100, y, 600, 60, panel.transform);
            var label = f.world.CreateObject("Text", go.transform).AddComponent<Text>();
            var field = go.AddComponent<InputField>();
            field.textComponent = label;
            return field;
        }
        var mail = Field("userMail", 100);
        var message = Field("userMessage", 200);
        var send = f.Button("SendMail", 100, 300, 200, 60, panel.transform);
        f.Step();
        return (f, mail, message, send);
    }

    /// <summary>
    /// Control must be down before V is pressed, as V alone does not paste, and is released
    /// afterwards so that later keys are plain ones.
    /// </summary>
    static void Paste(UIWorld f)
    {
        f.input.Hold(Key.Control);
        f.Press(Key.V);
        f.input.Release(Key.Control);
        f.Step();
    }

    /// <summary>
    /// A line break or tab becomes one space, and "\r\n" counts as a single break. Other control
    /// characters are dropped but the printable text after them stays, so the escape sequence
    /// leaves "[31m".
    /// </summary>
    [Theory]
    [InlineData("hello", "hello")]
    [InlineData("two\r\nlines\nand\ttab", "two lines and tab")]
    [InlineData("bell\u0007 and \u001b[31mescape", "bell and [31mescape")]
    public void Ctrl_v_pastes_one_line_at_the_caret(string clip, string pasted)
    {
        var (f, mail, _, _) = Form();
        f.Tap(200, 130);
        f.Type("<>");
        // Moves the caret between the two brackets, so a paste at either end would show. After
        // "hello" the caret stands at 1 + 5 = 6.
        f.Press(Key.Left);
        f.input.Clipboard = clip;
        Paste(f);
        Assert.Equal("<" + pasted + ">", mail.text);
        Assert.Equal(1 + pasted.Length, mail.caretPosition);
        Assert.Equal(1, f.input.ClipboardReads); // read only for the paste
    }

    [Fact]
    public void A_paste_is_cut_at_the_limit_and_v_alone_types_nothing()
    {
        var (f, mail, _, _) = Form();
        mail.characterLimit = 5;
        f.Tap(200, 130);
        f.input.Clipboard = "abcdefgh";
        Paste(f);
        Assert.Equal("abcde", mail.text);
        f.Press(Key.V);   // no Ctrl: a plain key press, and no character typed with it
        Assert.Equal("abcde", mail.text);
    }

    [Fact]
    public void Home_end_and_delete_move_and_remove_at_the_caret()
    {
        var (f, mail, _, _) = Form();
        f.Tap(200, 130);
        f.Type("abcd");
        f.Press(Key.Home);
        // Delete removes the character after the caret, so the caret stays at 0; at the end of the
        // text it has nothing to remove.
        f.Press(Key.Delete);
        Assert.Equal("bcd", mail.text);
        Assert.Equal(0, mail.caretPosition);
        f.Press(Key.End);
        f.Press(Key.Delete);   // nothing after the caret
        f.Type("!");
        Assert.Equal("bcd!", mail.text);
    }

    [Fact]
    public void Tab_goes_from_field_to_field_to_the_button_and_round_editing_each_field_it_lands_on()
    {
        var (f, mail, message, send) = Form();
        f.Tap(200, 130);
        f.Type("me@example.org");
        f.Press(Key.Tab);
        Assert.False(mail.isEditing);
        Assert.True(message.isEditing);
        f.Type("hi");
        f.Press(Key.Tab);
        Assert.False(message.isEditing);
        Assert.Same(send, f.ui.focused);
        // The third Tab wraps from the button to the first field, which takes up editing again
        // with its text kept.
        f.Press(Key.Tab);
        Assert.True(mail.isEditing);
        Assert.Equal("me@example.org", mail.text);
        Assert.Equal("hi", message.text);
    }

    [Fact]
    public void A_pad_reaches_a_field_edits_it_and_leaves_it_with_up_and_down()
    {
        var (f, mail, message, send) = Form();
        f.Press(Key.Down);          // first press: focus the top control
        Assert.Same(mail, f.ui.focused);
        f.Press(Key.Enter);         // the pad's south button
        Assert.True(mail.isEditing);
        // While a field is being edited, Down still leaves it: editing ends and the focus moves
        // on, but the next field is not opened for typing.
        f.Press(Key.Down);
        Assert.False(mail.isEditing);
        Assert.Same(message, f.ui.focused);
        f.Press(Key.Down);
        Assert.Same(send, f.ui.focused);
        // Two presses go back over the message field to the first one, which gets the focus
        // without editing although it was edited before.
        f.Press(Key.Up);
        f.Press(Key.Up);
        Assert.Same(mail, f.ui.focused);
        Assert.False(mail.isEditing);
    }
}
