/*
 * Registers the level area's content with the catalog: the level template, builders for the
 * checkpoint and finish line, the set-up expander and a scene source for each level. The two
 * builders assemble simple meshes through Part, then add a trigger collider and a MidPoint or
 * ReachFinish component to the root. The checkpoint's flash carries FlashFade, which restarts
 * whenever the flash is activated and deactivates it when its time is up.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The level area's content: the level template and its pieces, the level scenes read from files.</summary>
public static class LevelContent
{
    public const string LEVEL_CHECK = "LevelCheck";
    public const string RATING_PROMPT = "Front/RatingPrompt";

    public static void Register(ContentCatalog c)
    {
        // LevelFile writes these same path constants into its scene entries, so a builder
        // registered under another path would not be the one its entries name. Levels share one
        // build function, so a level added to LevelManager.Levels needs no new line here.
        LevelTemplate.Register(c);
        c.AddResource(LevelFile.CHECKPOINT_TEMPLATE, BuildCheckPoint);
        c.AddResource(LevelFile.FINISH_TEMPLATE, BuildFinishLine);
        c.AddExpander(new LevelSetupExpander());
        foreach (var level in LevelManager.Levels) c.AddSceneSource(level.SceneName, LevelScene.Build);
        c.AddSceneSource(LEVEL_CHECK, LevelScene.Build);
    }

    static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>A lantern post behind the rails; its lamp lights when the checkpoint counts as reached.</summary>
    static GameObject BuildCheckPoint()
    {
        var root = GameObject.CreateTemplate("CheckPoint");
        root.tag = Constants.CHECKPOINT_TAG;
        var wood = new Material(new Color(0.45f, 0.28f, 0.14f)) { name = "CheckPointPost" };
        var iron = new Material(new Color(0.22f, 0.2f, 0.2f)) { name = "CheckPointIron" };
        Part(root, "Post", Shapes.BevelledBox(new Vector3(0.35f, 5.5f, 0.35f), 0.06f), wood, new Vector3(0f, 1.2f, 1.6f));
        Part(root, "Arm", Shapes.BevelledBox(new Vector3(1.3f, 0.25f, 0.25f), 0.05f), wood, new Vector3(0.5f, 3.9f, 1.6f));
        Part(root, "Lamp", Shapes.BevelledBox(new Vector3(0.6f, 0.8f, 0.6f), 0.1f), iron, new Vector3(1.05f, 3.35f, 1.6f));
        var unlit = Part(root, "Glass", Shapes.Sphere(0.26f, 12, 8), new Material(new Color(0.35f, 0.3f, 0.25f)) { name = "LampOff" }, new Vector3(1.05f, 3.3f, 1.6f));
        _ = unlit;
        // The lit bulb is a little larger than the unlit glass (radius 0.3 against 0.26) and 0.05
        // further forward, so once activated it covers the front of the glass without the glass
        // being switched off.
        var bulb = Part(root, "LightBulb", Shapes.Sphere(0.3f, 12, 8), new Material(new Color(1f, 0.85f, 0.4f)) { name = "LampOn", lit = false, emission = new Color(1f, 0.7f, 0.2f) }, new Vector3(1.05f, 3.3f, 1.55f));
        bulb.SetActive(false);
        var flash = Part(root, "Flash", Shapes.Sphere(0.9f, 14, 10), new Material(new Color(1f, 0.95f, 0.6f, 0.45f)) { name = "LampFlash", lit = false, transparent = true }, new Vector3(1.05f, 3.3f, 1.5f));
        flash.SetActive(false);
        flash.AddComponent<FlashFade>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.5f, 10f, 6f);
        var mid = root.AddComponent<MidPoint>();
        mid.lightBulb = bulb;
        mid.flash = flash;
        mid.triggerCollider = trigger;
        mid.reachedAudio = Resources.Load<AudioClip>("Sounds/CheckpointBell");
        return root;
    }

    /// <summary>Two posts and a chequered banner over the rails; named "ReachFinish" by the level loader.</summary>
    static GameObject BuildFinishLine()
    {
        var root = GameObject.CreateTemplate("FinishLine");
        var wood = new Material(new Color(0.5f, 0.32f, 0.16f)) { name = "FinishPost" };
        Part(root, "PostBack", Shapes.BevelledBox(new Vector3(0.4f, 7f, 0.4f), 0.06f), wood, new Vector3(0f, 2.2f, 2.2f));
        Part(root, "PostFront", Shapes.BevelledBox(new Vector3(0.4f, 7f, 0.4f), 0.06f), wood, new Vector3(0f, 2.2f, -2.2f));
        var light = new Material(new Color(0.96f, 0.93f, 0.86f)) { name = "FinishLight" };
        var dark = new Material(new Color(0.12f, 0.1f, 0.1f)) { name = "FinishDark" };
        // Eight columns by two rows of 0.55 squares. Column centres run from z -1.93 to 1.92,
        // which fills the gap between the posts at -2.2 and 2.2; an even i + j picks the light
        // material, so neighbours differ.
        for (int i = 0; i < 8; i++)
            for (int j = 0; j < 2; j++)
                Part(root, $"Check{i}_{j}", Shapes.Box(new Vector3(0.12f, 0.55f, 0.55f)), (i + j) % 2 == 0 ? light : dark,
                    new Vector3(0f, 5.1f + j * 0.55f, -1.93f + i * 0.55f));
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.5f, 12f, 8f);
        root.AddComponent<ReachFinish>();
        return root;
    }
}

/// <summary>The checkpoint's flash: bright at once, then fades and switches itself off.</summary>
public sealed class FlashFade : Component
{
    public float duration = 0.6f;
    float _t;

    float _scale = 1f;

    protected override void OnEnable()
    {
        // Resetting here, on activation, lets the same flash play again from the beginning. The
        // scale option is read at the same moment, so a change to it shows from the next flash.
        _t = 0f;
        _scale = GameOptions.Current.FlashScale;
    }

    protected override void Update()
    {
        _t += Time.deltaTime;
        // The size grows with time: at _scale 1 it starts near 1 and reaches 2.5 after 0.6 seconds
        // (1 + 0.6 * 2.5).
        float k = (1f + _t * 2.5f) * _scale;
        transform.localScale = new Vector3(k, k, k);
        if (_t >= duration) gameObject.SetActive(false);
    }
}
