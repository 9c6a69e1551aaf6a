/*
 * Drives text fields through simulated keys and typed characters, checking editing, focus,
 * password display, submitting and the handover between typing and keyboard navigation. Each test
 * starts from the same scene: a name field, a password field and a Go button stacked top to
 * bottom, with a KeyboardNavigation sharing the input. Type and Tap feed the input state and then
 * step the scene, so the assertions see the result of finished frames.
 */
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

public class InputFieldTests
{
    private readonly UiScene scene = new();
    private readonly InputField name;
    private readonly InputField password;
    private readonly Text passwordText;
    private readonly Text placeholder;
    private readonly List<string> pressed = [];

    public InputFieldTests()
    {
        // The controls sit at y 100, 200 and 300, and the tests rely on that order for both Down
        // and Tab: name, password, Go.
        var canvas = scene.AddCanvas();
        var events = scene.AddEventSystem();
        name = Field(canvas, "Name", 100f, out _, out placeholder);
        password = Field(canvas, "Password", 200f, out passwordText, out _);
        password.IsPassword = true;
        password.CharacterLimit = 5;
        var button = scene.ButtonBox("Go", canvas, 100f, 300f, 200f, 60f);
        button.OnClick.AddListener(() => pressed.Add("Go"));
        scene.World.CreateObject("Navigation").AddComponent<KeyboardNavigation>(n => n.eventSystem = events);
        scene.Step();
    }

    [Fact]
    public void A_focused_field_takes_typed_characters_at_the_caret_and_backspace_deletes_before_it()
    {
        // Left moves the caret from 5 to 4, so "e" lands before "r" and the caret is at 5 again.
        // The first Backspace removes that "e", Right passes the "r", and the second Backspace
        // removes it, leaving "skat".
        name.Focus();
        Type("skatr");
        Tap(Key.LeftArrow);
        Type("e");
        Assert.Equal("skater", name.Value);
        Assert.Equal(5, name.CaretPosition);

        Tap(Key.Backspace);
        Tap(Key.RightArrow);
        Tap(Key.Backspace);
        Assert.Equal("skat", name.Value);
        Assert.False(placeholder.Enabled);
    }

    [Fact]
    public void Only_the_focused_field_types_and_focusing_one_unfocuses_the_other()
    {
        name.Focus();
        password.Focus();
        Type("ab");

        Assert.Equal(("", "ab"), (name.Value, password.Value));
        Assert.False(name.IsFocused);
        // The name field is empty and has lost the focus, so its hint has to show.
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void A_password_shows_dots_and_stops_at_its_limit()
    {
        password.Focus();
        // All twelve characters arrive in one frame, so the limit of 5 must hold within a single
        // batch and not just between frames.
        Type("secret words");

        Assert.Equal("secre", password.Value);
        Assert.Equal("•••••", passwordText.Value);
    }

    [Fact]
    public void Keys_typed_into_a_field_do_not_move_or_press_the_keyboard_selection()
    {
        // While the field has the focus, Down, Space and Enter must not reach the navigation.
        name.Focus();
        Tap(Key.DownArrow);
        Tap(Key.Space);
        Tap(Key.Enter);

        Assert.Empty(pressed);
        name.Unfocus();
        Tap(Key.DownArrow); // the name field
        // A field merely chosen with the arrows lets the next arrow through, so this tap goes on
        // to the password field and the third reaches Go.
        Tap(Key.DownArrow);
        Tap(Key.DownArrow);
        Tap(Key.Enter);
        Assert.Equal(["Go"], pressed);
    }

    [Fact]
    public void Tab_moves_the_typing_to_the_next_field_and_Shift_Tab_back()
    {
        name.Focus();
        Type("ada");
        Tap(Key.Tab);
        Type("pw");
        Assert.Equal(("ada", "pw"), (name.Value, password.Value));
        Assert.True(password.IsFocused);
        Assert.Equal("••", passwordText.Value);

        // Shift is held around the whole tap so that it is already down in the frame that sees
        // Tab.
        scene.Input.SetKey(Key.LeftShift, true);
        Tap(Key.Tab);
        scene.Input.SetKey(Key.LeftShift, false);
        // The caret is at the end of "ada" on return, so the letter is appended and not inserted
        // at the front.
        Type("m");
        Assert.Equal(("adam", "pw"), (name.Value, password.Value));

        // On to the button: no field takes the keys, and Enter presses it.
        Tap(Key.Tab);
        // The first Tab went from name to password; this one leaves the password field for Go.
        Tap(Key.Tab);
        Assert.Null(InputField.FocusedIn(scene.World));
        Tap(Key.Enter);
        Assert.Equal(["Go"], pressed);
    }

    [Fact]
    public void A_field_chosen_with_the_arrows_takes_what_is_typed()
    {
        // No Focus call is made here: choosing the field and then typing is enough to focus it.
        Tap(Key.DownArrow);
        Type("bo");

        Assert.Equal("bo", name.Value);
        Assert.True(name.IsFocused);
    }

    /// <summary>
    /// The listener moves the focus while Enter is still down from the first press. The password
    /// field must not count that same press, so its submit count stays 0 until Enter is released
    /// and pressed again.
    /// </summary>
    [Fact]
    public void Enter_that_moves_on_to_the_next_field_does_not_submit_that_one_too()
    {
        var submitted = 0;
        name.OnSubmitted.AddListener(password.Focus);
        password.OnSubmitted.AddListener(() => submitted++);
        name.Focus();

        Tap(Key.Enter);
        Assert.Equal((true, 0), (password.IsFocused, submitted));
        Tap(Key.Enter);
        Assert.Equal(1, submitted);
    }

    private InputField Field(Canvas canvas, string fieldName, float y, out Text text, out Text hint)
    {
        var box = scene.Box(fieldName, canvas, 100f, y, 300f, 60f);
        box.AddComponent<Image>();
        var shown = scene.Box("Text", box.GetComponent<RectTransform>()!, 0f, 0f, 300f, 60f).AddComponent<Text>();
        var empty = scene.Box("Placeholder", box.GetComponent<RectTransform>()!, 0f, 0f, 300f, 60f).AddComponent<Text>(t => t.Value = "name");
        (text, hint) = (shown, empty);
        // The lambda uses the locals because C# does not let a lambda capture out parameters.
        return box.AddComponent<InputField>(f => (f.TextComponent, f.Placeholder) = (shown, empty));
    }

    /// <summary>
    /// Queues the whole text before one step, so a field gets all the characters in the same frame.
    /// </summary>
    private void Type(string text)
    {
        foreach (var c in text)
        {
            scene.Input.AddTypedCharacter(c);
        }

        scene.Step();
    }

    /// <summary>
    /// The second frame, with the key up, makes a following tap of the same key a new press.
    /// </summary>
    private void Tap(Key key)
    {
        scene.Input.SetKey(key, true);
        scene.Step();
        scene.Input.SetKey(key, false);
        scene.Step();
    }
}
