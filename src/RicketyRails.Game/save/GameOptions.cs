using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The player's options: volumes, full screen, quality, reduced shake and flashes, and the bindings
/// of jump, brake, pause and back. Each lives under its own key of the preference store (quality
/// under the game's "Quality"); a stored value out of range or of the wrong kind is logged by its
/// key and read as its default. Every change is applied at once and saved.
/// </summary>
public sealed class GameOptions
{
    public const string MUSIC_VOLUME = "OptionsMusicVolume";
    public const string SOUND_VOLUME = "OptionsSoundVolume";
    public const string FULL_SCREEN = "OptionsFullScreen";
    public const string REDUCED_SHAKE = "OptionsReducedShake";
    public const string REDUCED_FLASHES = "OptionsReducedFlashes";
    public const string GHOST = "OptionsGhost";
    public const string RUN_TIMER = "OptionsRunTimer";
    public const string BINDING_PREFIX = "OptionsBind";

    public const int MAX_VOLUME = 100;
    public const int DEFAULT_MUSIC_VOLUME = 100;
    public const int DEFAULT_SOUND_VOLUME = 100;

    /// <summary>How much of a shake or a flash is left when the player asked for less.</summary>
    public const float REDUCED_SHAKE_SCALE = 0.25f, REDUCED_FLASH_SCALE = 0.5f;

    public int MusicVolume { get; private set; } = DEFAULT_MUSIC_VOLUME;
    public int SoundVolume { get; private set; } = DEFAULT_SOUND_VOLUME;
    public bool FullScreen { get; private set; }
    public int Quality { get; private set; } = QualitySettings.FANTASTIC;
    public bool ReducedShake { get; private set; }
    public bool ReducedFlashes { get; private set; }
    /// <summary>The best run's ghost rides beside the cart (on unless turned off).</summary>
    public bool Ghost { get; private set; } = true;
    /// <summary>The HUD shows the run's time.</summary>
    public bool RunTimer { get; private set; }

    /// <summary>
    /// The running host's options, read from the store on first use. The volumes and bindings are
    /// applied then; the quality and window size are the program's to set at start (a command
    /// line may override them), so only a stored full screen is carried over.
    /// </summary>
    public static GameOptions Current => GameHost.Require().Singleton(static () =>
    {
        var o = Load();
        o.ApplySound();
        if (o.FullScreen) Screen.fullScreen = true;
        o.Quality = QualitySettings.GetQualityLevel();
        return o;
    });

    /// <summary>Scale for the strength of shakes: 1, or less with reduced camera shake.</summary>
    public float ShakeScale => ReducedShake ? REDUCED_SHAKE_SCALE : 1f;
    /// <summary>Scale for the size of flashes: 1, or less with reduced flashes.</summary>
    public float FlashScale => ReducedFlashes ? REDUCED_FLASH_SCALE : 1f;

    public static string KeyOf(string action) => BINDING_PREFIX + char.ToUpperInvariant(action[0]) + action[1..] + "Key";
    public static string PadOf(string action) => BINDING_PREFIX + char.ToUpperInvariant(action[0]) + action[1..] + "Pad";

    /// <summary>Reads every option, falling back (and logging) where a stored value is unusable.</summary>
    public static GameOptions Load()
    {
        var o = new GameOptions
        {
            MusicVolume = ReadInt(MUSIC_VOLUME, 0, MAX_VOLUME, DEFAULT_MUSIC_VOLUME),
            SoundVolume = ReadInt(SOUND_VOLUME, 0, MAX_VOLUME, DEFAULT_SOUND_VOLUME),
            FullScreen = ReadInt(FULL_SCREEN, 0, 1, 0) == 1,
            Quality = ReadInt(SaveLoad.QUALITY, QualitySettings.FAST, QualitySettings.FANTASTIC, QualitySettings.FANTASTIC),
            ReducedShake = ReadInt(REDUCED_SHAKE, 0, 1, 0) == 1,
            ReducedFlashes = ReadInt(REDUCED_FLASHES, 0, 1, 0) == 1,
            Ghost = ReadInt(GHOST, 0, 1, 1) == 1,
            RunTimer = ReadInt(RUN_TIMER, 0, 1, 0) == 1,
        };
        var bindings = Input.Bindings;
        bindings.ResetToDefaults();
        foreach (var action in InputBindings.Actions)
        {
            if (ReadBinding(KeyOf(action), pad: false) is { } key) bindings.Bind(action, key);
            if (ReadBinding(PadOf(action), pad: true) is { } pad) bindings.Bind(action, pad);
        }
        return o;
    }

