using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Game;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

/// <summary>The hazard check scene's first picture: danger colours are where the camera's projection puts the hazards.</summary>
public class HazardCheckPictureTests
{
    const int FRAMES = 3;

    [DisplayFact]
    public void The_hazards_show_their_danger_colours_where_the_projection_puts_them()
    {
        string png = Path.Combine(Path.GetTempPath(), "rr-tests", "hazards-" + Guid.NewGuid().ToString("N") + ".png");
        var (code, output) = DesktopRun.Run("--scene", "HazardCheck", "--frames", FRAMES.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pic = DesktopRun.Load(png);
        File.Delete(png);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));

        // The same frames headless give the camera and the hazards where the picture has them.
        using var t = new TestHost(o => o.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"));
        t.Host.Scenes.LoadNow("HazardCheck");
        t.Frames(FRAMES);
        var cam = Camera.main!;
        Vector3 At(Vector3 world)
        {
            Vector3 s = cam.WorldToScreenPoint(world);
            Assert.True(s.Z > 0 && s.X is > 8 and < 1272 && s.Y is > 8 and < 712, $"{world} is off the picture at {s}");
            return pic.Mean((int)s.X, pic.Height - 1 - (int)s.Y, 3);
        }

        var blade = GameObject.Find("GalleryBlade")!.transform.Find("Blade")!;
        Vector3 hub = At(blade.position + new Vector3(0f, 0f, -0.2f));
        Assert.True(hub.X > 0.5f && hub.X > 2.5f * hub.Y && hub.X > 2.5f * hub.Z, $"the blade's hub is red: {hub}");

        var pool = GameObject.Find("StartLava")!.GetComponent<LavaTrigger>()!.lavaCollider!.bounds;
        Vector3 lava = At(new Vector3(pool.center.X, pool.center.Y, pool.min.Z));
        Assert.True(lava.X > 0.75f && lava.Y > 0.25f && lava.Y < lava.X && lava.Z < 0.45f, $"the lava glows orange: {lava}");

        var spikes = GameObject.Find("GallerySpikes")!.transform.position;
        Vector3 steel = At(spikes + new Vector3(0f, 0.8f, -0.4f));
        Assert.True(steel.X > 0.45f, $"the spikes stand out of the dark: {steel}");

        // Away from them the cave is in its own duller colours, neither hot red nor glowing orange.
        Vector3 rock = pic.Mean(640, 60, 6);
        Assert.True(rock.X < 0.75f && rock.X < 2.5f * rock.Y, $"the cave roof is no danger colour: {rock}");
    }
}
