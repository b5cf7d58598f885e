using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>"OptionsCheck": the options panel open over a plain backdrop, for looking at it and for the screenshot test.</summary>
public static class OptionsCheckScene
{
    public const string NAME = "OptionsCheck";
    public static readonly Color Backdrop = new(0.32f, 0.5f, 0.62f);

    public static void Register(ContentCatalog c) => c.AddScene(NAME, Build);

    static void Build(GameHost host)
    {
        _ = host;
        var cam = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Backdrop;
        OptionsScreen.Open();
    }
}
