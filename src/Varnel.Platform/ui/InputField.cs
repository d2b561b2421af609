/*
 * Holds one line of text and passes each change through SetText, which filters it, cuts it to the
 * limit, refreshes the label and then notifies. Focus follows the event system's selection: a
 * click selects the object, and losing the selection reaches OnDeselect, which ends the edit.
 * While the object stays selected, EventSystem calls ProcessKeyboard once a frame, before the
 * components' Update.
 */
namespace Varnel.Platform.UI;

public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,

    /// <summary>Hexadecimal digits only, for colour codes.</summary>
    HexColor,
}

/// <summary>
/// A one-line text entry. A tap focuses it; typed characters go in (up to <see cref="CharacterLimit"/>,
/// filtered by <see cref="ContentType"/>), Backspace removes the last one, Enter or a tap elsewhere
/// ends the edit and calls <see cref="OnEndEdit"/>. It shows its text through <see cref="TextComponent"/>
/// and the <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string text = "";
    [NonCloned] private float backspaceHeld;
    [NonCloned] private double focusTime;

    public UIEvent<string> OnValueChanged { get; private set; } = new();

    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Whether the host should draw the caret now (blinks twice a second while focused).</summary>
    public bool CaretVisible => IsFocused && ((Time.RealtimeSinceStartup - focusTime) % 1.0) < 0.5;

    /// <summary>
    /// The label is refreshed even when the text is unchanged. The new text is stored before the
    /// event, so a listener reading Text sees it.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var filtered = Filter(value);
        // Cutting comes after filtering, so rejected characters use up no room: with IntegerNumber
        // and a limit of 3, "1a234" becomes "1234", then "123".
        if (CharacterLimit > 0 && filtered.Length > CharacterLimit) filtered = filtered[..CharacterLimit];
        bool changed = filtered != text;
        text = filtered;
        UpdateLabel();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    private string Filter(string s)
    {
        if (ContentType == ContentType.Standard)
        {
            foreach (char c in s) if (char.IsControl(c)) return StripControls(s);
            return s;
        }
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (Accepts(c, sb)) sb.Append(c);
        }
        return sb.ToString();
    }

    private static string StripControls(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (char c in s) if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>
    /// Position rules look at the characters kept so far, not the raw input: "a-5" as IntegerNumber
    /// gives "-5", and "1.2.3" as DecimalNumber gives "1.23".
    /// </summary>
    private bool Accepts(char c, System.Text.StringBuilder soFar) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && soFar.Length == 0),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && soFar.Length == 0) || (c == '.' && !soFar.ToString().Contains('.')),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        ContentType.HexColor => char.IsAsciiHexDigit(c) || (c == '#' && soFar.Length == 0),
        _ => !char.IsControl(c),
    };

    internal void UpdateLabel()
    {
        if (TextComponent != null) TextComponent.Value = text;
        // The event system skips a graphic hidden this way for both drawing and pointer hits,
        // while its Enabled flag stays untouched.
        if (Placeholder != null) Placeholder.hiddenByOwner = text.Length > 0;
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        // Activating an already focused field leaves the caret's blink phase alone.
        if (!IsFocused) focusTime = Time.RealtimeSinceStartup;
        IsFocused = true;
        backspaceHeld = 0f;
        // Selecting this object deselects the previous one, so another field being edited ends its
        // edit inside this call.
        if (EventSystem.Current.CurrentSelectedGameObject != GameObject) EventSystem.Current.SetSelectedGameObject(GameObject);
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared before the event: a listener that changes the selection comes back here through
        // OnDeselect and stops at the guard, so OnEndEdit is not raised twice.
        IsFocused = false;
        OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    protected internal override void OnDeselect() => DeactivateInputField();

    /// <summary>Applies this frame's typing (called by the event system while focused).</summary>
    internal void ProcessKeyboard(InputState input, float unscaledDt)
    {
        if (!IsFocused) return;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            // Deselecting normally ends the edit through OnDeselect; the direct call after it
            // covers a focused field that is not the selected object. Escape keeps the text just
            // as Enter does, and characters typed in this frame are dropped.
            EventSystem.Current.SetSelectedGameObject(null);
            DeactivateInputField();
            return;
        }
        var typed = input.TypedText;
        int backspaces = 0;
        if (input.GetKeyDown(Key.Backspace))
        {
            backspaces++;
            backspaceHeld = 0f;
        }
        else if (input.GetKey(Key.Backspace))
        {
            // Held: repeat after half a second, twenty a second.
            float before = backspaceHeld;
            backspaceHeld += unscaledDt;
            // Subtracts the repeats already due before this frame from those due now, so a long
            // frame loses none. Going from 0.58 to 0.68 seconds gives 3 - 1 = 2 deletions.
            if (backspaceHeld > 0.5f) backspaces += (int)((backspaceHeld - 0.5f) / 0.05f) - (int)(MathF.Max(0f, before - 0.5f) / 0.05f);
        }
        if (typed.Length == 0 && backspaces == 0) return;
        var sb = new System.Text.StringBuilder(text);
        // Deletions apply to the old text before this frame's characters are added.
        for (int i = 0; i < backspaces && sb.Length > 0; i++) sb.Length--;
        foreach (char c in typed)
        {
            if (c == '\b') { if (sb.Length > 0) sb.Length--; continue; }
            if (char.IsControl(c)) continue;
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (ContentType != ContentType.Standard && !Accepts(c, sb)) continue;
            sb.Append(c);
        }
        // The whole frame's typing arrives as one change, so OnValueChanged is raised at most once
        // here.
        SetText(sb.ToString(), true);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (IsFocused) DeactivateInputField();
        base.OnDisable();
    }

    public override void AfterClone(Component original, IReadOnlyDictionary<object, object> map)
    {
        base.AfterClone(original, map);
        // New event objects keep listeners added to the copy apart from the original's.
        OnValueChanged = new UIEvent<string>();
        OnEndEdit = new UIEvent<string>();
        IsFocused = false;
    }
}
