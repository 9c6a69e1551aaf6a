using System.Text;

namespace Frostbrush.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it (and takes the focus from any other field); while focused it takes
/// the typed characters at the caret, Backspace deletes the one before it, Delete has no key here, the left and
/// right arrows move the caret, and Enter submits. A field chosen with the keyboard (not yet focused) takes the
/// focus with the first character typed, so a player who lands on it just types. A password field shows one
/// dot per character. The shown text
/// goes to <see cref="TextComponent"/> (plain, no tags) and <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    public const char MaskCharacter = '•';

    private readonly StringBuilder value = new();
    private string shownValue = "";
    private int caret;
    private bool isPassword;
    private string? displayed;
    private long focusedOnFrame = -1;

    public InputField()
    {
        OnSubmitted = new UiEvent(ReportListenerFailure);
        OnValueChanged = new UiEvent(ReportListenerFailure);
    }

    /// <summary>The text that shows what is typed (masked for a password).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>A hint shown while the field is empty.</summary>
    public Text? Placeholder { get; set; }

    public bool IsPassword
    {
        get => isPassword;
        set
        {
            isPassword = value;
            Refresh();
        }
    }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>The field that takes the keyboard in this world, if any; key navigation leaves the keys to it.</summary>
    public static InputField? FocusedIn(World world) =>
        world.Services.Get<KeyboardFocus>()?.Field is { IsFocused: true, IsDestroyed: false } field ? field : null;

    /// <summary>Where typing goes in: 0 before the first character, <c>Value.Length</c> after the last.</summary>
    public int CaretPosition => caret;

    /// <summary>Seconds of one caret blink; the caret shows for the first half.</summary>
    public float CaretBlinkSeconds { get; set; } = 1f;

    /// <summary>Whether the caret shows this frame: focused, and in the visible half of the blink.</summary>
    public bool CaretVisible => IsFocused && (CaretBlinkSeconds <= 0f || (blinkClock % CaretBlinkSeconds) < CaretBlinkSeconds * 0.5f);

    /// <summary>Enter pressed while focused.</summary>
    public UiEvent OnSubmitted { get; }

    public UiEvent OnValueChanged { get; }

    private float blinkClock;

    public string Value
    {
        get => shownValue;
        set
        {
            var text = value ?? "";
            if (CharacterLimit > 0 && text.Length > CharacterLimit)
            {
                text = text[..CharacterLimit];
            }

            if (text == shownValue)
            {
                return;
            }

            this.value.Clear().Append(text);
            shownValue = text;
            caret = Math.Min(caret, text.Length);
            if (!IsFocused)
            {
                caret = text.Length;
            }

            Refresh();
            OnValueChanged.Invoke();
        }
    }

    /// <summary>The text as shown: the value, or a dot per character for a password.</summary>
    public string DisplayedText => displayed ??= isPassword ? new string(MaskCharacter, value.Length) : shownValue;

    public void Focus()
    {
        if (!IsInteractable())
        {
            return;
        }

        foreach (var other in World.FindObjectsOfType<InputField>())
        {
            if (other != this)
            {
                other.Unfocus();
            }
        }

        IsFocused = true;
        focusedOnFrame = World.Time.FrameSerial;
        World.Services.GetOrAdd(static () => new KeyboardFocus()).Field = this;
        caret = value.Length;
        blinkClock = 0f;
        Refresh();
    }

    public void Unfocus()
    {
        if (IsFocused && FocusedIn(World) == this)
        {
            World.Services.Get<KeyboardFocus>()!.Field = null;
        }

        IsFocused = false;
        Refresh();
    }

    public void OnPointerClick(PointerInfo pointer) => Focus();

    public void OnSubmit() => Focus();

    protected override void Update()
    {
        if (!IsFocused && IsNavigationSelected && World.Input.TypedCharacters.Count > 0)
        {
            Focus();
        }

        if (!IsFocused)
        {
            return;
        }

        if (!IsInteractable())
        {
            Unfocus();
            return;
        }

        blinkClock += World.Time.UnscaledDeltaTime;
        var input = World.Input;
        var changed = false;
        foreach (var typed in input.TypedCharacters)
        {
            if (CharacterLimit > 0 && value.Length >= CharacterLimit)
            {
                break;
            }

            value.Insert(caret++, typed);
            changed = true;
        }

        if (input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            value.Remove(--caret, 1);
            changed = true;
        }

        if (input.GetKeyDown(Key.LeftArrow))
        {
            caret = Math.Max(0, caret - 1);
            blinkClock = 0f;
        }
        else if (input.GetKeyDown(Key.RightArrow))
        {
            caret = Math.Min(value.Length, caret + 1);
            blinkClock = 0f;
        }

        if (changed)
        {
            shownValue = value.ToString();
            blinkClock = 0f;
            Refresh();
            OnValueChanged.Invoke();
        }

        // The Enter that focused this field (a submit, or the field before it moving on) is not this field's own.
        if (input.GetKeyDown(Key.Enter) && focusedOnFrame != World.Time.FrameSerial)
        {
            OnSubmitted.Invoke();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
    }

    // Called only when something shown changed, so a still field costs nothing per frame.
    private void Refresh()
    {
        displayed = null;
        if (TextComponent is { } text)
        {
            text.RichText = false;
            text.Value = DisplayedText;
        }

        if (Placeholder is { } placeholder)
        {
            placeholder.Enabled = value.Length == 0;
        }
    }

    private void ReportListenerFailure(Exception ex)
    {
        if (Owner is { } owner)
        {
            owner.World.Log.LogError($"{owner.Name}: an input field listener failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
