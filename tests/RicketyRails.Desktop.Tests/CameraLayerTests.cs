/*
 * Draws a small scene with two cameras in the desktop program and checks the colours where its
 * cubes stand. The scene is written to a temporary folder that the program runs in, and a
 * Projection turns world points into picture positions. Its camera position, field of view and
 * size repeat those of the scene text and the command line, so they must be changed together.
 */
using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

/// <summary>
/// Layer n is bit n of a culling mask. 32 is 1 &lt;&lt; 5, layer 5 alone; -97 is ~96, every bit
/// except 32 and 64, which are layers 5 and 6.
/// </summary>
public class CameraLayerTests
{
    // Two cameras: the first sees every layer but 5 and 6 on a blue background; the second draws
    // after it, clears depth only and sees layer 5. The yellow cube on layer 6 is seen by neither.
    const string SCENE = """
        { "objects": [
          { "name": "Back", "tag": "MainCamera", "position": [0, 0, -10],
            "components": [ { "type": "Camera", "fieldOfView": 40, "cullingMask": -97, "clearFlags": "SolidColor", "backgroundColor": "#2040c0" } ] },
          { "name": "Front", "position": [0, 0, -10],
            "components": [ { "type": "Camera", "fieldOfView": 40, "cullingMask": 32, "clearFlags": "Depth", "depth": 1 } ] },
          { "name": "Red", "position": [-2.2, 0, 0], "scale": [2, 2, 2],
            "components": [ { "type": "MeshFilter", "sharedMesh": { "resource": "Shapes/Box" } },
                            { "type": "MeshRenderer", "sharedMaterial": { "color": "#ff0000", "lit": false } } ] },
          { "name": "Green", "layer": 5, "position": [2.2, 0, 0], "scale": [2, 2, 2],
            "components": [ { "type": "MeshFilter", "sharedMesh": { "resource": "Shapes/Box" } },
                            { "type": "MeshRenderer", "sharedMaterial": { "color": "#00ff00", "lit": false } } ] },
          { "name": "Yellow", "layer": 6, "position": [0, 0, 0], "scale": [1.5, 1.5, 1.5],
            "components": [ { "type": "MeshFilter", "sharedMesh": { "resource": "Shapes/Box" } },
                            { "type": "MeshRenderer", "sharedMaterial": { "color": "#ffff00", "lit": false } } ] }
        ] }
        """;

    [DisplayFact]
    public void Each_camera_draws_only_its_layers_in_depth_order()
    {
        string root = Path.Combine(Path.GetTempPath(), "rr-tests", "layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The file name without its extension is the name given to --scene below.
        File.WriteAllText(Path.Combine(root, "scenes", "LayerCheck.json"), SCENE);
        string png = Path.Combine(root, "shot.png");
        var (code, output) = DesktopRun.RunIn(root, "--scene", "LayerCheck", "--frames", "2", "--size", "640x360", "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pic = DesktopRun.Load(png);
        var proj = new Projection(new Vector3(0, 0, -10), Quaternion.Identity, 40, 640, 360);
        // Screen y counts up from the bottom and picture rows count down from the top, hence the
        // flip: y 200 becomes row 160.
        Vector3 At(Vector3 w) { var s = proj.WorldToScreen(w); return pic.Mean((int)s.X, 360 - (int)s.Y, 2); }
        // Points on the cubes' near faces: a cube of size 2 centred at z 0 reaches z -1, and one
        // of size 1.5 reaches -0.75.
        Vector3 red = At(new Vector3(-2.2f, 0, -1)), green = At(new Vector3(2.2f, 0, -1)), middle = At(new Vector3(0, 0, -0.75f));
        // Red comes from the first camera, so it also shows that the second one did not clear the
        // colour.
        Assert.True(red.X > 0.9f && red.Y < 0.1f, $"red cube is {red}");
        Assert.True(green.Y > 0.9f && green.X < 0.1f, $"green cube is {green}");
        // The background #2040c0 is about (0.13, 0.25, 0.75). A drawn yellow cube would put red
        // and green near 1 and blue near 0.
        Assert.True(middle.Z > 0.6f && middle.X < 0.25f && middle.Y < 0.35f, $"the middle should be the blue background, is {middle}");
    }
}
