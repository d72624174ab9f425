using System.Globalization;
using System.Numerics;
using System.Text;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Platform.UI;

/// <summary>
/// A one-line (or multi-line) text the player types. A press focuses it and puts the caret where it
/// landed; dragging selects. While focused it takes the typed characters (checked against
/// <see cref="ContentType"/> and <see cref="MaxLength"/>), Backspace, Delete, the arrows (Shift
/// extends the selection), Home, End and Ctrl+A; Enter or losing the focus ends the edit and raises
/// <see cref="onEditDone"/>; Escape ends it too, as a cancelled edit (<see cref="EditCancelled"/>), and
/// is then no back key. <see cref="onValueChanged"/> is raised on each change of the text.
/// </summary>
public sealed class UiTextField : UiSelectable, IPointerClickReceiver, IDragPrepareReceiver, IDragStartReceiver, IDragReceiver
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;
    private const float BlinkPeriod = 1.06f;

    private string text = "";
    [NotCloned] private bool focused;
    [NotCloned] private bool cancelling;
    [NotCloned] private int caret;
    [NotCloned] private int anchor;
    [NotCloned] private float blink;
    [NotCloned] private Key repeatKey;
    [NotCloned] private float repeatTimer;
    [NotCloned] private UiTextCaret? caretGraphic;
    [NotCloned] private readonly StringBuilder edit = new();
    [NotCloned] internal int Revision;

    public SceneEvent<string> onValueChanged = new();

    public SceneEvent<string> onEditDone = new();

    /// <summary>The text that shows what is typed.</summary>
    public UiText? TextLabel { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public UiGraphic? Placeholder { get; set; }

    public TextContentType ContentType { get; set; } = TextContentType.Standard;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Enter adds a line instead of ending the edit.</summary>
    public bool MultiLine { get; set; }

    public Color CursorColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    public Color HighlightColor { get; set; } = new(0.3f, 0.55f, 1f, 0.35f);

    public float CursorWidth { get; set; } = 2f;

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextQuietly(string value) => SetText(value, false);

    public bool IsFocused => focused;

    /// <summary>
    /// Whether the last edit was ended by Escape rather than by Enter or a lost focus; read it in
    /// <see cref="onEditDone"/>, which a cancelled edit raises as well.
    /// </summary>
    public bool EditCancelled { get; private set; }

    /// <summary>Ends the edit as cancelled (what Escape does): the text stays, <see cref="onEditDone"/> is raised.</summary>
    public void CancelEdit()
    {
        if (!focused) return;
        cancelling = true;
        Engine.Interface.Select(null);
        // Deselecting may not reach this field (another took the selection meanwhile): end it here then.
        if (focused) OnDeselected();
        cancelling = false;
    }

    public int CursorIndex
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            anchor = caret;
            Touch();
        }
    }

    public int SelectionAnchor => anchor;

    public bool HasSelection => anchor != caret;

    /// <summary>The selected part of the text.</summary>
    public string SelectedText => HasSelection ? text.Substring(Math.Min(anchor, caret), Math.Abs(caret - anchor)) : "";

    internal bool CaretVisible => focused && blink < BlinkPeriod * 0.5f;

    /// <summary>Selects from <paramref name="from"/> to <paramref name="to"/> (the caret ends at <paramref name="to"/>).</summary>
    public void Select(int from, int to)
    {
        anchor = Math.Clamp(from, 0, text.Length);
        caret = Math.Clamp(to, 0, text.Length);
        Touch();
    }

    public void SelectAll() => Select(0, text.Length);

    /// <summary>Gives the field the keys (as a press on it would).</summary>
    public void Focus() => Engine.Interface.Select(this);

    private void SetText(string? value, bool notify)
    {
        value = Validate(value ?? "", limit: true);
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        Show();
        if (notify) onValueChanged.Invoke(text);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        EnsureCaret();
        Show();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        focused = false;
        Touch();
    }

    internal override void OnSelected()
    {
        if (!IsInteractable()) return;
        focused = true;
        blink = 0f;
        Touch();
    }

    internal override void OnDeselected()
    {
        if (!focused) return;
        focused = false;
        anchor = caret;
        EditCancelled = cancelling;
        Touch();
        onEditDone.Invoke(text);
    }

    public override void OnPointerDown(PointerData pointer)
    {
        base.OnPointerDown(pointer);
        if (!IsInteractable()) return;
        var at = IndexAt(pointer);
        if (at < 0) return;
        if (pointer.ClickCount >= 2) SelectAll();
        else if (Shift()) Select(anchor, at);
        else CursorIndex = at;
    }

    public void OnPointerClick(PointerData pointer)
    {
    }

    public void OnPrepareDrag(PointerData pointer)
    {
    }

    public void OnBeginDrag(PointerData pointer)
    {
    }

    public void OnDrag(PointerData pointer)
    {
        if (!focused) return;
        var at = IndexAt(pointer);
        if (at >= 0) Select(anchor, at);
    }

    private int IndexAt(PointerData pointer)
    {
        var t = TextLabel;
        if (t == null || !t.Rect.ScreenPointToLocal(pointer.Position, pointer.PressCamera, out var local)) return -1;
        return Math.Clamp(t.GetIndexAt(local), 0, text.Length);
    }

    private static bool Shift() =>
        Engine.Keyboard.IsHeld(Key.LeftShift) || Engine.Keyboard.IsHeld(Key.RightShift);

    internal override void Tick(float realDelta)
    {
        base.Tick(realDelta);
        if (!focused) return;
        var was = CaretVisible;
        blink = (blink + realDelta) % BlinkPeriod;
        if (was != CaretVisible) Revision++;
    }

    /// <summary>This frame's keys and typed characters, while focused.</summary>
    internal void ProcessKeys(Keyboard keys, TextInput typed, float realDelta)
    {
        if (!focused) return;
        var control = keys.IsHeld(Key.LeftControl) || keys.IsHeld(Key.RightControl);
        var shift = keys.IsHeld(Key.LeftShift) || keys.IsHeld(Key.RightShift);

        if (keys.WentDown(Key.Escape))
        {
            keys.TakePress(Key.Escape);
            CancelEdit();
            return;
        }
        if (keys.WentDown(Key.Enter))
        {
            if (MultiLine) Insert("\n");
            else
            {
                Engine.Interface.Select(null);
                return;
            }
        }
        if (control && keys.WentDown(Key.A)) SelectAll();

        for (var n = Repeats(keys, Key.Backspace, realDelta); n > 0; n--) DeleteBack();
        for (var n = Repeats(keys, Key.Delete, realDelta); n > 0; n--) DeleteForward();
        for (var n = Repeats(keys, Key.Left, realDelta); n > 0; n--) MoveCaret(-1, shift);
        for (var n = Repeats(keys, Key.Right, realDelta); n > 0; n--) MoveCaret(1, shift);
        if (keys.WentDown(Key.Home)) MoveTo(0, shift);
        if (keys.WentDown(Key.End)) MoveTo(text.Length, shift);

        if (typed.Length > 0 && !control) Insert(typed.Typed);
    }

    // How often a key acts this frame: once when it goes down, then, held, again after a pause and
    // quickly from then on.
    private int Repeats(Keyboard keys, Key key, float dt)
    {
        if (keys.WentDown(key))
        {
            repeatKey = key;
            repeatTimer = RepeatDelay;
            return 1;
        }
        if (repeatKey != key || !keys.IsHeld(key)) return 0;
        repeatTimer -= dt;
        var n = 0;
        while (repeatTimer <= 0f && n < 50)
        {
            repeatTimer += RepeatInterval;
            n++;
        }
        return n;
    }

    private void MoveCaret(int step, bool extend)
    {
        if (!extend && HasSelection)
        {
            var edge = step < 0 ? Math.Min(anchor, caret) : Math.Max(anchor, caret);
            Select(edge, edge);
            return;
        }
        MoveTo(caret + step, extend);
    }

    private void MoveTo(int index, bool extend)
    {
        index = Math.Clamp(index, 0, text.Length);
        if (extend) Select(anchor, index);
        else Select(index, index);
    }

    private void DeleteBack()
    {
        if (HasSelection)
        {
            Replace("");
            return;
        }
        if (caret == 0) return;
        var remove = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
        Select(caret - remove, caret);
        Replace("");
    }

    private void DeleteForward()
    {
        if (HasSelection)
        {
            Replace("");
            return;
        }
        if (caret >= text.Length) return;
        var remove = caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
        Select(caret, caret + remove);
        Replace("");
    }

    private void Insert(string typed) => Replace(typed);

    /// <summary>Puts <paramref name="insert"/> in place of the selection (or at the caret), as far as the rules allow.</summary>
    private void Replace(string insert)
    {
        var start = Math.Min(anchor, caret);
        var end = Math.Max(anchor, caret);
        edit.Clear();
        edit.Append(text, 0, start);
        var allowed = 0;
        foreach (var c in insert)
        {
            if (MaxLength > 0 && edit.Length + (text.Length - end) >= MaxLength) break;
            if (!Accepts(c, edit, start + allowed)) continue;
            edit.Append(Adjust(c, edit));
            allowed++;
        }
        var caretAt = edit.Length;
        edit.Append(text, end, text.Length - end);
        var next = edit.ToString();
        caret = anchor = caretAt;
        blink = 0f;
        if (next != text)
        {
            text = next;
            Show();
            onValueChanged.Invoke(text);
        }
        else
        {
            Touch();
        }
    }

    private bool Accepts(char c, StringBuilder before, int position)
    {
        switch (ContentType)
        {
            case TextContentType.Integer:
                return char.IsAsciiDigit(c) || (c == '-' && before.Length == 0 && !text.AsSpan(Math.Max(anchor, caret)).Contains('-'));
            case TextContentType.Decimal:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return before.Length == 0;
                if (c == '.' || c == ',') return !Contains(before, '.') && !text.AsSpan(Math.Max(anchor, caret)).Contains('.');
                return false;
            case TextContentType.Pin:
                return char.IsAsciiDigit(c);
            case TextContentType.Alphanumeric:
                return char.IsLetterOrDigit(c);
            case TextContentType.Name:
                return char.IsLetter(c) || c == ' ' || c == '\'' || c == '-';
            case TextContentType.Email:
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c);
            default:
                return c != '\n' || MultiLine;
        }
    }

    private char Adjust(char c, StringBuilder before)
    {
        if (ContentType == TextContentType.Decimal && c == ',') return '.';
        if (ContentType != TextContentType.Name) return c;
        var wordStart = before.Length == 0 || before[^1] == ' ' || before[^1] == '-';
        return wordStart ? char.ToUpper(c, CultureInfo.InvariantCulture) : c;
    }

    private static bool Contains(StringBuilder b, char c)
    {
        for (var i = 0; i < b.Length; i++)
            if (b[i] == c) return true;
        return false;
    }

    private string Validate(string value, bool limit)
    {
        if (ContentType == TextContentType.Standard || ContentType == TextContentType.Password)
            return limit && MaxLength > 0 && value.Length > MaxLength ? value[..MaxLength] : value;
        var saveAnchor = anchor;
        var saveCaret = caret;
        var saveText = text;
        edit.Clear();
        text = "";
        anchor = caret = 0;
        foreach (var c in value)
        {
            if (limit && MaxLength > 0 && edit.Length >= MaxLength) break;
            if (Accepts(c, edit, edit.Length)) edit.Append(Adjust(c, edit));
        }
        text = saveText;
        anchor = saveAnchor;
        caret = saveCaret;
        return edit.ToString();
    }

    private void Show()
    {
        if (TextLabel != null)
        {
            TextLabel.Text = ContentType is TextContentType.Password or TextContentType.Pin ? new string('•', text.Length) : text;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
        Touch();
    }

    private void Touch()
    {
        Revision++;
        if (caretGraphic != null) caretGraphic.SetDirty();
    }

    private void EnsureCaret()
    {
        var t = TextLabel;
        if (t == null || caretGraphic is { IsDestroyed: false }) return;
        caretGraphic = t.SceneObject.GetBelow<UiTextCaret>(includeInactive: true);
        if (caretGraphic == null)
        {
            var o = new SceneObject("Caret");
            o.Transform.SetParent(t.Transform, keepWorldPose: false);
            var r = o.Attach<UiRect>();
            r.Pivot = t.Rect.Pivot;
            r.Stretch();
            caretGraphic = o.Attach<UiTextCaret>();
            caretGraphic.HitTarget = false;
        }
        caretGraphic.Field = this;
    }

    public override void Navigate(int dx, int dy)
    {
    }
}