    /// <summary>Pushes every option to the host: volumes, window, quality.</summary>
    public void Apply()
    {
        ApplySound();
        Screen.fullScreen = FullScreen;
        QualitySettings.SetQualityLevel(Quality);
    }

    void ApplySound()
    {
        var audio = GameHost.Require().Audio;
        audio.Music.volume = MusicVolume / (float)MAX_VOLUME;
        audio.effectsVolume = SoundVolume / (float)MAX_VOLUME;
    }

    public void SetMusicVolume(int v) => Change(() => MusicVolume = Math.Clamp(v, 0, MAX_VOLUME), MUSIC_VOLUME, () => MusicVolume);
    public void SetSoundVolume(int v) => Change(() => SoundVolume = Math.Clamp(v, 0, MAX_VOLUME), SOUND_VOLUME, () => SoundVolume);
    public void SetFullScreen(bool on) => Change(() => FullScreen = on, FULL_SCREEN, () => FullScreen ? 1 : 0);
    public void SetQuality(int q) => Change(() => Quality = Math.Clamp(q, QualitySettings.FAST, QualitySettings.FANTASTIC), SaveLoad.QUALITY, () => Quality);
    public void SetReducedShake(bool on) => Change(() => ReducedShake = on, REDUCED_SHAKE, () => ReducedShake ? 1 : 0);
    public void SetReducedFlashes(bool on) => Change(() => ReducedFlashes = on, REDUCED_FLASHES, () => ReducedFlashes ? 1 : 0);
    public void SetGhost(bool on) => Change(() => Ghost = on, GHOST, () => Ghost ? 1 : 0);
    public void SetRunTimer(bool on) => Change(() => RunTimer = on, RUN_TIMER, () => RunTimer ? 1 : 0);

    /// <summary>Binds <paramref name="input"/> (a key or pad button) to an action, swapping with its old holder, and saves every binding.</summary>
    public void Bind(string action, string input)
    {
        var bindings = Input.Bindings;
        bindings.Bind(action, input);
        SaveGuarded(() =>
        {
            // A swap changes another action too: write them all.
            foreach (var a in InputBindings.Actions)
            {
                Prefs.SetString(KeyOf(a), bindings.Key(a));
                Prefs.SetString(PadOf(a), bindings.Pad(a));
            }
        });
    }

    /// <summary>The fullscreen flag as the window now has it (F11 toggles it outside the options), kept in step.</summary>
    public void Follow(bool fullScreen)
    {
        if (fullScreen != FullScreen) SetFullScreen(fullScreen);
    }

    void Change(Action set, string key, Func<int> stored)
    {
        set();
        Apply();
        SaveGuarded(() => Prefs.SetInt(key, stored()));
    }

    static void SaveGuarded(Action write)
    {
        try
        {
            write();
            Prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The store keeps the value and writes it with the next save that reaches the disk.
            Log.Error($"Options - unable to save - {e.Message}");
        }
    }

    static int ReadInt(string key, int min, int max, int fallback)
    {
        if (!Prefs.HasKey(key)) return fallback;
        if (Prefs.GetString(key) is { } text)
        {
            Log.Warning($"Options - '{key}' holds the text '{Clip(text)}' instead of a number; using {fallback}");
            return fallback;
        }
        int v = Prefs.GetInt(key, fallback);
        if (v < min || v > max)
        {
            Log.Warning($"Options - '{key}' is {v}, outside {min}..{max}; using {fallback}");
            return fallback;
        }
        return v;
    }

    static string? ReadBinding(string key, bool pad)
    {
        if (!Prefs.HasKey(key)) return null;
        string? text = Prefs.GetString(key);
        if (text is null)
        {
            Log.Warning($"Options - '{key}' holds a number instead of a key name; using the default");
            return null;
        }
        if (!InputBindings.IsValidInput(text) || InputBindings.IsPad(text) != pad)
        {
            Log.Warning($"Options - '{key}' holds '{Clip(text)}', not a {(pad ? "pad button" : "key")} name; using the default");
            return null;
        }
        return text;
    }

    static string Clip(string s) => s.Length <= 32 ? s : s[..32] + "...";
}
