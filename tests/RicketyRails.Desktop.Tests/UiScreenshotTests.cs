using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

public class UiScreenshotTests
{
    static string TempPng() => Path.Combine(Path.GetTempPath(), "rr-tests", "ui-shot-" + Guid.NewGuid().ToString("N"), "picture.png");

    static Vector3 V(Color c) => new(c.r, c.g, c.b);

    static void Near(Vector3 expected, Vector3 actual, float tol, string what)
        => Assert.True((expected - actual).Length() < tol, $"{what}: expected about {expected}, got {actual}");

    static Picture Shoot(params string[] extra)
    {
        string png = TempPng();
        var (code, output) = DesktopRun.Run(["--scene", "InterfaceCheck", "--frames", "5", "--screenshot", png, .. extra]);
        Assert.True(code == 0, $"exit {code}: {output}");
        return DesktopRun.Load(png);
    }

    [DisplayFact]
    public void The_interface_check_scene_draws_each_element_where_it_belongs()
    {
        var pic = Shoot();
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        // (x, y) below are pixels from the top-left of the picture.
        Near(V(InterfaceCheckScene.Marker), pic.Mean(1230, 50), 0.08f, "corner marker");
        Near(V(InterfaceCheckScene.Backdrop), pic.Mean(200, 400), 0.08f, "backdrop");
        Near(V(InterfaceCheckScene.Play), pic.Mean(410, 470, 3), 0.08f, "play button");
        Near(V(InterfaceCheckScene.Row), pic.Mean(300, 600), 0.08f, "first strip row");

        // The locked button is the same yellow, greyed and half transparent.
        Vector3 locked = pic.Mean(710, 470, 3);
        Assert.True(locked.X < 0.8f && locked.X > 0.5f && locked.Z < 0.4f, $"locked button is {locked}");

        // The heart sprite: red where the icon is.
        Vector3 heart = pic.Mean(44, 95, 2);
        Assert.True(heart.X > 0.7f && heart.Y < 0.3f, $"heart is {heart}");

        // The title: white letters on the dark panel.
        int white = 0, dark = 0;
        for (int y = 145; y < 195; y++)
            for (int x = 450; x < 830; x++)
            {
                var p = pic.Pixels[y * pic.Width + x];
                if (p.X > 0.9f && p.Y > 0.9f && p.Z > 0.9f) white++;
                else if (p.X < 0.3f && p.Y < 0.3f && p.Z < 0.3f) dark++;
            }
        Assert.True(white > 800 && dark > 4000, $"title: {white} white, {dark} dark pixels");
        Near(V(InterfaceCheckScene.Panel) * 0.9f + V(InterfaceCheckScene.Backdrop) * 0.1f, pic.Mean(640, 390), 0.08f, "panel below the text");

        // The strip clips its rows at the view's right edge (x = 1040).
        Near(V(InterfaceCheckScene.Row), pic.Mean(1030, 620, 2), 0.08f, "row just inside the view");
        Near(V(InterfaceCheckScene.Backdrop), pic.Mean(1070, 620, 2), 0.08f, "row beyond the view");

        // The turned button: its top-right corner rises above where an unturned one would end.
        Vector3 pink = new(0.85f, 0.4f, 0.75f);
        Near(pink, pic.Mean(1185, 440, 2), 0.12f, "turned button's raised corner");
        Near(V(InterfaceCheckScene.Backdrop), pic.Mean(1025, 452, 2), 0.08f, "beside the turned button's lowered corner");

        // The 3D text stands right of the panel, yellow.
        int yellow = 0;
        for (int y = 230; y < 300; y++)
            for (int x = 1050; x < 1170; x++)
            {
                var p = pic.Pixels[y * pic.Width + x];
                if (p.X > 0.8f && p.Y > 0.7f && p.Z < 0.5f) yellow++;
            }
        Assert.True(yellow > 400, $"3D text: {yellow} yellow pixels");

        // The immediate-mode window in the top-left corner is darker than the backdrop.
        Assert.True(pic.Mean(20, 20, 2).Length() < V(InterfaceCheckScene.Backdrop).Length() * 0.6f, "fps window");
    }

    [DisplayFact]
    public void On_a_wider_window_the_layout_scales_and_keeps_its_anchors()
    {
        var pic = Shoot("--size", "1600x600");
        Assert.Equal((1600, 600), (pic.Width, pic.Height));
        // Scale = sqrt(1600/1280 * 600/720) = 1.0206: the marker keeps the top-right corner, the strip
        // (anchored bottom-left) its distance from the left edge, the play button its place from the centre.
        float s = MathF.Sqrt(1600f / 1280f * 600f / 720f);
        Near(V(InterfaceCheckScene.Marker), pic.Mean((int)(1600 - 50 * s), (int)(50 * s), 3), 0.08f, "corner marker");
        Near(V(InterfaceCheckScene.Row), pic.Mean((int)(290 * s), (int)(600 - 100 * s), 3), 0.08f, "first strip row");
        Near(V(InterfaceCheckScene.Backdrop), pic.Mean((int)(200 * s), (int)(600 - 100 * s), 3), 0.08f, "left of the strip");
        Near(V(InterfaceCheckScene.Play), pic.Mean((int)(800 - 230 * s), (int)(300 + 110 * s), 3), 0.08f, "play button");
    }
}
