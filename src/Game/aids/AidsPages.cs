using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Menus;
using ParkingGame.Preferences;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Aids;

/// <summary>
/// The driving aids' page of the settings screen: a switch for every aid, the gamepad's dead zone, the
/// driving screen's text size and the connected gamepad's name; and under it the keys page. Both open over the settings screen from its
/// "Driving aids" button and go back to it.
/// </summary>
public static class AidsPages
{
    public const string ButtonCaption = "Driving aids";
    public const string KeysCaption = "Change keys";
    public const string ResetCaption = "Reset keys";
    /// <summary>Closes a page back to the screen under it (the screen's own button says Back or Close).</summary>
    public const string DoneCaption = "Done";
    private static readonly TextKey AidsTitle = new("ui.Driving aids", ButtonCaption);
    private static readonly TextKey KeysText = new("ui.Change keys", KeysCaption);
    private static readonly TextKey ResetText = new("ui.Reset keys", ResetCaption);
    private static readonly TextKey DoneText = new("ui.Done", DoneCaption);
    private static readonly TextKey DeadZoneText = new("ui.Gamepad dead zone", "Gamepad dead zone");
    private static readonly TextKey TextSizeText = new("ui.Driving screen text", "Driving screen text");
    private static readonly TextKey KeysTitle = new("ui.Keys", "Keys");
    private static readonly TextKey KeysHelp = new("ui.Click a key, then press the new one (Esc keeps the old)", "Click a key, then press the new one (Esc keeps the old)");
    /// <summary>A key's button while it waits for the new key.</summary>
    public static readonly TextKey Waiting = new("ui.Press a key", "Press a key");

    /// <summary>Adds the "Driving aids" button to a settings screen and the pages it opens.</summary>
    public static SceneObject AddTo(SceneObject settingsScreen, UiPlace buttonPlace, float freeBottom)
    {
        var open = UiBuilder.Button(settingsScreen, "DrivingAidsButton", ButtonCaption, buttonPlace, null, Palette.Accent, 18).Translated(AidsTitle);
        var page = UiBuilder.Panel(settingsScreen, "DrivingAids", UiPlace.Fill(), UiStyle.DialogPanel);
        MenuUi.Title(page, AidsTitle);
        var choices = page.AddComponent<AidToggles>();
        const float colWidth = 270, rowHeight = 38, top = -76, step = 40;
        for (int i = 0; i < (int)Aid.Count; i++)
        {
            var aid = (Aid)i;
            int col = i % 2, row = i / 2;
            var toggle = UiBuilder.Toggle(page, "Aid" + aid, AidSettings.Captions[i],
                UiPlace.At(UiAnchor.TopLeft, 24 + col * (colWidth + 14), top - row * step, colWidth, rowHeight), fontSize: 18).Translated(AidSettings.CaptionKey(aid));
            toggle.ValueChanged += on => GameSettings.Of(aid).Write(toggle.Prefs, on);
            choices.toggles[i] = toggle;
        }
        // The connected gamepad's name takes the cell after the last switch.
        int padCell = (int)Aid.Count;
        var pad = UiBuilder.Label(page, "Gamepad", "", UiPlace.At(UiAnchor.TopLeft, 24 + padCell % 2 * (colWidth + 14), top - padCell / 2 * step, colWidth,
            rowHeight), 18, UiStyle.SubtleText, TextAlign.Left).FilledByCode();
        page.AddComponent<GamepadStatus>(g => g.Value = pad);
        float y = top - (padCell + 2) / 2 * step - 6;
        choices.deadZone = Stepper(page, "DeadZone", DeadZoneText, y, choices.LowerDeadZone, choices.RaiseDeadZone);
        choices.textSize = Stepper(page, "TextSize", TextSizeText, y - 48, choices.SmallerText, choices.LargerText);

        // The screen's own close button keeps the strip along the bottom; the page's buttons sit above it.
        float buttons = freeBottom + 4;
        var keysButton = UiBuilder.Button(page, "Keys", KeysCaption, UiPlace.At(UiAnchor.Bottom, -110, buttons, 200, 46), null, fontSize: 22).Translated(KeysText);
        UiBuilder.Button(page, "Done", DoneCaption, UiPlace.At(UiAnchor.Bottom, 110, buttons, 200, 46), () => page.SetActive(false), UiStyle.ButtonQuiet, 22).Translated(DoneText);
        page.AddComponent<UiScreen>(s => s.Back = () => page.SetActive(false));
        var keys = KeysPage(page, buttons);
        keysButton.AddListener(() => keys.SetActive(true));
        page.SetActive(false);
        open.AddListener(() => page.SetActive(true));
        return page;
    }

