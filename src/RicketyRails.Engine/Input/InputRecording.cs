using System.Globalization;
using System.Numerics;
using System.Text;

namespace RicketyRails.Engine;

/// <summary>Sees each frame's raw device state right after it is polled (the input recorder).</summary>
public interface IInputRecorder
{
    void Record(RawInput raw, int frame, float frameTime);
}

/// <summary>
/// Records the raw input of a stretch of frames as the events of an input script (see
/// <see cref="ScriptedInputSource"/>), numbered from the frame after <see cref="Begin"/>, with each
/// frame's length. Storage is preallocated and grows a chunk at a time, so recording a frame
/// allocates nothing in steady play.
/// </summary>
public sealed class InputRecording : IInputRecorder
{
    public const int CHUNK = 4096;
    /// <summary>The frame length of the fixed-step hosts; frames of exactly this length need no note.</summary>
    public const float FIXED_FRAME = 1f / 60f;

    public enum Kind : byte { Down, Move, Up, Click, Key, KeyUp, Press, PadPlug, PadUnplug, Focus, Blur }

    public readonly record struct Event(int Frame, Kind Kind, string? Key, Vector2 Position);

    readonly ChunkedList<Event> _events = new();
    readonly ChunkedList<float> _frameTimes = new();
    readonly HashSet<string> _keys = new(64, StringComparer.Ordinal);
    readonly List<string> _scratch = new(64);
    int _origin;
    bool _pointerHeld, _pad, _focused = true, _first = true;
    Vector2 _pointer;

