namespace RicketyRails.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and components). Destruction is deferred to
/// the end of the frame; a destroyed object reports <see cref="IsDestroyed"/> and should be
/// treated as gone (use <see cref="EngineObjectExtensions.Alive"/>).
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    /// <summary>True once the object has been removed from its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when destruction has been asked for but not yet carried out.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys an object or component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys an object or component after <paramref name="delay"/> scaled seconds (at a frame's end).</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        GameHost.Require().World.ScheduleDestroy(obj, delay);
    }

    /// <summary>Clones a template or live object into the active scene.</summary>
    public static GameObject Instantiate(GameObject original) => Cloner.Instantiate(original, null, null, null);

    public static GameObject Instantiate(GameObject original, Transform? parent) => Cloner.Instantiate(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => Cloner.Instantiate(original, null, position, rotation);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent)
        => Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>
    /// A copy of <paramref name="original"/> made now (at a scene's load), outside the scene, to be
    /// brought in later by <see cref="InstantiateCopy"/>: the copying, the components' storage and the
    /// animations' binding are done here instead of in the frame that needs the object.
    /// </summary>
    public static GameObject CopyAhead(GameObject original) => Cloner.CopyAhead(original);

    /// <summary>Brings a copy from <see cref="CopyAhead"/> into the active scene under <paramref name="parent"/> and wakes it, as Instantiate would a copy made now; the copy can be brought in once.</summary>
    public static GameObject InstantiateCopy(GameObject copy, Transform? parent) => Cloner.Bring(copy, parent, null, null);

    /// <summary>As <see cref="InstantiateCopy(GameObject, Transform?)"/>, at a pose in the scene's root.</summary>
    public static GameObject InstantiateCopy(GameObject copy, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) => Cloner.Bring(copy, null, position, rotation);

    /// <summary>Clones a template and returns its component of type <typeparamref name="T"/>.</summary>
    public static T Instantiate<T>(T original) where T : Component
    {
        GameObject clone = Cloner.Instantiate(original.gameObject, null, null, null);
        return (T)Cloner.Counterpart(original, clone);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.SurvivesSceneLoad = true;

    /// <summary>Undoes <see cref="DontDestroyOnLoad"/>: the root object goes with the next scene load again.</summary>
    public static void DestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.SurvivesSceneLoad = false;

    public override string ToString() => name;
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed (nor about to be).</summary>
    public static bool Alive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed && !obj.IsDestroyPending;
}
