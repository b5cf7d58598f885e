using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>
/// A small level stage for pickups: a camera looking along +z, the level display on a canvas, and a
/// level controller (its own frame callbacks off) wired to the counters, the wheel slots and hearts.
/// </summary>
public sealed class PickupStage
{
    public required MainGameControl control;
    public required Camera camera;
    public required LevelHud.Parts hud;
    public required HeartsControl hearts;

    public static PickupStage Build(TestHost t, int hearts = 3)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var camera = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0f, 0f, -20f);

        var canvas = UiBuild.Canvas("HudCanvas", new Vector2(1280f, 720f));
        var hud = LevelHud.Build(canvas.transform);
        hud.lives.Show();
        hud.crystals.Show();

        var go = new GameObject("MainGameControl") { tag = Constants.MAIN_GAME_CONTROL_TAG };
        var control = go.AddComponent<MainGameControl>();
        control.enabled = false;
        var shop = go.AddComponent<LifeAndShop>();
        shop.mainLivesDisplay = hud.lives;
        shop.mainCrystalsDisplay = hud.crystals;
        control.lifeAndShop = shop;
        control.goldWheelControl = hud.wheels;
        var heartsControl = go.AddComponent<HeartsControl>();
        heartsControl.heartItemGroups = new HeartItemGroup?[hearts];
        heartsControl.SetupHearts(null, 0);
        control.heartsControl = heartsControl;
        control.audioSource = go.AddComponent<AudioSource>();
        t.Frames(1);
        return new PickupStage { control = control, camera = camera, hud = hud, hearts = heartsControl };
    }

    /// <summary>A pickup from its template at <paramref name="at"/>, after its first frame.</summary>
    public static T Spawn<T>(TestHost t, string path, Vector3 at) where T : Item
    {
        var item = EngineObject.Instantiate(t.Host.Resources.Load<GameObject>(path)!, at, Quaternion.Identity).GetComponent<T>()!;
        t.Frames(1);
        return item;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
