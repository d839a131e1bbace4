/*
 * Turns typed characters and key presses into an edited string and mirrors it in a text label and
 * a placeholder. The UI system holds the focus, not the field: a click asks for it through Focus,
 * and IsFocused compares against the current holder. Receive applies one frame of input through
 * the Text setter, which enforces the limit, updates the labels and then tells the listeners. Draw
 * adds the caret, placed from the label's layout.
 */
using System.Numerics;
using System.Text;
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;

namespace Crusher.Engine.UI;

/// <summary>
/// A one-line text entry: a tap focuses it, typed characters are appended, Backspace removes the last one,
/// Enter (or a tap elsewhere) ends the edit. In password mode the label shows one mask character per character.
/// It draws the blinking caret; the text and the placeholder are its two labels.
/// </summary>
public sealed class TextInputField : UIGraphic, IPointerClickReceiver
{
    private string _text = "";

    public TextInputField()
    {
        Color = Rgba.Hex("#F4F6F8");
    }

    public UILabel? TextLabel { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public UILabel? Placeholder { get; set; }

    public bool Password { get; set; }
    public char MaskChar { get; set; } = '*';

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => Stage.FindSystem<UISystem>()?.Focused == this;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && CountRunes(value) > CharacterLimit) value = Truncate(value, CharacterLimit);
            if (value == _text) return;
            // Stored and shown before the listeners run, so a handler that reads Text or the
            // labels sees the new value. Setting an equal text has already returned and raises
            // nothing.
            _text = value;
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    public void Focus()
    {
        if (Interactable && OpacityGroup.AllowsInteraction(Object)) Stage.GetSystem<UISystem>().Focus(this);
    }

    public void Unfocus()
    {
        if (IsFocused) Stage.GetSystem<UISystem>().Focus(null);
    }

    public void OnPointerClick(UIPointer pointer) => Focus();

    internal void EndEdit() => OnEndEdit.Invoke(_text);

    internal void Receive(InputFrame frame)
    {
        var typed = frame.Typed;
        if (typed.Count > 0)
        {
            var sb = new StringBuilder(_text);
            for (int i = 0; i < typed.Count; i++)
            {
                int cp = typed[i];
                if (cp < 32 || cp == 127) continue;
                // Counts what the builder holds so far, so the limit also applies within one
                // frame: with a limit of 5 and "abcd", typing "xy" gives "abcdx".
                if (CharacterLimit > 0 && CountRunes(sb.ToString()) >= CharacterLimit) break;
                sb.Append(char.ConvertFromUtf32(cp));
            }
            // One assignment for the whole frame, so several typed characters raise OnValueChanged
            // once.
            Text = sb.ToString();
        }
        for (int i = 0; i < frame.KeysPressed.Count; i++)
        {
            var key = frame.KeysPressed[i];
            if (key == Key.Backspace && _text.Length > 0)
            {
                // A surrogate pair is one character in two chars, and both must go or half a pair
                // stays behind: "a" plus such a pair has length 3, is cut by 2 and leaves "a".
                int cut = char.IsLowSurrogate(_text[^1]) && _text.Length > 1 ? 2 : 1;
                Text = _text[..^cut];
            }
            else if (key == Key.Enter)
            {
                // Ends the edit and ignores the keys after it in this frame.
                Unfocus();
                return;
            }
        }
    }

    protected override void OnStart() => Refresh();

    protected internal override void Draw(in UIDrawContext context)
    {
        // Odd counts hide the caret: a RealTime of 0.3 truncates to 0 and draws, 0.7 gives 1 and
        // does not.
        if (!IsFocused || TextLabel is null || ((int)(Clock.RealTime * 2.0) & 1) == 1) return;
        var label = TextLabel;
        var layout = label.Layout;
        float x = 0f;
        float top = 0f;
        if (layout.LineCount > 0)
        {
            var last = layout.Lines[layout.LineCount - 1];
            x = layout.Width <= 0f && layout.GlyphCount == 0 ? AlignedEmptyX(label) : last.X + last.Width;
            top = last.Top;
        }
        // The layout measures lines downwards while the element's space has y up, hence the minus.
        var origin = label.BlockOrigin + new Vector2(x, -top);
        float height = label.FontSize * 1.1f;
        var local = ShapeDrawing.LocalBuffer(4);
        local[0] = origin + new Vector2(1f, -height);
        local[1] = origin + new Vector2(4f, -height);
        local[2] = origin + new Vector2(4f, 0f);
        local[3] = origin + new Vector2(1f, 0f);
        // The points are in the label's space, so its matrix is needed; context.ToWindow belongs
        // to this field.
        var m = label.Object.WorldMatrix * context.CanvasToWindow;
        ShapeDrawing.FillLocal(4, m, DrawColor(label.Color), Rgba.Clear, 0f, context.Alpha);
    }

    private static float AlignedEmptyX(UILabel label) => label.Align switch
    {
        Crusher.Engine.Rendering.Text.HorizontalAlign.Center => label.Rect.Size.X * 0.5f,
        Crusher.Engine.Rendering.Text.HorizontalAlign.Right => label.Rect.Size.X,
        _ => 0f,
    };

    /// <summary>
    /// Counts runes for the mask, so a surrogate pair shows as one mask character. Also run from
    /// OnStart, for labels assigned after the text.
    /// </summary>
    private void Refresh()
    {
        if (TextLabel is not null) TextLabel.Text = Password ? new string(MaskChar, CountRunes(_text)) : _text;
        Placeholder?.Object.SetActive(_text.Length == 0);
    }

    private static int CountRunes(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    private static string Truncate(string s, int runes)
    {
        var sb = new StringBuilder();
        int n = 0;
        foreach (var r in s.EnumerateRunes())
        {
            if (n++ == runes) break;
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }
}
