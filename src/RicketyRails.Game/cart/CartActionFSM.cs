using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Holds one component per action state of the player's cart and switches between them.</summary>
public sealed class CartActionFSM : Component, IPreparesAhead
{
    public OnTrackAction? onTrack;
    public JumpingAction? jumping;
    public FallingAction? falling;
    public DyingAction? dying;
    public JetPackAction? jetPack;
    public BounceAction? bounce;

    CartActionState? _current;
    // The in-air states' shared record, made with the level for the set-up on the cart's first frame; handed out once.
    InAirData? _inAirAhead;

    void IPreparesAhead.PrepareAhead() => _inAirAhead = new InAirData();

    public CartActionState Current => _current ?? throw new InvalidOperationException("CartActionFSM - no state has been entered yet");

    public bool HasState => _current is not null;

    /// <summary>Runs the old state's end (when it differs) and the new state's start (always).</summary>
    public void ChangeState(action newState)
    {
        CartActionState? old = _current;
        CartActionState next = newState switch
        {
            action.onTrack => onTrack!,
            action.jumping => jumping!,
            action.bounce => bounce!,
            action.falling => falling!,
            action.dying => dying!,
            action.jetPack => jetPack!,
            _ => throw new NotImplementedException($"Cart action state '{newState}' not implemented"),
        };
        if (next is null) throw new InvalidOperationException($"CartActionFSM - the '{newState}' state is not set on '{name}'");
        _current = next;
        if (old is not null && old != next) old.EndAction();
        next.StartAction();
    }

    /// <summary>Gives every state its cart, camera and input and the in-air states their shared record, then enters <paramref name="initialState"/>.</summary>
    public void Setup(action initialState, CoasterCar cart, CameraControl? cameraControl, IInputControl inputControl)
    {
        onTrack!.Setup(cart, cameraControl, inputControl);
        jumping!.Setup(cart, cameraControl, inputControl);
        falling!.Setup(cart, cameraControl, inputControl);
        dying!.Setup(cart, cameraControl, inputControl);
        jetPack!.Setup(cart, cameraControl, inputControl);
        bounce!.Setup(cart, cameraControl, inputControl);
        // The four in-air states share one record of the current flight.
        var shared = _inAirAhead ?? new InAirData();
        _inAirAhead = null;
        jumping.InAirData = shared;
        bounce.InAirData = shared;
        jetPack.InAirData = shared;
        falling.InAirData = shared;
        // Entered last, so a state's start may use what set-up gave it.
        ChangeState(initialState);
    }
}
