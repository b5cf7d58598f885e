/*
 * Marks a checkpoint as passed, live or on restart. StartLevel calls Setup on markers from index 2
 * up, then SetReached on the one the cart starts from. A cart entering the trigger goes through
 * JustReachedCheckPoint, which saves the index and finishes in SetReached.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A checkpoint marker on the track: records its index when the cart passes it and lights up.</summary>
public class MidPoint : Component
{
    public GameObject? lightBulb;
    public GameObject? flash;
    public AudioClip? reachedAudio;
    public Collider? triggerCollider;

    bool _reached;
    CoasterCar? _player;
    int _checkPointIndex;
    AudioSource? _audioSource;

    public bool Reached => _reached;
    public int CheckPointIndex => _checkPointIndex;

    public void Setup(CoasterCar player, int checkPointIndex, AudioSource? audioSource)
    {
        _player = player;
        _checkPointIndex = checkPointIndex;
        _audioSource = audioSource;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Hits before Setup are ignored, as _player is still null; _reached stops a second save
        // and sound.
        if (_reached || _player is null || !CoasterCar.IsColliderPlayer(other) || !_player.CanHitCheckPoint()) return;
        JustReachedCheckPoint();
    }

    public void JustReachedCheckPoint()
    {
        if (triggerCollider is not null) triggerCollider.enabled = false;
        if (!Practice.Active) SaveLoad.SetMidPointReached(_checkPointIndex);
        flash?.SetActive(true);
        if (_audioSource is not null && reachedAudio is not null) _audioSource.PlayOneShot(reachedAudio, 0.5f);
        SetReached();
    }

    /// <summary>
    /// Lights the marker without saving, flash or sound, so a restart can restore it quietly.
    /// </summary>
    public void SetReached()
    {
        _reached = true;
        lightBulb?.SetActive(true);
        if (triggerCollider is not null) triggerCollider.enabled = false;
    }
}