    private static Label Stepper(SceneObject page, string name, TextKey caption, float y, Action lower, Action raise)
    {
        UiBuilder.Label(page, name + "Caption", caption.English, UiPlace.At(UiAnchor.TopLeft, 24, y, 280, 44), 20, UiStyle.SubtleText, TextAlign.Left).Translated(caption);
        UiBuilder.Button(page, name + "Lower", "-", UiPlace.At(UiAnchor.TopRight, -200, y, 48, 44), lower, fontSize: 28).Sign();
        var value = UiBuilder.Label(page, name + "Value", "", UiPlace.At(UiAnchor.TopRight, -84, y, 108, 44), 20).FilledByCode();
        UiBuilder.Button(page, name + "Raise", "+", UiPlace.At(UiAnchor.TopRight, -24, y, 48, 44), raise, fontSize: 28).Sign();
        return value;
    }

    private static SceneObject KeysPage(SceneObject parent, float buttons)
    {
        var page = UiBuilder.Panel(parent, "KeysPage", UiPlace.Fill(), UiStyle.DialogPanel);
        MenuUi.Title(page, KeysTitle, KeysHelp);
        var remap = page.AddComponent<KeyRemapScreen>();
        // Eleven rows in the room the page has above its buttons: car and walking keys together.
        const float top = -94, step = 30;
        for (int i = 0; i < (int)DriveAction.Count; i++)
        {
            float y = top - i * step;
            if (i % 2 == 1) UiBuilder.Panel(page, "Stripe" + i, UiPlace.At(UiAnchor.TopLeft, 14, y + 2, 572, step), Palette.PanelLight, 6);
            UiBuilder.Label(page, "Action" + i, DriveKeys.Captions[i].English, UiPlace.At(UiAnchor.TopLeft, 28, y, 250, step - 2), 18, UiStyle.Text, TextAlign.Left).Translated(DriveKeys.Captions[i]);
            for (int slot = 0; slot < 2; slot++)
            {
                var action = (DriveAction)i;
                int s = slot;
                var b = UiBuilder.Button(page, "Key" + i + "_" + slot, "", UiPlace.At(UiAnchor.TopRight, -24 - (1 - slot) * 150, y, 140, step - 3),
                    () => remap.Listen(action, s), slot == 0 ? UiStyle.Button : Palette.Pedal, 16).FilledByCode();
                remap.buttons[i * 2 + slot] = b;
            }
        }
        UiBuilder.Button(page, "Reset", ResetCaption, UiPlace.At(UiAnchor.Bottom, -110, buttons, 200, 46), remap.ResetKeys, UiStyle.ButtonDanger, 22).Translated(ResetText);
        UiBuilder.Button(page, "Done", DoneCaption, UiPlace.At(UiAnchor.Bottom, 110, buttons, 200, 46), () => page.SetActive(false), UiStyle.ButtonQuiet, 22).Translated(DoneText);
        page.AddComponent<UiScreen>(s => s.Back = () => page.SetActive(false));
        page.SetActive(false);
        return page;
    }
}

/// <summary>The aids page's switches and steppers: they show the stored choices when the page opens and store each change.</summary>
public sealed class AidToggles : Component
{
    public readonly Toggle?[] toggles = new Toggle?[(int)Aid.Count];
    public Label? deadZone, textSize;

    protected override void OnEnable() => Show();

