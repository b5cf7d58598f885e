/*
 * Drives the open options panel from three sides: button clicks, sent to handlers by name, arrow
 * or pad steps that move Focus, and a waiting state that takes the next press as a binding. Update
 * reads input on each frame and either serves that wait or moves and presses, calling the same
 * handlers the buttons use. Handlers write to the shared GameOptions first and then call Refresh,
 * which redraws the texts from the stored state. OptionsScreen must fill the text lists before the
 * first Refresh, in the same row order as the constants here.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The options panel's behaviour: its buttons, keyboard and pad navigation, and waiting for a press to bind.</summary>
public sealed class OptionsControl : Component
{
    public const int VOLUME_STEP = 10;
    /// <summary>
    /// Row numbers double as Focus values and as indexes into the values list, so they must agree
    /// with the order of Rows in OptionsScreen and of the array built in Refresh.
    /// </summary>
    const int OPTION_ROWS = 8, MUSIC = 0, SOUND = 1, FULL = 2, QUALITY = 3, SHAKE = 4, FLASHES = 5, GHOST = 6, TIMER = 7;

    public List<Text> rowLabels = new();
    public List<Text> values = new();
    public List<Text> keyTexts = new();
    public List<Text> padTexts = new();
    public Text? hint;

    /// <summary>Keyboard or pad focus: the option rows, then each action's key and pad, then Done.</summary>
    public int Focus { get; private set; }
    /// <summary>The action waiting for a key or pad button, or null.</summary>
    public string? Listening { get; private set; }
    bool _armed;

    /// <summary>
    /// With four actions this is 8 + 4 * 2 + 1 = 17: Focus 0 to 7 are option rows, 8 to 15 key and
    /// pad pairs, 16 is Done.
    /// </summary>
    static int FocusCount => OPTION_ROWS + InputBindings.Actions.Count * 2 + 1;
    static GameOptions Options => GameOptions.Current;

    /// <summary>
    /// Builds the name of a handler below, so "jump" gives "BindJumpKey"; an added action needs
    /// methods named to match. An empty action throws.
    /// </summary>
    public static string KeyHandler(string action) => "Bind" + char.ToUpperInvariant(action[0]) + action[1..] + "Key";
    public static string PadHandler(string action) => "Bind" + char.ToUpperInvariant(action[0]) + action[1..] + "Pad";

    public void MusicDown() { Options.SetMusicVolume(Options.MusicVolume - VOLUME_STEP); Refresh(); }
    public void MusicUp() { Options.SetMusicVolume(Options.MusicVolume + VOLUME_STEP); Refresh(); }
    public void SoundDown() { Options.SetSoundVolume(Options.SoundVolume - VOLUME_STEP); Refresh(); }
    public void SoundUp() { Options.SetSoundVolume(Options.SoundVolume + VOLUME_STEP); Refresh(); }
    /// <summary>
    /// Flips the window's real state rather than a stored option, since the window can change
    /// without this panel.
    /// </summary>
    public void ToggleFullScreen() { Options.SetFullScreen(!Screen.fullScreen); Refresh(); }
    /// <summary>
    /// A level other than FAST goes to FAST, so only two levels can be reached from here.
    /// </summary>
    public void ToggleQuality() { Options.SetQuality(QualitySettings.GetQualityLevel() == QualitySettings.FAST ? QualitySettings.FANTASTIC : QualitySettings.FAST); Refresh(); }
    public void ToggleShake() { Options.SetReducedShake(!Options.ReducedShake); Refresh(); }
    public void ToggleFlashes() { Options.SetReducedFlashes(!Options.ReducedFlashes); Refresh(); }
    public void ToggleGhost() { Options.SetGhost(!Options.Ghost); Refresh(); }
    public void ToggleRunTimer() { Options.SetRunTimer(!Options.RunTimer); Refresh(); }

    // Either button of a row waits for a press; a key lands in the key slot, a pad button in the pad slot.
    public void BindJumpKey() => Listen(InputBindings.JUMP);
    public void BindJumpPad() => Listen(InputBindings.JUMP);
    public void BindBrakeKey() => Listen(InputBindings.BRAKE);
    public void BindBrakePad() => Listen(InputBindings.BRAKE);
    public void BindPauseKey() => Listen(InputBindings.PAUSE);
    public void BindPausePad() => Listen(InputBindings.PAUSE);
    public void BindBackKey() => Listen(InputBindings.BACK);
    public void BindBackPad() => Listen(InputBindings.BACK);

    /// <summary>
    /// A second call while one action waits replaces it and starts the wait again.
    /// </summary>
    public void Listen(string action)
    {
        Listening = action;
        // The press that chose the button must not bind itself.
        _armed = false;
        Refresh();
    }

    public void Close()
    {
        // Reported before the destruction, so the panel counts as closed in this frame. The repeat
        // from OnDestroy is ignored, because the tracker no longer holds this panel.
        OptionsScreen.Closed(this);
        Destroy(gameObject);
    }

    protected override void OnDestroy() => OptionsScreen.Closed(this);

    protected override void Update()
    {
        var input = GameHost.Require().Input;
        if (Listening is { } action)
        {
            // The first Update after Listen only arms the wait; presses seen in that frame are
            // dropped.
            if (!_armed) { _armed = true; return; }
            foreach (var k in input.KeysDown)
            {
                if (!InputBindings.IsValidInput(k)) continue;
                Options.Bind(action, k);
                Listening = null;
                Refresh();
                return;
            }
            // Nothing below runs during the wait, so the back press cannot close the panel and
            // arrows cannot move Focus.
            return;
        }
        if (Input.BackPressed) { Close(); return; }
        int dy = input.MenuStepY, dx = input.MenuStepX;
        // A positive step moves up the list. Adding FocusCount keeps the remainder from going
        // negative: from 0, (0 - 1 + 17) % 17 = 16, so up from the first row lands on Done.
        if (dy != 0) { Focus = (Focus - dy + FocusCount) % FocusCount; Refresh(); }
        if (dx != 0) Adjust(dx);
        if (input.MenuConfirm) Press();
    }

    void Adjust(int dx)
    {
        switch (Focus)
        {
            case MUSIC: if (dx > 0) MusicUp(); else MusicDown(); break;
            case SOUND: if (dx > 0) SoundUp(); else SoundDown(); break;
            // Two-state rows flip whichever way the player steps.
            case < OPTION_ROWS: Press(); break;
            // The lowest bit tells key from pad: Focus 10 is offset 2, 2 ^ 1 = 3, giving 11, and
            // the same step leads back.
            case < OPTION_ROWS + 8: Focus = OPTION_ROWS + ((Focus - OPTION_ROWS) ^ 1); Refresh(); break; // key <-> pad
        }
    }

    void Press()
    {
        switch (Focus)
        {
            // Confirming on a volume row only raises it; lowering takes a left step or the minus
            // button.
            case MUSIC: MusicUp(); break;
            case SOUND: SoundUp(); break;
            case FULL: ToggleFullScreen(); break;
            case QUALITY: ToggleQuality(); break;
            case SHAKE: ToggleShake(); break;
            case FLASHES: ToggleFlashes(); break;
            case GHOST: ToggleGhost(); break;
            case TIMER: ToggleRunTimer(); break;
            default:
                int b = Focus - OPTION_ROWS;
                // Halving drops the key or pad half: Focus 13 gives b = 5 and action 2. The one
                // position past the pairs is Done.
                if (b < InputBindings.Actions.Count * 2) Listen(InputBindings.Actions[b / 2]);
                else Close();
                break;
        }
    }

    /// <summary>Shows every value as it now stands (the window's full screen may have changed by F11).</summary>
    public void Refresh()
    {
        var o = Options;
        o.Follow(Screen.fullScreen);
        string[] shown =
        {
            o.MusicVolume + "%", o.SoundVolume + "%", OnOff(Screen.fullScreen),
            QualitySettings.names[QualitySettings.GetQualityLevel()], OnOff(o.ReducedShake), OnOff(o.ReducedFlashes),
            OnOff(o.Ghost), OnOff(o.RunTimer),
        };
        for (int i = 0; i < values.Count && i < shown.Length; i++) SetText(values[i], shown[i]);
        var bindings = Input.Bindings;
        for (int i = 0; i < keyTexts.Count; i++)
        {
            string action = InputBindings.Actions[i];
            // Listening names only the action, so its key and pad texts both show dots.
            bool waiting = Listening == action;
            SetText(keyTexts[i], Marked(waiting ? "..." : InputBindings.DisplayName(bindings.Key(action)), Focus == OPTION_ROWS + i * 2));
            SetText(padTexts[i], Marked(waiting ? "..." : InputBindings.DisplayName(bindings.Pad(action)), Focus == OPTION_ROWS + i * 2 + 1));
        }
        for (int i = 0; i < rowLabels.Count; i++)
        {
            bool focused = i < OPTION_ROWS ? Focus == i : (Focus - OPTION_ROWS) / 2 == i - OPTION_ROWS;
            rowLabels[i].color = focused ? UiKit.Danger : UiKit.Ink;
        }
        if (hint is not null)
            SetText(hint, Listening is { } a
                ? $"Press a key or pad button for {a}"
                : "Arrows or pad: choose and change; Return or A: press; " + InputBindings.DisplayName(bindings.Key(InputBindings.BACK)) + ": close");
    }

    static string Marked(string s, bool focused) => focused ? "> " + s + " <" : s;
    static string OnOff(bool on) => on ? "On" : "Off";

    // Labels carry outline copies behind the main text: keep them all in step.
    static void SetText(Text t, string s)
    {
        var holder = t.transform.parent;
        if (holder is null) { t.text = s; return; }
        // Overwrites the texts under the parent, inactive ones included, so a label must not share
        // its parent with unrelated text.
        foreach (var c in holder.GetComponentsInChildren<Text>(true)) c.text = s;
    }
}
