using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>An enemy trigger volume: wakes its child enemies (and listed objects) when the cart enters it, once armed at the tap to start.</summary>
public class Trigger : Component
{
    public BoxCollider? boxCollider;
    public GameObject?[] gameObjectsToActivate = Array.Empty<GameObject?>();

    protected override void Awake()
    {
        // Off while the cart rolls in under automatic control.
        if (boxCollider is not null) boxCollider.enabled = false;
    }

    public void EnableTrigger()
    {
        if (boxCollider is not null) boxCollider.enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (CoasterCar.GetPlayerFromCollider(other) is null) return;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(true);
        foreach (var go in gameObjectsToActivate) go?.SetActive(true);
    }

    public void SetSinkingTrackControllers()
    {
        var list = new List<GameObject?>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            var controller = child.Find("SinkingTrackController");
            if (controller is not null && controller.parent == child) list.Add(controller.gameObject);
        }
        gameObjectsToActivate = list.ToArray();
    }
}
