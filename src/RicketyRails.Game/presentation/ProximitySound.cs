using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A looping sound that is heard only near the main camera: its volume falls off with the distance
/// in x and y, so a level full of whirring blades stays quiet where none is on screen.
/// </summary>
public class ProximitySound : Component
{
    public float maxVolume = 0.5f;
    public float fullVolumeDistance = 8f;
    public float silentDistance = 40f;

    AudioSource? _source;
    Transform? _listener;

    protected override void Start()
    {
        _source = GetComponent<AudioSource>();
        _listener = Camera.main?.transform;
        if (_source is null) return;
        _source.loop = true;
        _source.volume = 0f;
        if (!_source.isPlaying) _source.Play();
    }

    protected override void Update()
    {
        if (_source is null) return;
        if (_listener is null || !_listener.Alive()) _listener = Camera.main?.transform;
        float volume = 0f;
        if (_listener is not null)
        {
            var d = _listener.position - transform.position;
            float dist = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
            float span = MathF.Max(silentDistance - fullVolumeDistance, 1e-3f);
            volume = maxVolume * Math.Clamp((silentDistance - dist) / span, 0f, 1f);
        }
        _source.volume = volume;
    }
}
