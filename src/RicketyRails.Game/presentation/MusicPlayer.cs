using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Names the music of its scene: on its first frame the host's music crossfades to
/// <see cref="piece"/> (or, when empty, to the piece of the scene's place: the title, the map, the
/// level's world, the ending). The music outlives the scene, so the next scene's player carries on
/// from it, and a scene that names the same piece leaves it playing on. While a level is paused
/// (<see cref="MainGameControl.Paused"/>) the music holds; the listener's pause holds it too.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>A name from <see cref="MusicPieces.Names"/>; empty chooses by the scene's name.</summary>
    public string piece = "";

    /// <summary>Seconds the change from the music before takes.</summary>
    public float crossfade = MusicChannel.DEFAULT_CROSSFADE;

    // The flag outlives scenes: only a level's own controller makes it mean the game is paused.
    bool _inLevel;
    string? _pending;
    int _startFrame;

    string PieceName() => string.IsNullOrEmpty(piece) ? MusicPieces.ForScene(SceneManager.GetActiveScene().name) ?? "" : piece;

    // Written out and readied while the scene loads, so the frame the music starts on makes nothing.
    protected override void Awake()
    {
        if (MusicPieces.Get(PieceName()) is { } found) GameHost.Require().Audio.Music.Ready(found);
    }

    protected override void Start()
    {
        _inLevel = GameObject.FindObjectOfType<MainGameControl>() is not null;
        string name = PieceName();
        if (name.Length == 0)
        {
            Log.Warning($"MusicPlayer on '{gameObject.name}' - no piece is named and scene '{SceneManager.GetActiveScene().name}' has none of its own");
            return;
        }
        _pending = name;
        _startFrame = Time.frameCount;
    }

    protected override void Update()
    {
        var music = GameHost.Require().Audio.Music;
        music.hold = _inLevel && MainGameControl.Paused;
        // Started on the scene's second frame, so the first (the program's first, at the title) stays light.
        if (_pending is not null && Time.frameCount > _startFrame)
        {
            Play(_pending, crossfade);
            _pending = null;
        }
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    // A player that goes away must not leave the music held.
    static void Release()
    {
        if (GameHost.Current is { } host) host.Audio.Music.hold = false;
    }

    /// <summary>Crossfades the host's music to the piece called <paramref name="name"/>; an unknown name is logged and the music goes on.</summary>
    public static void Play(string name, float crossfadeSeconds = MusicChannel.DEFAULT_CROSSFADE)
    {
        var found = MusicPieces.Get(name);
        if (found is null)
        {
            Log.Error($"MusicPlayer.Play - no piece '{name}'; the pieces are {string.Join(", ", MusicPieces.Names)}");
            return;
        }
        GameHost.Require().Audio.Music.Play(found, crossfadeSeconds);
    }

    /// <summary>Lowers the music under a fanfare of <paramref name="seconds"/>, then brings it back.</summary>
    public static void Duck(float seconds) => GameHost.Require().Audio.Music.Duck(seconds);

    /// <summary>Fades the music out (the game's end, a silent scene).</summary>
    public static void Stop(float fadeSeconds = 1f) => GameHost.Require().Audio.Music.Stop(fadeSeconds);
}
