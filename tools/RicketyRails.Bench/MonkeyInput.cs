using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Bench;

/// <summary>
/// Random but plausible play, from a seed: taps and holds on either half, jump and brake keys held
/// or pressed, the back key now and then, clicks on whatever button is showing, rests, and window
/// resizes. The same seed gives the same input, so a failing run can be played again.
/// </summary>
sealed class MonkeyInput : IInputSource
{
    static readonly string[] PressKeys = { "return", "space", "left", "right", "up", "down", "escape", "f3" };
    static readonly string[] HoldKeys = { "return", "space", "left", "right" };
    /// <summary>Common, odd and extreme window sizes (a portrait window, a sliver, a tiny one).</summary>
    static readonly (int w, int h)[] Sizes = { (1280, 720), (800, 600), (1920, 1080), (640, 360), (2560, 1080), (720, 1280), (1000, 100), (160, 120) };

    readonly Random _random;
    readonly GameHost _host;
    int _busyUntil;
    int _pointerUpAt = -1;
    int _keyUpAt = -1;
    string? _heldKey;
    bool _pointerHeld;
    Vector2 _pointer;

    public MonkeyInput(int seed, GameHost host)
    {
        _random = new Random(seed);
        _host = host;
    }

    public void Poll(RawInput raw, int frame)
    {
        raw.KeysPressed.Clear();
        raw.PointerTapped = false;
        raw.Touches.Clear();
        if (frame == _pointerUpAt) _pointerHeld = false;
        if (frame == _keyUpAt) _heldKey = null;
        if (frame >= _busyUntil) Act(raw, frame);
        raw.PointerHeld = _pointerHeld;
        raw.PointerPosition = _pointer;
        raw.KeysHeld.Clear();
        if (_heldKey is not null) raw.KeysHeld.Add(_heldKey);
    }

    void Act(RawInput raw, int frame)
    {
        int w = _host.Screen.width, h = _host.Screen.height;
        int roll = _random.Next(100);
        if (roll < 25)
        {
            // A tap anywhere: down now, up next frame.
            _pointer = new Vector2(_random.Next(w), _random.Next(h));
            _pointerHeld = true;
            _pointerUpAt = frame + 1;
            _busyUntil = frame + 2 + _random.Next(20);
        }
        else if (roll < 40)
        {
            // A hold on the jump or the brake half, from a few frames to two seconds.
            bool right = _random.Next(2) == 0;
            _pointer = new Vector2(right ? w * 0.5f + _random.Next(Math.Max(1, w / 2)) : _random.Next(Math.Max(1, w / 2)), _random.Next(h));
            _pointerHeld = true;
            _pointerUpAt = frame + 2 + _random.Next(120);
            _busyUntil = _pointerUpAt + _random.Next(10);
        }
        else if (roll < 50)
        {
            _heldKey = HoldKeys[_random.Next(HoldKeys.Length)];
            _keyUpAt = frame + 2 + _random.Next(90);
            _busyUntil = _keyUpAt;
        }
        else if (roll < 62)
        {
            // The back key is rare: on the title and the map it quits.
            string key = PressKeys[_random.Next(PressKeys.Length)];
            if (key == "escape" && _random.Next(4) != 0) key = "return";
            raw.KeysPressed.Add(key);
            _busyUntil = frame + 1 + _random.Next(30);
        }
        else if (roll < 80)
        {
            if (ButtonPoint() is { } p)
            {
                _pointer = p;
                raw.PointerTapped = true;
            }
            _busyUntil = frame + 1 + _random.Next(40);
        }
        else if (roll < 83)
        {
            var (sw, sh) = Sizes[_random.Next(Sizes.Length)];
            _host.Screen.SetSize(sw, sh);
            _busyUntil = frame + 1;
        }
        else _busyUntil = frame + 10 + _random.Next(170);   // a rest
    }

    /// <summary>The centre of a random active, clickable button, if any is showing.</summary>
    Vector2? ButtonPoint()
    {
        var buttons = GameObject.FindObjectsOfType<Button>().Where(b => b.interactable && b.gameObject.activeInHierarchy).ToArray();
        if (buttons.Length == 0) return null;
        var rt = buttons[_random.Next(buttons.Length)].GetComponent<RectTransform>();
        if (rt is null) return null;
        var r = rt.GetScreenRect();
        return new Vector2(r.x + r.width * (0.2f + 0.6f * _random.NextSingle()), r.y + r.height * (0.2f + 0.6f * _random.NextSingle()));
    }
}
