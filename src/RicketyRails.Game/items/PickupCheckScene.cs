using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// "PickupCheck": the three pickups spinning on a plank in a dim cave, as the game camera sees
/// them, under the level display: three lives, 127 crystals, and the wheel slots in all three looks
/// (found before, empty, found this run, empty). For looking at the art and its layout in any window.
/// </summary>
public static class PickupCheckScene
{
    public const string NAME = "PickupCheck";

    public static void Register(ContentCatalog c) => c.AddScene(NAME, Build);

    static void Build(GameHost host)
    {
        var s = host.Render.Settings;
        s.ambientLight = new Color(0.45f, 0.4f, 0.38f);
        s.fog = true;
        s.fogColor = new Color(0.22f, 0.16f, 0.12f);
        s.fogStartDistance = 20f;
        s.fogEndDistance = 50f;
        s.skyTopColor = new Color(0.1f, 0.07f, 0.06f);
        s.skyHorizonColor = new Color(0.3f, 0.21f, 0.15f);

        var camGo = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        camGo.AddComponent<Camera>().fieldOfView = 40f;
        camGo.transform.position = new Vector3(0f, 1.5f, -16f);
        camGo.transform.rotation = Quat.Euler(4f, 0f, 0f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = new Color(1f, 0.9f, 0.78f);
        sun.intensity = 1.1f;
        sun.transform.rotation = Quat.LookRotation(new Vector3(0.4f, -0.65f, 0.65f));

        var plank = new GameObject("Plank");
        plank.AddComponent<MeshFilter>().sharedMesh = Shapes.BevelledBox(new Vector3(16f, 0.4f, 2f), 0.08f);
        plank.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.55f, 0.36f, 0.2f)) { name = "Plank" };
        plank.transform.position = new Vector3(0f, -1.4f, 0f);

        var wheels = new GoldWheel?[GoldWheelControl.NUM_WHEELS_PER_LEVEL];
        (string path, float x)[] row = [(PickupTemplates.CRYSTAL, -6f), (PickupTemplates.CRYSTAL, -4f), (PickupTemplates.HEART, -1.5f), (PickupTemplates.GOLD_WHEEL, 1.5f), (PickupTemplates.GOLD_WHEEL, 4.5f)];
        int w = 0;
        foreach (var (path, x) in row)
        {
            var template = Resources.Load(path);
            if (template is null) continue;
            var go = EngineObject.Instantiate(template, new Vector3(x, 0f, 0f), Quaternion.Identity);
            if (go.GetComponent<GoldWheel>() is { } wheel && w < 2) wheels[w++] = wheel;
        }
        // Two more wheels out of sight fill the four entries the display expects.
        for (; w < wheels.Length; w++)
            wheels[w] = EngineObject.Instantiate(Resources.Load(PickupTemplates.GOLD_WHEEL)!, new Vector3(100f + w * 4f, 0f, 0f), Quaternion.Identity).GetComponent<GoldWheel>();

        var canvas = UiBuild.Canvas("HudCanvas", new Vector2(1280f, 720f));
        var controlGo = new GameObject("MainGameControl") { tag = Constants.MAIN_GAME_CONTROL_TAG };
        var pause = UiBuild.Button(canvas.transform, "PauseButton", "", Vector2.Zero, HudLayout.PAUSE_SIZE, sprite: HudArt.Load(HudArt.PAUSE), color: Color.White);
        var hud = LevelHud.Build(canvas.transform, pause.GetComponent<RectTransform>());
        hud.lives.Show();
        hud.crystals.Show();
        hud.lives.EnableShopButton();
        hud.crystals.EnableShopButton();
        hud.lives.SetQuantity(3, false);
        hud.crystals.SetQuantity(127, false);
        hud.wheels.goldWheelPickupItems = wheels;
        hud.wheels.SetupGoldWheels([true, false, false, false]);
        hud.wheels.PickedUpGoldWheel(2);

        // The items only need the controller's pickup operations here, not a level's state machine.
        var control = controlGo.AddComponent<MainGameControl>();
        control.enabled = false;
        var shop = controlGo.AddComponent<LifeAndShop>();
        shop.mainLivesDisplay = hud.lives;
        shop.mainCrystalsDisplay = hud.crystals;
        control.lifeAndShop = shop;
        control.goldWheelControl = hud.wheels;
        control.audioSource = controlGo.AddComponent<AudioSource>();
        SaveLoad.SetNumLives(3);
        controlGo.AddComponent<PickupCheckDriver>().display = hud.lives;
    }
}

/// <summary>Shows the items-added presentation on the lives counter every few seconds, from the second second on.</summary>
public sealed class PickupCheckDriver : Component
{
    public QuantityItemDisplay? display;
    float _next = 1.5f;

    protected override void Update()
    {
        if (display is null || Time.timeSinceLevelLoad < _next) return;
        _next += 8f;
        SaveLoad.SetNumLives(SaveLoad.GetNumLives() + 5);
        display.StartCoroutine(display.ShowItemsAdded(5, display.GetComponentInParent<Canvas>()?.gameObject, null, null, null, null, null));
    }
}
