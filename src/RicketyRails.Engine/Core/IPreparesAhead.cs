namespace RicketyRails.Engine;

/// <summary>
/// A component that makes its storage ahead of play. <see cref="PrepareAhead"/> runs once as its object
/// joins the world (with its scene, or as a clone), before any Awake and whether the object is active
/// or not, so an object first switched on in play (an enemy woken by its trigger) allocates nothing then.
/// It must not change what the component does, only where its memory is made.
/// </summary>
public interface IPreparesAhead
{
    void PrepareAhead();
}
