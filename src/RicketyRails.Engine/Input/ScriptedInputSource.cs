using System.Globalization;
using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Input from a script, one event per line, applied at the start of the given frame (frames count
/// from 1). Pointer positions are pixels from the bottom-left corner. '#' starts a comment.
/// <code>
/// 10 down 900 300     # the pointer (touch 0) goes down and stays down
/// 14 move 920 310
/// 20 up
/// 30 tap 900 300      # down on frame 30, up on frame 31
/// 35 click 900 300    # down and up again inside frame 35 (a very quick click)
/// 40 key return       # held until keyup
/// 55 keyup return
/// 60 press space      # a key tapped inside one frame
/// 70 padplug           # a game pad is plugged in (padunplug pulls it out)
/// 75 pad a             # a pad button held until padup (padpress: inside one frame)
/// 80 padup a
/// 90 blur              # the window loses the focus (focus gives it back)
/// </code>
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    public readonly record struct Event(int Frame, string Kind, string Key, Vector2 Position);

    readonly List<Event> _events;
    int _next;
    bool _pointerHeld;
    Vector2 _pointer;
    readonly HashSet<string> _keys;
    bool _pad;
    bool _focused = true;

    public ScriptedInputSource(IEnumerable<Event> events)
    {
        _events = events.OrderBy(e => e.Frame).ToList();
        // Room for every key the script holds, made now: the first key down in play allocates nothing.
        int held = 0;
        foreach (var e in _events) if (e.Kind == "key") held++;
        _keys = new HashSet<string>(Math.Min(held, 16), StringComparer.Ordinal);
    }

    public IReadOnlyList<Event> Events => _events;

    /// <summary>Parses a script; a bad line is an error naming the line and what is wrong.</summary>
    public static ScriptedInputSource Parse(string text, string sourceName = "input")
    {
        var events = new List<Event>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string Where() => $"{sourceName} line {lineNo}";
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException($"{Where()}: '{parts[0]}' is not a frame number (1 or more)");
            if (parts.Length < 2) throw new FormatException($"{Where()}: an event is missing after the frame number");
            string kind = parts[1].ToLowerInvariant();
            switch (kind)
            {
                case "down" or "move" or "tap" or "click":
                    if (parts.Length != 4 || !TryFloat(parts[2], out float x) || !TryFloat(parts[3], out float y))
                        throw new FormatException($"{Where()}: '{kind}' needs a position: x y");
                    events.Add(new Event(frame, kind, "", new Vector2(x, y)));
                    if (kind == "tap") events.Add(new Event(frame + 1, "up", "", Vector2.Zero));
                    break;
                case "up":
                    if (parts.Length != 2) throw new FormatException($"{Where()}: 'up' takes no arguments");
                    events.Add(new Event(frame, kind, "", Vector2.Zero));
                    break;
                case "key" or "keyup" or "press":
                    if (parts.Length < 3) throw new FormatException($"{Where()}: '{kind}' needs a key name");
                    // Some key names are two words ("left shift", "page up").
                    events.Add(new Event(frame, kind, string.Join(' ', parts[2..]).ToLowerInvariant(), Vector2.Zero));
                    break;
                case "pad" or "padup" or "padpress":
                    if (parts.Length != 3) throw new FormatException($"{Where()}: '{kind}' needs a pad button (a, b, x, y, start, lt, rt, up, ...)");
                    string button = InputBindings.PAD_PREFIX + parts[2].ToLowerInvariant();
                    if (!InputBindings.PadButtons.Contains(button))
                        throw new FormatException($"{Where()}: '{parts[2]}' is not a pad button ({string.Join(", ", InputBindings.PadButtons.Select(b => b[InputBindings.PAD_PREFIX.Length..]))})");
                    // Pad buttons travel as keys named "pad a" and so on.
                    string asKey = kind switch { "pad" => "key", "padup" => "keyup", _ => "press" };
                    events.Add(new Event(frame, asKey, button, Vector2.Zero));
                    break;
                case "padplug" or "padunplug" or "focus" or "blur":
                    if (parts.Length != 2) throw new FormatException($"{Where()}: '{kind}' takes no arguments");
                    events.Add(new Event(frame, kind, "", Vector2.Zero));
                    break;
                default:
                    throw new FormatException($"{Where()}: unknown event '{parts[1]}' (down, move, up, tap, click, key, keyup, press, pad, padup, padpress, padplug, padunplug, focus, blur)");
            }
        }
        return new ScriptedInputSource(events);
    }

    static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    public void Poll(RawInput raw, int frame)
    {
        raw.KeysPressed.Clear();
        raw.PointerTapped = false;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case "down" or "tap": _pointerHeld = true; _pointer = e.Position; break;
                case "move": _pointer = e.Position; break;
                case "click": _pointer = e.Position; raw.PointerTapped = true; break;
                case "up": _pointerHeld = false; break;
                case "key": _keys.Add(e.Key); break;
                case "keyup": _keys.Remove(e.Key); break;
                case "press": raw.KeysPressed.Add(e.Key); break;
                case "padplug": _pad = true; break;
                case "padunplug": _pad = false; break;
                case "focus": _focused = true; break;
                case "blur": _focused = false; break;
            }
        }
        raw.PadConnected = _pad;
        raw.Focused = _focused;
        raw.PointerHeld = _pointerHeld;
        raw.PointerPosition = _pointer;
        raw.Touches.Clear();
        raw.KeysHeld.Clear();
        foreach (var k in _keys) raw.KeysHeld.Add(k);
    }
}
