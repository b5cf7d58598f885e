namespace RicketyRails.Engine;

/// <summary>
/// Which key and which pad button drive each of the game's actions. Pad buttons are named like
/// keys ("pad a", "pad start") and reach the game through the same key set. A slot taken by a
/// second action swaps with that action's old input, so no input ever does two jobs at once.
/// </summary>
public sealed class InputBindings
{
    public const string JUMP = "jump", BRAKE = "brake", PAUSE = "pause", BACK = "back";
    public const string PAD_PREFIX = "pad ";

    static readonly string[] ActionList = { JUMP, BRAKE, PAUSE, BACK };
    public static readonly IReadOnlyList<string> Actions = ActionList;

    /// <summary>Every pad input a backend may report; the sticks and the d-pad also move through menus.</summary>
    public static readonly IReadOnlyList<string> PadButtons = new[]
    {
        "pad a", "pad b", "pad x", "pad y", "pad lb", "pad rb", "pad lt", "pad rt", "pad start", "pad select",
        "pad up", "pad down", "pad left", "pad right", "pad l3", "pad r3",
    };

    static readonly Dictionary<string, (string key, string pad)> Defaults = new(StringComparer.Ordinal)
    {
        [JUMP] = ("return", "pad a"),
        [BRAKE] = ("space", "pad x"),
        [PAUSE] = ("escape", "pad start"),
        [BACK] = ("escape", "pad b"),
    };

    // The triggers jump and brake as well unless a player has given them another job.
    static readonly Dictionary<string, string> TriggerExtras = new(StringComparer.Ordinal) { [JUMP] = "pad rt", [BRAKE] = "pad lt" };

    readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _pads = new(StringComparer.Ordinal);

    public InputBindings() => ResetToDefaults();

    public static bool IsPad(string input) => input.StartsWith(PAD_PREFIX, StringComparison.Ordinal);

    public static string DefaultKey(string action) => Defaults[Check(action)].key;
    public static string DefaultPad(string action) => Defaults[Check(action)].pad;

    public string Key(string action) => _keys[Check(action)];
    public string Pad(string action) => _pads[Check(action)];

    public void ResetToDefaults()
    {
        foreach (var (action, (key, pad)) in Defaults)
        {
            _keys[action] = key;
            _pads[action] = pad;
        }
    }

    /// <summary>
    /// Puts <paramref name="input"/> in the key or pad slot of <paramref name="action"/>; any other
    /// action that held it takes over the action's old input.
    /// </summary>
    public void Bind(string action, string input)
    {
        Check(action);
        if (!IsValidInput(input)) throw new ArgumentException($"'{input}' is not a key or pad button name", nameof(input));
        var slots = IsPad(input) ? _pads : _keys;
        string old = slots[action];
        if (old == input) return;
        foreach (var other in ActionList)
            if (other != action && slots[other] == input) slots[other] = old;
        slots[action] = input;
    }

    /// <summary>A lower-case key name of printable characters, or one of <see cref="PadButtons"/>.</summary>
    public static bool IsValidInput(string? input)
    {
        if (string.IsNullOrEmpty(input) || input.Length > 24) return false;
        if (IsPad(input)) return PadButtons.Contains(input);
        foreach (char c in input)
            if (c < ' ' || c > '~' || char.IsUpper(c)) return false;
        return input.Trim().Length == input.Length;
    }

    public bool Held(InputState input, string action)
    {
        Check(action);
        return input.GetKey(_keys[action]) || input.GetKey(_pads[action]) || (Extra(action) is { } e && input.GetKey(e));
    }

    public bool Down(InputState input, string action)
    {
        Check(action);
        return input.GetKeyDown(_keys[action]) || input.GetKeyDown(_pads[action]) || (Extra(action) is { } e && input.GetKeyDown(e));
    }

    public bool Up(InputState input, string action)
    {
        Check(action);
        // Released only when nothing bound to it is still held.
        bool anyUp = input.GetKeyUp(_keys[action]) || input.GetKeyUp(_pads[action]) || (Extra(action) is { } e && input.GetKeyUp(e));
        return anyUp && !Held(input, action);
    }

    string? Extra(string action)
    {
        if (!TriggerExtras.TryGetValue(action, out var trigger)) return null;
        // Read every frame: a loop over the array allocates nothing.
        foreach (var other in ActionList)
            if (_pads[other] == trigger && other != action) return null;
        return trigger;
    }

    /// <summary>How prompts name an input: "Return", "Space", "A button".</summary>
    public static string DisplayName(string input)
    {
        if (IsPad(input))
        {
            string b = input[PAD_PREFIX.Length..];
            return b switch
            {
                "up" or "down" or "left" or "right" => "Pad " + b,
                "start" or "select" => char.ToUpperInvariant(b[0]) + b[1..],
                _ => b.ToUpperInvariant() + " button",
            };
        }
        if (input.Length == 1) return input.ToUpperInvariant();
        return string.Join(' ', input.Split(' ').Select(w => w.Length == 0 ? w : char.ToUpperInvariant(w[0]) + w[1..]));
    }

    static string Check(string action)
    {
        if (!Defaults.ContainsKey(action)) throw new ArgumentException($"unknown action '{action}' (jump, brake, pause, back)", nameof(action));
        return action;
    }
}
