using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// "InterfaceCheck": a scene made in code with one of each interface element at known places,
/// for looking at and for the screenshot test (reference 1280x720, so on a 1280x720 screen canvas
/// units are pixels): a blue marker in the top-right corner, counters with icons and a price row
/// in the top-left, a title and a wrapped paragraph on a dark panel in the middle, a yellow play
/// button, a greyed locked button, a turned button, a clipped strip of teal rows at the bottom,
/// a frames-per-second window and a yellow 3D text right of the panel.
/// </summary>
public static class InterfaceCheckScene
{
    public const string NAME = "InterfaceCheck";

    public static readonly Color Marker = new(0.1f, 0.3f, 0.95f);
    public static readonly Color Play = new(0.98f, 0.76f, 0.18f);
    public static readonly Color Row = new(0.12f, 0.68f, 0.66f);
    public static readonly Color Panel = new(0.1f, 0.08f, 0.12f, 0.9f);
    public static readonly Color Backdrop = new(0.55f, 0.42f, 0.3f);

    /// <summary>Where the strip's view is, in reference pixels from the bottom-left: x 240..1040, y 40..160.</summary>
    public static readonly Rect StripView = new(240, 40, 800, 120);

    public static void Register(ContentCatalog c) => c.AddScene(NAME, Build);

    /// <summary>Counts clicks on the play button (the scene's own little controller).</summary>
    public sealed class Clicks : Component
    {
        public int plays;
        public Text? label;

        public void Play_Clicked()
        {
            plays++;
            if (label is not null) label.text = plays == 1 ? "Clicked once" : "Clicked";
        }
    }

    sealed class FpsWindow : GuiBehaviour
    {
        public Rect rect = new(10, 10, 90, 40);
        readonly GuiStyle _style = new() { alignment = TextAnchor.MiddleCenter, fontSize = 16 };

        protected override void OnGUI(ImmediateGui gui)
        {
            gui.color = new Color(0, 1, 0, 1);
            rect = gui.BeginWindow(0, rect, "");
            gui.Label(new Rect(0, 0, rect.width, rect.height), "60.0 FPS", _style);
            gui.EndWindow();
        }
    }

    public static void Build(GameHost host)
    {
        _ = host;
        var camera = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Backdrop;

        var canvas = UiBuild.Canvas("Interface", new Vector2(1280, 720));
        var ct = canvas.transform;
        var controller = new GameObject("Controller").AddComponent<Clicks>();

        UiBuild.Image(ct, "Marker", null, new Vector2(-20, -20), new Vector2(60, 60), Marker, new Vector2(1, 1));

        // Counters: icon and number, and a price row laid out by a group.
        var heart = Sprite.FromTexture(HeartTexture(), "Heart");
        UiBuild.Image(ct, "LivesIcon", heart, new Vector2(20, -70), new Vector2(48, 48), null, new Vector2(0, 1));
        UiBuild.Text(ct, "LivesText", "5", 40, new Vector2(76, -70), new Vector2(80, 48), TextAnchor.MiddleLeft, Color.White, new Vector2(0, 1));
        var price = UiBuild.Element(ct, "Price", new Vector2(20, -130), new Vector2(10, 40), new Vector2(0, 1));
        var group = price.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 6;
        group.childAlignment = TextAnchor.MiddleLeft;
        group.fitWidthToContent = true;
        UiBuild.Text(price, "Amount", "1,250", 32, Vector2.Zero, new Vector2(0, 40), TextAnchor.MiddleLeft, new Color(1f, 0.95f, 0.7f));
        UiBuild.Image(price, "Gem", Sprite.FromTexture(GemTexture(), "Gem"), Vector2.Zero, new Vector2(32, 32));
        LayoutRebuilder.ForceRebuildLayoutImmediate(price);

        // The middle panel with a title and a wrapped paragraph.
        var panel = UiBuild.Image(ct, "Panel", null, new Vector2(0, 90), new Vector2(640, 300), Panel);
        var title = UiBuild.Text(panel.transform, "Title", "Interface Check", 48, new Vector2(0, -20), new Vector2(600, 60), TextAnchor.MiddleCenter, Color.White, new Vector2(0.5f, 1));
        title.fontStyle = FontStyle.Bold;
        UiBuild.Text(panel.transform, "Body",
            "Canvases scale from a reference size, texts wrap inside their boxes, buttons take the presses that land on them.",
            24, new Vector2(0, -95), new Vector2(560, 150), TextAnchor.UpperCenter, new Color(0.85f, 0.85f, 0.9f), new Vector2(0.5f, 1));

        var play = UiBuild.Button(ct, "Play", "Play", new Vector2(-150, -130), new Vector2(200, 70), color: Play);
        play.onClick.AddHandler(controller.gameObject, nameof(Clicks.Play_Clicked));
        controller.label = play.GetComponentInChildren<Text>();
        var locked = UiBuild.Button(ct, "Locked", "Locked", new Vector2(150, -130), new Vector2(200, 70), color: Play);
        locked.interactable = false;
        var turned = UiBuild.Button(ct, "Turned", "Turned", new Vector2(470, -120), new Vector2(160, 56), color: new Color(0.85f, 0.4f, 0.75f));
        turned.transform.localEulerAngles = new Vector3(0, 0, 15);
        turned.transform.localScale = new Vector3(1.2f, 1.2f, 1);

        // The strip: a clipped view with rows running past its right edge.
        var view = UiBuild.Image(ct, "StripView", null, new Vector2(StripView.x, StripView.y), StripView.size, new Color(0, 0, 0, 0.35f), Vector2.Zero);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiBuild.Element(view.transform, "Content", Vector2.Zero, new Vector2(1250, 120), new Vector2(0, 0.5f));
        content.anchorMin = content.anchorMax = new Vector2(0, 0.5f);
        scroll.content = content;
        for (int i = 0; i < 8; i++)
            UiBuild.Button(content, "Row" + i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(25 + i * 150, 0), new Vector2(140, 100), color: Row, anchor: new Vector2(0, 0.5f));

        new GameObject("Fps").AddComponent<FpsWindow>();

        var label3d = new GameObject("WorldLabel").AddComponent<WorldText>();
        label3d.text = "3D";
        label3d.characterSize = 1.5f;
        label3d.color = new Color(1f, 0.9f, 0.3f);
        // To the right of the panel: about (1108, 266) from the top-left on a 1280x720 screen.
        label3d.transform.position = new Vector3(7.5f, 1.5f, 10f);
    }

    /// <summary>A red heart on transparency, drawn from two circles and a triangle.</summary>
    public static Texture2D HeartTexture()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "Heart", repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                bool lobes = Dist(u, v, -0.42f, 0.3f) < 0.45f || Dist(u, v, 0.42f, 0.3f) < 0.45f;
                bool point = v < 0.35f && v > -0.9f && MathF.Abs(u) < (v + 0.9f) * 0.72f;
                t.SetPixel(x, y, lobes || point ? new Color(0.9f, 0.12f, 0.2f) : Color.Clear);
            }
        t.Apply();
        return t;
    }

    /// <summary>A cyan diamond with a light top half.</summary>
    public static Texture2D GemTexture()
    {
        const int n = 32;
        var t = new Texture2D(n, n) { name = "Gem", repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                bool inside = MathF.Abs(u) + MathF.Abs(v) < 0.95f;
                t.SetPixel(x, y, !inside ? Color.Clear : v > 0 ? new Color(0.6f, 0.95f, 1f) : new Color(0.2f, 0.7f, 0.9f));
            }
        t.Apply();
        return t;
    }

    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}
