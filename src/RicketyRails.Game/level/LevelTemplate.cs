using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The objects every level shares, as one code-made template ("LevelTemplate"): the controller, the
/// level start with "CamMoveTo", the camera with the black screens and the level-clear panel, the
/// player's cart (its behaviours off until the controller starts the level), and the interface:
/// the HUD canvas with the pause button and the counters, "TapToStart" with "ButtonText", the
/// continue screen, the menu background, the pause menu and the fade. A level file adds its tracks
/// and objects beside it.
/// </summary>
public static class LevelTemplate
{
    public const string PATH = "LevelTemplate";
    public const string CART_NAME = "PlayerCart";

    public static void Register(ContentCatalog c) => c.AddResource(PATH, Build);

    static GameObject Child(Transform parent, string name, Vector3 local)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go;
    }

    static GameObject Build()
    {
        var root = GameObject.CreateTemplate("Level");
        var rt = root.transform;

        var controlGo = Child(rt, "MainGameControl", Vector3.Zero);
        controlGo.tag = Constants.MAIN_GAME_CONTROL_TAG;
        var control = controlGo.AddComponent<MainGameControl>();
        control.audioSource = controlGo.AddComponent<AudioSource>();
        control.audioSource.playOnAwake = false;
        control.levelClearAudio = Resources.Load<AudioClip>(GameSounds.ClipPath(GameSounds.LEVEL_CLEAR));
        control.heartsControl = controlGo.AddComponent<HeartsControl>();
        control.records = controlGo.AddComponent<LevelRecords>();
        control.records.control = control;
        // Every level plays its world's piece (chosen from the scene's name).
        Child(rt, "Music", Vector3.Zero).AddComponent<MusicPlayer>();

        var startGo = Child(rt, "StartLevel", Vector3.Zero);
        startGo.tag = Constants.START_LEVEL_TAG;
        var start = startGo.AddComponent<StartLevel>();
        start.enabled = false;
        Child(startGo.transform, "CamMoveTo", new Vector3(0f, 5f, -30f));

        var camera = BuildCamera(rt, out var levelClear);
        control.LevelClearGui = levelClear;
        _ = camera;

        var sun = Child(rt, "Sun", Vector3.Zero).AddComponent<Light>();
        sun.color = new Color(1f, 0.86f, 0.66f);
        sun.transform.rotation = Quat.LookRotation(new Vector3(0.35f, -0.75f, 0.55f));

        BuildCart(rt, control);
        var ghost = Child(rt, "Ghost", Vector3.Zero).AddComponent<GhostCart>();
        ghost.records = control.records;
        ghost.modelHolder = Child(ghost.transform, "Model", Vector3.Zero);
        ghost.modelHolder.SetActive(false);
        LevelInterface.Build(rt, control);
        return root;
    }

    static GameObject BuildCamera(Transform parent, out GameObject levelClear)
    {
        var camGo = Child(parent, "Main Camera", new Vector3(0f, 5f, -30f));
        camGo.tag = CameraControl.MAIN_CAM_TAG;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.farClipPlane = 400f;
        camGo.AddComponent<CameraControl>();
        camGo.AddComponent<AudioListener>();

        var black = new Material(Color.Black) { lit = false, name = "BlackScreen" };
        // Close in front of the lens and wide enough for any window shape.
        var startScreen = Child(camGo.transform, "BlackScreenStart", new Vector3(0f, 0f, 1f));
        startScreen.tag = CameraControl.BLACK_SCREEN_START_TAG;
        startScreen.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(new Vector3(6f, 3f, 0.02f));
        startScreen.AddComponent<MeshRenderer>().sharedMaterial = black;
        var slide = startScreen.AddComponent<MoveUpdateDestroy>();
        slide.totalTime = 0.6f;
        slide.amount = new Vector3(0f, 3.2f, 0f);
        slide.start = true;
        slide.enabled = false;

        var endScreen = Child(camGo.transform, "BlackScreenEnd", new Vector3(0f, -5f, 1f));
        endScreen.tag = "BlackScreenEnd";
        endScreen.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(new Vector3(6f, 3.2f, 0.02f));
        var endRenderer = endScreen.AddComponent<MeshRenderer>();
        endRenderer.sharedMaterial = black;
        endRenderer.enabled = false;

        levelClear = LevelClearPanel(camGo.transform);
        return camGo;
    }

    /// <summary>A wooden sign hanging in front of the camera; a tap on it (a ray from the camera), Return or the pad's A lets the cart roll on.</summary>
    static GameObject LevelClearPanel(Transform camera)
    {
        // High in the view, so the stopped cart stays in sight below it.
        var panel = Child(camera, "LevelClearGui", new Vector3(0f, 2.1f, 12f));
        panel.SetActive(false);
        panel.layer = 5;
        var size = new Vector3(7.4f, 3.0f, 0.4f);
        panel.AddComponent<MeshFilter>().sharedMesh = Shapes.BevelledBox(size, 0.25f);
        panel.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.62f, 0.4f, 0.2f)) { name = "LevelClearWood" };
        var face = Child(panel.transform, "Face", new Vector3(0f, 0f, -0.22f));
        face.AddComponent<MeshFilter>().sharedMesh = Shapes.BevelledBox(new Vector3(6.6f, 2.3f, 0.06f), 0.1f);
        face.AddComponent<MeshRenderer>().sharedMaterial = new Material(UiKit.Parchment) { name = "LevelClearFace", lit = false };
        panel.AddComponent<BoxCollider>().size = size;
        panel.AddComponent<LevelClearKeys>();
        // It rides with the camera, so it is a moving body rather than fixed scenery.
        var body = panel.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        var title = Child(panel.transform, "Title", new Vector3(0f, 0.55f, -0.3f)).AddComponent<WorldText>();
        title.text = "Level clear!";
        title.characterSize = 1.0f;
        title.fontStyle = FontStyle.Bold;
        title.color = new Color(0.75f, 0.3f, 0.1f);
        var cont = Child(panel.transform, "Continue", new Vector3(0f, -0.75f, -0.3f)).AddComponent<WorldText>();
        cont.text = "Tap to continue";
        cont.characterSize = 0.52f;
        cont.fontStyle = FontStyle.Bold;
        cont.color = UiKit.Ink;
        // "New best!" with the time, the best to beat, or that practice saved nothing.
        var note = Child(panel.transform, MainGameControl.CLEAR_NOTE, new Vector3(0f, -0.15f, -0.3f)).AddComponent<WorldText>();
        note.text = "";
        note.characterSize = 0.5f;
        note.fontStyle = FontStyle.Bold;
        note.color = new Color(0.2f, 0.45f, 0.12f);
        return panel;
    }

    static void BuildCart(Transform parent, MainGameControl control)
    {
        var template = Resources.Load<GameObject>(PlayerCartTemplate.PATH);
        if (template is null) return;
        var cart = GameObject.CloneTemplate(template);
        cart.name = CART_NAME;
        cart.transform.SetParent(parent, false);
        // Nothing of the cart runs or touches until the controller starts the level.
        foreach (var c in cart.Components)
            if (c is not Transform and not Rigidbody and not AudioSource) c.enabled = false;
        foreach (var c in cart.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        control.Player = cart.GetComponent<CoasterCar>();
    }
}
