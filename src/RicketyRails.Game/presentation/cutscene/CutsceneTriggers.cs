using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A volume that cuts the cut-scene's camera to a new view when the cart rolls in.</summary>
public class CutsceneCameraTrigger : Component
{
    public Cutscene? cutscene;
    public Transform? newCamera;
    public string animationName = "";

    protected override void Start()
    {
        if (cutscene is null) Log.Error("cutscene == null " + gameObject.name);
        if (newCamera is null) Log.Error("newCamera == null " + gameObject.name);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (CoasterCarCutscene.GetPlayerFromCollider(other) is null) return;
        cutscene?.ChangeCamera(newCamera, animationName);
    }
}

/// <summary>Turns its object toward its target after each frame's updates.</summary>
public class CutsceneLookAt : Component
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target is not null) transform.LookAt(target.position);
    }
}

/// <summary>Plays its animation on its first frame.</summary>
public class CutscenePlayAnimation : Component
{
    public AnimationPlayer? animation;

    protected override void Start() => animation?.Play();
}

/// <summary>Where the cut-scene's cart stops: it brakes, and the animation driver takes over.</summary>
public class BrakeAndActivateAnimator : Component
{
    public Animator1? animator;

    protected override void OnTriggerEnter(Collider other)
    {
        var cart = CoasterCarCutscene.GetPlayerFromCollider(other);
        if (cart is null) return;
        cart.Brake();
        if (animator is not null) animator.enabled = true;
    }
}

/// <summary>A drip or echo heard at the camera when the cut-scene's cart passes.</summary>
public class PlayAudioClipTrigger : Component
{
    public GameObject? dripAudioPoint;
    public float volume = 1.0f;
    public Cutscene? cutscene;

    protected override void OnTriggerEnter(Collider other)
    {
        if (CoasterCarCutscene.GetPlayerFromCollider(other) is null) return;
        cutscene?.PlayAudioSourceAtCamera(dripAudioPoint, volume);
    }
}

/// <summary>
/// A sound that rides along with the player's cart from where it passes (also in levels): fires
/// once, for the player's cart only, then removes itself.
/// </summary>
public class AttachAudioTrigger : Component
{
    public GameObject? audioClipObject;
    public bool _waitingForDestroy;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_waitingForDestroy) return;
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player is null) return;
        _waitingForDestroy = true;
        Cutscene.PlayAttached(audioClipObject, transform.position, player.transform);
        Destroy(gameObject);
    }
}
