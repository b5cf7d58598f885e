using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>A mouse (touch 0) driven by a test: press, move and release between frames.</summary>
public sealed class ScriptedPointer : IInputSource
{
    bool _held;
    Vector2 _position;
    readonly List<(int id, Vector2 pos)> _touches = new();

    public void Down(Vector2 p) { _held = true; _position = p; }
    public void Move(Vector2 p) => _position = p;
    public void Up() => _held = false;

    /// <summary>Real touch points (replace the mouse while any is set).</summary>
    public void SetTouch(int id, Vector2 p)
    {
        _touches.RemoveAll(t => t.id == id);
        _touches.Add((id, p));
    }

    public void Lift(int id) => _touches.RemoveAll(t => t.id == id);

    public void Poll(RawInput raw, int frame)
    {
        raw.PointerHeld = _held;
        raw.PointerPosition = _position;
        raw.Touches.Clear();
        raw.Touches.AddRange(_touches);
    }

    /// <summary>Press at a point, hold a frame, release: a click as the player makes it.</summary>
    public void Tap(TestHost t, Vector2 p)
    {
        Down(p);
        t.Frames(1);
        t.Frames(1);
        Up();
        t.Frames(1);
    }
}
