using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The animation front of one rider: plays its states by the identifiers of "Layer.State".</summary>
public class CharacterController : Component
{
    public const string IN_CART_IDLE = "InCartIdle";
    public const string IN_CART_JUMP = "InCartJump";
    public const string IN_CART_LAND = "InCartLand";
    public const string IN_CART_LOOK_AROUND = "InCartLookAround";
    public const string PUMP_CART_PUMP = "PumpCarPump";

    /// <summary>The name of the animation layer that holds the rider's states.</summary>
    public string animatorLayerName = "";
    /// <summary>The rider's state machine; taken from its own object when not set.</summary>
    public AnimationStateMachine? animator;

    int _inCartIdle, _inCartJump, _inCartLand, _inCartLookAround, _pumpCartPump;
    bool _initialised;

    protected override void Start() => Initialise();

    // The cart may call the rider in the frame it is cloned, before the rider's first frame: set up then.
    void Initialise()
    {
        if (_initialised) return;
        _initialised = true;
        if (animator is null) animator = GetComponent<AnimationStateMachine>();
        if (string.IsNullOrWhiteSpace(animatorLayerName))
        {
            Log.Error("CharacterController '" + gameObject.name + "' is missing animatorLayerName");
            return;
        }
        _inCartIdle = GetAnimatorHash(IN_CART_IDLE);
        _inCartJump = GetAnimatorHash(IN_CART_JUMP);
        _inCartLand = GetAnimatorHash(IN_CART_LAND);
        _inCartLookAround = GetAnimatorHash(IN_CART_LOOK_AROUND);
        _pumpCartPump = GetAnimatorHash(PUMP_CART_PUMP);
    }

    public void InCartIdle() { Initialise(); Play(_inCartIdle); }
    public void InCartJump() { Initialise(); Play(_inCartJump); }
    public void InCartLand() { Initialise(); Play(_inCartLand); }
    public void InCartLookAround() { Initialise(); Play(_inCartLookAround); }

    public void PumpCartPump(float animationSpeed)
    {
        Initialise();
        if (animator is not null) animator.speed = animationSpeed;
        Play(_pumpCartPump);
    }

    /// <summary>A still pose half-way through the pump.</summary>
    public void PumpCartHalfway()
    {
        Initialise();
        if (animator is null) return;
        animator.Play(_pumpCartPump, 0, 0.5f);
        animator.speed = 0f;
    }

    /// <summary>The position within the current loop of layer 0's state, 0 to 1.</summary>
    public float GetClipTime()
    {
        Initialise();
        if (animator is null) return 0f;
        float t = animator.GetCurrentStateInfo(0).normalizedTime;
        return t - MathF.Floor(t);
    }

    int GetAnimatorHash(string animationName) => AnimationHash.Of(animatorLayerName!, animationName);

    void Play(int animationStateHash) => animator?.Play(animationStateHash);
}
