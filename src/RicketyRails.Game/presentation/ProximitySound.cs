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
    /// <summary>Start the loop on the first frame; off when the owner plays and pauses the source itself (an enemy cart's rolling).</summary>
    public bool playAtStart = true;

    AudioSource? _source;
    Transform? _listener;
    float _lookAgainIn;

    protected override void Start()
    {
        _source = GetComponent<AudioSource>();
        _listener = Camera.main?.transform;
        if (_source is null) return;
        _source.volume = 0f;
        if (!playAtStart) return;
        _source.loop = true;
        if (!_source.isPlaying) _source.Play();
    }

    protected override void Update()
    {
        if (_source is null) return;
        if (_listener is null || !_listener.Alive())
        {
            // Without a camera, look again now and then rather than every frame.
            _lookAgainIn -= Time.deltaTime;
            if (_lookAgainIn <= 0f)
            {
                _lookAgainIn = 1f;
                _listener = Camera.main?.transform;
            }
        }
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
