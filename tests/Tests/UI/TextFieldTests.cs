/*
 * Runs scripted steps against a text field joined to an on-screen letter picker, and checks the
 * text, whether editing goes on, whether the picker is shown and who owns the keys. Each case
 * lists its steps as short strings, which Field.Do turns into frames of keyboard or pointer input.
 * The field is already being edited when the first step runs.
 */
using ParkingGame.Engine;

namespace ParkingGame.Tests.UI;

public class TextFieldTests
{
    private sealed class Field : IDisposable
    {
        public readonly UiFixture F;
        /// <summary>
        /// Text and Picker are filled in by the canvas callback while the fixture is constructed,
        /// so both are set before Begin is called.
        /// </summary>
        public TextField Text = null!;
        public LetterPicker.Parts Picker = null!;
        public Field(int cap)
        {
            F = new UiFixture(canvas =>
            {
                Text = canvas.AddComponent<TextField>(f => f.MaxLength = cap);
                var (w, h) = LetterPicker.Size;
                Picker = LetterPicker.Build(canvas, UiPlace.Center(0, 0, w, h), Text, UiStyle.DialogPanel);
            });
            Text.Begin();
            F.Frame(_ => { });
        }
        public void Dispose() => F.Dispose();

        // "type:TEXT" types it on the keyboard in one frame, "key:NAME" taps a key, "press:CAPTION" presses the
        // picker's button of that caption as a pointer would.
        public void Do(string step)
        {
            // Only the first colon splits the step, and it must be there even when nothing
            // follows, as in "space:".
            int colon = step.IndexOf(':');
            string what = step[..colon], arg = step[(colon + 1)..];
            switch (what)
            {
                // Characters go in one UTF-16 unit at a time, so the emoji arrives as two
                // surrogate halves and both must be left out.
                case "type": F.Frame(i => { foreach (char c in arg) i.AddTyped(c); }); F.Frame(_ => { }); break;
                case "key": F.Key(Enum.Parse<Key>(arg)); break;
                // The key and its character arrive in the same frame, as from a real keyboard.
                // Were the key to press the focused letter, the text would gain an A.
                case "space": F.Frame(i => { i.SetKey(Key.Space, true); i.AddTyped(' '); }); F.Frame(i => i.SetKey(Key.Space, false)); break;
                case "press":
                    // Captions are read when the step runs, so "ı" is found only while a button
                    // bears it, here after "abc" is pressed. An unknown caption throws.
                    var b = Picker.Letters.Append(Picker.Shift).Append(Picker.Space).Append(Picker.Erase).Append(Picker.Done).First(x => x.Caption == arg);
                    F.Click(UiFixture.CenterOf(b));
                    break;
            }
        }
    }

    /// <summary>
    /// Enter depends on what came before: after typing it ends the edit, but after Right it picks
    /// the focused letter. In the pad case Right and Enter give A, then Down and Enter give K.
    /// Typing hides the picker, while picking leaves it open until Done.
    /// </summary>
    public static TheoryData<string, int, string[], string, bool, bool> Cases => new()
    {
        // case, cap, steps, text, still editing, picker shown
        { "typed letters come in, the keyboard's layout's own among them", 40, ["type:Köprü İş 2"], "Köprü İş 2", true, false },
        { "characters the font can't draw are left out", 40, ["type:a中b😀c\u00A0d"], "abcd", true, false },
        { "the text stops at its cap", 5, ["type:abcdefg"], "abcde", true, false },
        { "Backspace takes the last character away", 40, ["type:abc", "key:Backspace"], "ab", true, false },
        { "Backspace on nothing leaves nothing", 40, ["key:Backspace"], "", true, false },
        { "Enter ends the typing", 40, ["type:ab", "key:Enter"], "ab", false, false },
        { "Escape ends the typing", 40, ["type:ab", "key:Escape"], "ab", false, false },
        { "the pad's cross and A pick letters", 40, ["key:Right", "key:Enter", "key:Down", "key:Enter"], "AK", true, true },
        { "a pointer picks letters, small ones after abc", 40, ["press:Ö", "press:abc", "press:ı", "press:Space", "press:ş"], "Öı ş", true, true },
        { "the picker's erase and done", 40, ["press:A", "press:B", "press:Erase", "press:Done"], "A", false, false },
        { "the picker keeps the cap", 2, ["press:A", "press:B", "press:C"], "AB", true, true },
        { "Space on the keyboard is a space, not a press of the focused letter", 40, ["key:Right", "space:"], " ", true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_field_takes_what_the_player_types_or_picks(string @case, int cap, string[] steps, string text, bool editing, bool picker)
    {
        using var f = new Field(cap);
        // Checked before any step, so a picker found hidden at the end was closed by the steps.
        Assert.True(f.Picker.Root.ActiveSelf, @case);
        foreach (var step in steps) f.Do(step);
        Assert.Equal(text, f.Text.Text);
        Assert.Equal(editing, f.Text.Editing);
        Assert.Equal(picker, f.Picker.Root.ActiveSelf);
        // The keys are the field's while it is edited, and free again after.
        Assert.Equal(!editing, f.F.Host.Input.KeysFree);
    }
}
