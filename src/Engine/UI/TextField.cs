namespace ParkingGame.Engine;

/// <summary>The characters the interface's font draws: printable ASCII and the Latin letters of Latin-1 and Latin Extended-A.</summary>
public static class InterfaceFont
{
    /// <summary>The ranges of code points the font holds, first and last inclusive.</summary>
    public static readonly (int First, int Last)[] Ranges = { (32, 126), (160, 383) };

    /// <summary>True when <paramref name="c"/> can be typed into a text field: the font draws it and it is no invisible space or hyphen.</summary>
    public static bool CanType(char c)
    {
        if (c is '\u00A0' or '\u00AD') return false;
        foreach (var (first, last) in Ranges) if (c >= first && c <= last) return true;
        return false;
    }
}

/// <summary>
/// A line of text the player types: while it is being edited, the characters typed on the keyboard come through the
/// input state (only those the interface's font draws, up to <see cref="MaxLength"/>), Backspace takes the last one
/// away, Enter or Escape (a pad's back button) ends the editing; <see cref="LetterPicker"/> puts a picker of letters on the screen for a pad
/// or a pointer. It keeps the keys to itself while editing, so the screen's own key bindings rest.
/// </summary>
public sealed class TextField : Component
{
    private string _text = "";

    /// <summary>Most characters the text may hold.</summary>
    public int MaxLength { get; set; } = 40;
    /// <summary>The text; set from code as it stands (not cut to the cap).</summary>
    public string Text { get => _text; set => _text = value ?? ""; }
    public bool Editing { get; private set; }
    /// <summary>Called with the new text after each typed or erased character.</summary>
    public Action<string>? Changed { get; set; }
    /// <summary>Called when the editing starts or ends.</summary>
    public Action<bool>? EditingChanged { get; set; }
    /// <summary>Shown while editing (the letter picker), hidden otherwise; may be absent.</summary>
    public SceneObject? Picker { get; set; }

    public void Begin()
    {
        if (Editing) return;
        Editing = true;
        Input.KeyCapture = this;
        Picker?.SetActive(true);
        EditingChanged?.Invoke(true);
    }

    public void End()
    {
        if (!Editing) return;
        Editing = false;
        if (Input.KeyCapture == this) Input.KeyCapture = null;
        Picker?.SetActive(false);
        EditingChanged?.Invoke(false);
    }

    public void Toggle() { if (Editing) End(); else Begin(); }

    /// <summary>Adds <paramref name="c"/> at the end; false (nothing changes) for a character the font lacks or a full field.</summary>
    public bool Type(char c)
    {
        if (!InterfaceFont.CanType(c) || _text.Length >= MaxLength) return false;
        _text += c;
        Changed?.Invoke(_text);
        return true;
    }

    /// <summary>Takes the last character away; false when there is none.</summary>
    public bool Erase()
    {
        if (_text.Length == 0) return false;
        // A pair that stands for one character goes as one.
        _text = _text[..(_text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? ^2 : ^1)];
        Changed?.Invoke(_text);
        return true;
    }

    protected internal override void Update()
    {
        if (!Editing) return;
        var typed = Input.Typed;
        bool keyboard = typed.Length > 0 || Input.GetKeyDown(Key.Backspace);
        for (int i = 0; i < typed.Length; i++) Type(typed[i]);
        if (Input.GetKeyDown(Key.Backspace)) Erase();
        // A player typing on a keyboard needs no picker; while it shows, Enter presses its focused button.
        if (keyboard && Picker != null && Picker.ActiveSelf) Picker.SetActive(false);
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(InputButton.Cancel)) { Input.UseBack(); End(); }
        else if (Input.GetKeyDown(Key.Enter) && !(Picker != null && Picker.ActiveSelf)) End();
    }

    protected internal override void OnDisable() => End();
}

/// <summary>
/// An on-screen picker of letters for a <see cref="TextField"/>: a grid of the letters, digits and signs the font
/// draws (capitals or small letters, in turn), a space, an erase and a done button; a pad's cross moves over it and
/// its A button presses, like every other button. It is a modal screen of its own while shown.
/// </summary>
public static class LetterPicker
{
    // Ten a row; the small letters stand where their capitals do (Turkish dotted and dotless i among them).
    private static readonly string[] Capitals = { "ABCDEFGHIJ", "KLMNOPQRST", "UVWXYZÇĞİÖ", "ŞÜÄÉß01234", "56789-'.!&" };
    private static readonly string[] Smalls = { "abcdefghij", "klmnopqrst", "uvwxyzçğıö", "şüäéß01234", "56789-'.!&" };

    /// <summary>The picker's buttons: the letters (their captions change between capitals and small letters), and the four below them.</summary>
    public sealed class Parts
    {
        public SceneObject Root = null!;
        public List<Button> Letters = new();
        public Button Shift = null!, Space = null!, Erase = null!, Done = null!;
    }

    public const float Key = 46, Gap = 6;

    /// <summary>Builds the picker for <paramref name="field"/> under <paramref name="parent"/>, hidden until the field is edited.</summary>
    public static Parts Build(SceneObject parent, UiPlace place, TextField field, Color background)
    {
        var parts = new Parts { Root = UiBuilder.Panel(parent, "LetterPicker", place, background) };
        bool small = false;
        for (int row = 0; row < Capitals.Length; row++)
            for (int col = 0; col < Capitals[row].Length; col++)
            {
                int r = row, c = col;
                var b = UiBuilder.Button(parts.Root, "Letter" + row + "_" + col, Capitals[row][col].ToString(),
                    UiPlace.At(UiAnchor.TopLeft, Gap + col * (Key + Gap), -Gap - row * (Key + Gap), Key, Key),
                    () => field.Type((small ? Smalls : Capitals)[r][c]), fontSize: 22);
                parts.Letters.Add(b);
            }
        float y = -Gap - Capitals.Length * (Key + Gap), w = (10 * (Key + Gap) - Gap - 3 * Gap) / 4;
        Button Wide(string name, string caption, int at, Action click) =>
            UiBuilder.Button(parts.Root, name, caption, UiPlace.At(UiAnchor.TopLeft, Gap + at * (w + Gap), y, w, Key), click, fontSize: 18);
        parts.Shift = Wide("Shift", "abc", 0, () =>
        {
            small = !small;
            for (int i = 0; i < parts.Letters.Count; i++)
                SetCaption(parts.Letters[i], (small ? Smalls : Capitals)[i / 10][i % 10].ToString());
            SetCaption(parts.Shift, small ? "ABC" : "abc");
        });
        parts.Space = Wide("Space", "Space", 1, () => field.Type(' '));
        parts.Erase = Wide("Erase", "Erase", 2, () => field.Erase());
        parts.Done = Wide("Done", "Done", 3, field.End);
        parts.Root.AddComponent<UiScreen>(s => { s.FirstFocus = parts.Letters[0]; s.Back = field.End; });
        parts.Root.SetActive(false);
        field.Picker = parts.Root;
        return parts;
    }

    /// <summary>The picker's size for its ten columns and six rows.</summary>
    public static (float Width, float Height) Size => (10 * (Key + Gap) + Gap, 6 * (Key + Gap) + Gap);

    private static void SetCaption(Button b, string text)
    {
        if (b.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } l) l.Text = text;
    }
}
