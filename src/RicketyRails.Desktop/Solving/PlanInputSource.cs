using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>
/// Scripted input that can take more events while it runs (a tap on a panel once it is seen), so a
/// run can answer the interface as it comes and still be written out as an ordinary input file that
/// plays back the same through <see cref="ScriptedInputSource"/>. Only the kinds written out are
/// supported: down, up, key and keyup.
/// </summary>
public sealed class PlanInputSource : IInputSource
{
    readonly List<ScriptedInputSource.Event> _events;
    int _next;
    int _frame;
    bool _pointerHeld;
    Vector2 _pointer;
    readonly HashSet<string> _keys = new(StringComparer.Ordinal);

    public PlanInputSource(IEnumerable<ScriptedInputSource.Event> events)
    {
        _events = events.OrderBy(e => e.Frame).ToList();
        foreach (var e in _events) CheckKind(e.Kind);
    }

    /// <summary>Every event so far, in frame order (those still to come included).</summary>
    public IReadOnlyList<ScriptedInputSource.Event> Events => _events;

    /// <summary>Adds an event for a frame still to come; one for a frame already polled is an error.</summary>
    public void Add(ScriptedInputSource.Event e)
    {
        CheckKind(e.Kind);
        if (e.Frame <= _frame) throw new ArgumentException($"event for frame {e.Frame} added after frame {_frame} was polled", nameof(e));
        // After every event of the same frame, so the order matches a script with the line appended.
        int i = _events.Count;
        while (i > _next && _events[i - 1].Frame > e.Frame) i--;
        _events.Insert(i, e);
    }

    /// <summary>A tap: the pointer down on <paramref name="frame"/> and up on the next.</summary>
    public void AddTap(int frame, Vector2 at)
    {
        Add(new ScriptedInputSource.Event(frame, "down", "", at));
        Add(new ScriptedInputSource.Event(frame + 1, "up", "", Vector2.Zero));
    }

    static void CheckKind(string kind)
    {
        if (kind is not ("down" or "up" or "key" or "keyup"))
            throw new ArgumentException($"event kind '{kind}' is not one a plan writes (down, up, key, keyup)", nameof(kind));
    }

    public void Poll(RawInput raw, int frame)
    {
        _frame = frame;
        raw.KeysPressed.Clear();
        raw.PointerTapped = false;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case "down": _pointerHeld = true; _pointer = e.Position; break;
                case "up": _pointerHeld = false; break;
                case "key": _keys.Add(e.Key); break;
                case "keyup": _keys.Remove(e.Key); break;
            }
        }
        raw.PointerHeld = _pointerHeld;
        raw.PointerPosition = _pointer;
        raw.Touches.Clear();
        raw.KeysHeld.Clear();
        foreach (var k in _keys) raw.KeysHeld.Add(k);
    }

    /// <summary>The events as input-file lines.</summary>
    public static IEnumerable<string> Lines(IEnumerable<ScriptedInputSource.Event> events)
    {
        foreach (var e in events)
        {
            string f = e.Frame.ToString(CultureInfo.InvariantCulture);
            yield return e.Kind switch
            {
                "down" => string.Create(CultureInfo.InvariantCulture, $"{f} down {e.Position.X:0.##} {e.Position.Y:0.##}"),
                "up" => f + " up",
                _ => $"{f} {e.Kind} {e.Key}",
            };
        }
    }
}