    /// <summary>Makes room for <paramref name="frames"/> frames and <paramref name="events"/> events up front.</summary>
    public void Reserve(int frames, int events)
    {
        _frameTimes.Reserve(frames);
        _events.Reserve(events);
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frameTimes.Count;
    public int EventCount => _events.Count;
    public Event GetEvent(int i) => _events[i];
    public float FrameTime(int frame) => _frameTimes[frame - 1];

    /// <summary>True when some frame was not exactly <see cref="FIXED_FRAME"/> long (a real clock drove it).</summary>
    public bool HasVariableFrames { get; private set; }

    /// <summary>Starts recording: the next frame polled is frame 1; whatever is held then is written as pressed on it.</summary>
    public void Begin(int currentFrame)
    {
        _origin = currentFrame;
        _events.Clear();
        _frameTimes.Clear();
        _keys.Clear();
        _pointerHeld = false;
        _pad = false;
        _focused = true;
        _first = true;
        HasVariableFrames = false;
    }

    public void Record(RawInput raw, int frame, float frameTime)
    {
        int f = frame - _origin;
        if (f < 1) return;
        _frameTimes.Add(frameTime);
        if (frameTime != FIXED_FRAME) HasVariableFrames = true;

        if (raw.PadConnected != _pad || (_first && raw.PadConnected)) Add(f, raw.PadConnected ? Kind.PadPlug : Kind.PadUnplug, null, default);
        _pad = raw.PadConnected;
        if (raw.Focused != _focused) Add(f, raw.Focused ? Kind.Focus : Kind.Blur, null, default);
        _focused = raw.Focused;
        _first = false;

        // The script knows one pointer; a platform's own touches are the first of them.
        bool held = raw.Touches.Count > 0 || raw.PointerHeld;
        var at = raw.Touches.Count > 0 ? raw.Touches[0].position : raw.PointerPosition;
        if (held && !_pointerHeld) Add(f, Kind.Down, null, at);
        else if (!held && _pointerHeld) Add(f, Kind.Up, null, default);
        else if (held && at != _pointer) Add(f, Kind.Move, null, at);
        else if (!held && raw.PointerTapped) Add(f, Kind.Click, null, at);
        _pointerHeld = held;
        if (held || raw.PointerTapped) _pointer = at;

        _scratch.Clear();
        foreach (var k in _keys) if (!raw.KeysHeld.Contains(k)) _scratch.Add(k);
        foreach (var k in _scratch)
        {
            _keys.Remove(k);
            Add(f, Kind.KeyUp, k, default);
        }
        foreach (var k in raw.KeysHeld)
            if (_keys.Add(k)) Add(f, Kind.Key, k, default);
        // A key pressed and let go inside the frame; one still held was written as held above.
        foreach (var k in raw.KeysPressed)
            if (!raw.KeysHeld.Contains(k)) Add(f, Kind.Press, k, default);
    }

    void Add(int frame, Kind kind, string? key, Vector2 at) => _events.Add(new Event(frame, kind, key, at));

    /// <summary>The events as input-script lines, pad buttons under their pad names.</summary>
    public void WriteScript(StringBuilder sb)
    {
        var bytes = new System.Buffers.ArrayBufferWriter<byte>();
        WriteScript(bytes);
        sb.Append(Encoding.UTF8.GetString(bytes.WrittenSpan));
    }

    /// <summary>The events as input-script lines in UTF-8, written into <paramref name="w"/> (allocates nothing of its own).</summary>
    public void WriteScript(System.Buffers.IBufferWriter<byte> w)
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            w.Int(e.Frame);
            w.Ascii(' ');
            bool pad = e.Key is not null && InputBindings.IsPad(e.Key);
            var key = pad ? e.Key.AsSpan(InputBindings.PAD_PREFIX.Length) : e.Key.AsSpan();
            switch (e.Kind)
            {
                case Kind.Down: w.Text("down "); Pos(w, e.Position); break;
                case Kind.Move: w.Text("move "); Pos(w, e.Position); break;
                case Kind.Click: w.Text("click "); Pos(w, e.Position); break;
                case Kind.Up: w.Text("up"); break;
                case Kind.Key: w.Text(pad ? "pad " : "key "); w.Text(key); break;
                case Kind.KeyUp: w.Text(pad ? "padup " : "keyup "); w.Text(key); break;
                case Kind.Press: w.Text(pad ? "padpress " : "press "); w.Text(key); break;
                case Kind.PadPlug: w.Text("padplug"); break;
                case Kind.PadUnplug: w.Text("padunplug"); break;
                case Kind.Focus: w.Text("focus"); break;
                case Kind.Blur: w.Text("blur"); break;
                default: throw new NotImplementedException(e.Kind.ToString());
            }
            w.Ascii('\n');
        }
    }

    static void Pos(System.Buffers.IBufferWriter<byte> w, Vector2 p)
    {
        w.Float(p.X);
        w.Ascii(' ');
        w.Float(p.Y);
    }

    /// <summary>The frame lengths as little-endian 32-bit floats (frame 1 first).</summary>
    public byte[] FrameTimeBytes()
    {
        var bytes = new byte[_frameTimes.Count * 4];
        for (int i = 0; i < _frameTimes.Count; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), _frameTimes[i]);
        return bytes;
    }
}

/// <summary>A list kept in fixed chunks: adding never copies what is stored, and allocates only when a chunk fills.</summary>
public sealed class ChunkedList<T>
{
    readonly List<T[]> _chunks = new();
    int _count;

    public int Count => _count;

    public T this[int i]
    {
        get
        {
            if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i), i, $"index outside 0..{_count - 1}");
            return _chunks[i / InputRecording.CHUNK][i % InputRecording.CHUNK];
        }
    }

    public void Add(T item)
    {
        int c = _count / InputRecording.CHUNK;
        if (c == _chunks.Count) _chunks.Add(new T[InputRecording.CHUNK]);
        _chunks[c][_count % InputRecording.CHUNK] = item;
        _count++;
    }

    /// <summary>Makes room for <paramref name="count"/> items now, so adding that many later allocates nothing.</summary>
    public void Reserve(int count)
    {
        while (_chunks.Count * InputRecording.CHUNK < count) _chunks.Add(new T[InputRecording.CHUNK]);
    }

    /// <summary>Empties the list, keeping its chunks for reuse.</summary>
    public void Clear() => _count = 0;
}