    private void Show()
    {
        for (int i = 0; i < toggles.Length; i++) toggles[i]?.SetIsOnWithoutNotify(GameSettings.Of((Aid)i).Read(Prefs));
        if (deadZone != null) deadZone.Text = Translate.Percent(Scene, (int)MathF.Round(GameSettings.PadDeadZone.Read(Prefs) * 100));
        if (textSize != null) textSize.Text = Translate.Percent(Scene, (int)MathF.Round(GameSettings.TextSize.Read(Prefs) * 100));
    }

    public void LowerDeadZone() { GameSettings.PadDeadZone.Write(Prefs, GameSettings.PadDeadZone.Read(Prefs) - 0.05f); Show(); }
    public void RaiseDeadZone() { GameSettings.PadDeadZone.Write(Prefs, GameSettings.PadDeadZone.Read(Prefs) + 0.05f); Show(); }
    public void SmallerText() { GameSettings.TextSize.Write(Prefs, GameSettings.TextSize.Read(Prefs) - 0.1f); Show(); }
    public void LargerText() { GameSettings.TextSize.Write(Prefs, GameSettings.TextSize.Read(Prefs) + 0.1f); Show(); }
}

/// <summary>
/// The keys page: each action's two keys as buttons; a pressed one waits for the next key (Esc keeps the old
/// one) and binds it, taking it from any action that had it. Reset brings the game's own keys back.
/// </summary>
public sealed class KeyRemapScreen : Component
{
    public readonly Button?[] buttons = new Button?[(int)DriveAction.Count * 2];

    private DriveAction _action = DriveAction.Count;
    private string _waiting = AidsPages.Waiting.English;
    private int _slot;
    private long _listenFrom;
    private bool _release;

    public bool Listening => _action != DriveAction.Count;

    protected override void Start() => _waiting = Translate.Text(Scene, AidsPages.Waiting);

    protected override void OnEnable() { _action = DriveAction.Count; Show(); }

    public void Listen(DriveAction action, int slot)
    {
        Input.KeyCapture = this;
        _release = false;
        _action = action;
        _slot = slot;
        // The key or click that pressed the button is not the new key.
        _listenFrom = Time.FrameCount + 1;
        Show();
    }

    public void ResetKeys() { Stop(); DriveKeys.Reset(World); Show(); }

    protected override void OnDisable()
    {
        _action = DriveAction.Count;
        if (ReferenceEquals(Input.KeyCapture, this)) Input.KeyCapture = null;
    }

    protected override void Update()
    {
        var input = Input;
        // The keys go back to the game a frame after the one that ended the wait, so the key that ended it
        // (Escape above all) does nothing else on its way down.
        if (_release) { _release = false; if (ReferenceEquals(input.KeyCapture, this)) input.KeyCapture = null; }
        if (!Listening || Time.FrameCount < _listenFrom) return;
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(InputButton.Cancel)) { Stop(); Show(); return; }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            DriveKeys.Assign(World, _action, _slot, k);
            Stop();
            Show();
            return;
        }
    }

    private void Stop()
    {
        _action = DriveAction.Count;
        _release = true;
    }

    private void Show()
    {
        for (int i = 0; i < (int)DriveAction.Count; i++)
        {
            var (p, s) = GameSettings.Of((DriveAction)i).Read(Prefs);
            for (int slot = 0; slot < 2; slot++)
            {
                var b = buttons[i * 2 + slot];
                if (b == null) continue;
                var label = b.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
                if (label == null) continue;
                bool waiting = Listening && (int)_action == i && _slot == slot;
                label.Text = waiting ? _waiting : DriveKeys.KeyName(Scene, slot == 0 ? p : s);
            }
        }
    }
}

/// <summary>Shows the name of the gamepad in use, or that none is connected; follows a pad connecting or going away.</summary>
public sealed class GamepadStatus : Component
{
    private static readonly TextKey Caption = new("aids.gamepad", "Gamepad"), None = new("aids.gamepad.none", "None connected");

    public Label? Value;
    private string? _shown;

    protected override void Update()
    {
        string name = Input.GamepadName;
        if (Value == null || ReferenceEquals(name, _shown)) return;
        _shown = name;
        Value.Text = Translate.Text(Scene, Caption) + ": " + (name.Length > 0 ? name : Translate.Text(Scene, None));
    }
}
