using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Slides its object by a fixed local offset, then fires its event. On the level's start slide it
/// first tells the level's start that the start point is reached and removes its object.
/// </summary>
public class MoveUpdateDestroy : Component
{
    const string ARRIVED_OPERATION = "ArrivedAtStartPoint";
    const string START_LEVEL_COMPONENT = "StartLevel";

    public float totalTime;
    public Vector3 amount;
    [NonSerializedField] public float time;
    public UiEvent endEvent = new();
    [NonSerializedField] public Vector3 fromPos;
    [NonSerializedField] public Vector3 toPos;
    public bool start;
    [NonSerializedField] public bool completed;

    protected override void Start()
    {
        fromPos = transform.localPosition;
        toPos = fromPos + amount;
    }

    protected override void Update()
    {
        if (completed) return;
        time += Time.deltaTime;
        if (time >= totalTime)
        {
            completed = true;
            if (start)
            {
                TellStartLevelArrived();
                Destroy(gameObject);
            }
            endEvent.Invoke();
            return;
        }
        transform.localPosition = Vector3.Lerp(fromPos, toPos, Mathx.Clamp01(time / totalTime));
    }

    void TellStartLevelArrived()
    {
        var holder = GameObject.FindWithTag(Constants.START_LEVEL_TAG);
        if (holder is null)
        {
            Log.Error($"MoveUpdateDestroy - no scene object is tagged '{Constants.START_LEVEL_TAG}'");
            return;
        }
        // Reached by name, so the slide works with whatever level start the scene carries.
        var type = TypeRegistry.Find(START_LEVEL_COMPONENT);
        var startLevel = type is null ? null : holder.GetComponent(type);
        var arrived = startLevel is null ? null : MethodCache.Find(startLevel.GetType(), ARRIVED_OPERATION);
        if (startLevel is null || arrived is null)
        {
            Log.Error($"MoveUpdateDestroy - '{holder.name}' has no {START_LEVEL_COMPONENT} with {ARRIVED_OPERATION}");
            return;
        }
        try { arrived.Invoke(startLevel, null); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
