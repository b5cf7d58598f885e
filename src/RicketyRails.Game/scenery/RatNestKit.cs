using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>
/// "RatNest": dark tunnels of packed earth around the tracks. The cave's shell in damp greens and
/// browns, rusty pipes running along the walls, junk heaped on the floor beside the track's plane,
/// sickly green lamps, pairs of eyes glowing in the dark gaps of the far walls, floating spores, and
/// a bed of squeaks, scurrying feet and clatter. No options.
/// </summary>
public sealed class RatNestKit : ISceneryKit
{
    public const string NAME = "RatNest";
    public string Name => NAME;

    static readonly Vector3 SickLight = new(0.55f, 1f, 0.35f);

    // Dark packed earth; the green comes from the lamps' light baked into it, not from the soil.
    static readonly DarkWorldBase.Look Look = new("RatNest",
        rock: new Color(0.3f, 0.32f, 0.26f), timber: new Color(0.4f, 0.38f, 0.3f), iron: new Color(0.45f, 0.4f, 0.32f), light: SickLight);

    public void Dress(SceneryRequest request)
    {
        if (request.Entry.Has("options")) throw request.Entry.Error("options", "the RatNest kit takes no options");
        var pieces = SetPieces.Read(request, NAME, WorldPieces.RatNest, CaveLayout.FromTracks(request.Tracks), SetPieces.UNDERGROUND_Z);
        var pipes = MeshPool.Rent();
        var junk = MeshPool.Rent();
        var lamps = MeshPool.Rent();
        var eyes = MeshPool.Rent();
        var halos = MeshPool.Rent();
        // Lamps first: their sickly light is baked into the earth, the pipes and the junk.
        var shell = DarkWorldBase.Build(request, Look, s => Lamps(s, lamps, halos));
        var lights = shell.Lights;

        Pipes(shell, pipes);
        Junk(shell, junk);
        Eyes(shell, eyes, halos);

        var rust = new Material(new Color(0.34f, 0.26f, 0.18f)) { name = "RatNestPipes" };
        var scrap = new Material(new Color(0.5f, 0.46f, 0.38f)) { name = "RatNestJunk" };
        DarkWorldBase.Finish(shell, pipes, "Pipes", rust, lights, SickLight);
        DarkWorldBase.Finish(shell, junk, "Junk", scrap, lights, SickLight);
        DarkWorldBase.Finish(shell, lamps, "Lamps", new Material(Color.White) { name = "RatNestLamp", lit = false, emission = new Color(0.1f, 0.2f, 0.05f) }, lights, SickLight);
        DarkWorldBase.Finish(shell, eyes, "Eyes", new Material(Color.White) { name = "RatNestEyes", lit = false, transparent = true, mainTexture = shell.Halo.mainTexture }, lights, SickLight);
        DarkWorldBase.Finish(shell, halos, "Glows", shell.Halo, lights, SickLight);
        SetPieces.Build(shell, pieces, WorldPieces.RatNest, new Material(new Color(0.5f, 0.46f, 0.38f)) { name = "RatNestSetPieces" }, new Material(Color.White) { name = "RatNestSetPieceGlows", lit = false }, shell.Halo,
            (m, name, mat) => DarkWorldBase.Finish(shell, m, name, mat, lights, SickLight));

        var spores = DarkWorldBase.AroundCamera(shell, request, "Spores", new Vector3(6f, -2f, 34f), 18f);
        if (spores is not null)
        {
            spores.startLifetime = 3f; spores.startLifetimeMax = 6f;
            spores.startSpeed = 0.15f; spores.startSpeedMax = 0.5f;
            spores.startSize = 0.1f; spores.startSizeMax = 0.25f;
            spores.startColor = new Color(0.6f, 1f, 0.4f, 0.5f);
            spores.sizeOverLifetime = new Vector2(1f, 0f);
            spores.gravityModifier = -0.003f;
            spores.emission.rateOverTime = 5f;
            spores.maxParticles = 24;
        }
        WorldBeds.OnCamera(shell, request, "RatNestBed", WorldBeds.RatNestBed, 0.35f);
    }

    static void Lamps(CaveBuild shell, MeshBuilder lamps, MeshBuilder halos)
    {
        var L = shell.Layout;
        for (float x = L.XMin + 40f; x < L.XMax - 30f; x += shell.R(28f, 42f))
        {
            var at = new Vector3(x, L.Guide(x) + shell.R(3f, 6f), 10.5f);
            lamps.Append(Shapes.Sphere(0.45f, 8, 6), Shapes.Place(at), new Color(0.7f, 1f, 0.45f));
            HaloQuad(halos, at + new Vector3(0f, 0f, -0.6f), 7f, SickLight, 0.35f);
            shell.Lights.Add(new Glow(at, 18f, 1f));
        }
    }

    /// <summary>Two or three runs of pipe along the near wall behind the track, joined by flanges and elbows down to the floor.</summary>
    static void Pipes(CaveBuild shell, MeshBuilder b)
    {
        var L = shell.Layout;
        var pipe = Shapes.Cylinder(1f, 1f, 10, caps: false);
        var flange = Shapes.Cylinder(1f, 1f, 10);
        float[] rises = { 7f, 10.5f };
        for (int r = 0; r < rises.Length; r++)
        {
            float z = 10f + r * 0.8f, radius = shell.R(0.2f, 0.32f);
            const float piece = 6f;
            for (float x = L.XMin; x < L.XMax; x += piece)
            {
                if (L.ChasmDistance(x) < 6f) continue;
                float y0 = L.Guide(x) + rises[r] - 3f, y1 = L.Guide(x + piece) + rises[r] - 3f;
                var mid = new Vector3(x + piece / 2f, (y0 + y1) / 2f, z);
                float tilt = MathF.Atan2(y1 - y0, piece) * Vec.Rad2Deg;
                b.Append(pipe, Shapes.Place(mid, new Vector3(0f, 0f, 90f + tilt), new Vector3(radius, piece + 0.05f, radius)));
                if (shell.R(0f, 1f) < 0.3f)
                    b.Append(flange, Shapes.Place(new Vector3(x, y0, z), new Vector3(0f, 0f, 90f + tilt), new Vector3(radius * 1.35f, 0.35f, radius * 1.35f)));
            }
        }
    }

    /// <summary>Heaps of crates, barrels and scrap on the floor, in front of the track's plane or behind it, never in it.</summary>
    static void Junk(CaveBuild shell, MeshBuilder b)
    {
        var L = shell.Layout;
        var crate = Shapes.BevelledBox(Vector3.One, 0.06f, 1);
        var barrel = Shapes.Cylinder(0.5f, 1f, 10);
        for (float x = L.XMin + 8f; x < L.XMax; x += shell.R(7f, 16f))
        {
            if (L.ChasmDistance(x) < 8f) continue;
            float z = shell.R(0f, 1f) < 0.65f ? shell.R(4f, 8f) : shell.R(-8f, -5f);
            float y = L.FloorAt(x);
            int n = 1 + (int)shell.R(0f, 3.99f);
            for (int i = 0; i < n; i++)
            {
                var at = new Vector3(x + shell.R(-1.5f, 1.5f), y + 0.5f + i * 0.8f, z + shell.R(-0.8f, 0.8f));
                var tone = ToColor(new Vector3(0.75f, 0.7f, 0.6f) * shell.R(0.7f, 1.1f));
                bool isCrate = shell.R(0f, 1f) < 0.55f;
                var turn = isCrate ? new Vector3(0f, shell.R(0f, 90f), shell.R(-12f, 12f)) : new Vector3(shell.R(0f, 1f) < 0.3f ? 90f : 0f, shell.R(0f, 90f), 0f);
                var size = isCrate ? new Vector3(shell.R(1f, 1.8f), shell.R(0.8f, 1.3f), shell.R(1f, 1.6f)) : new Vector3(1.2f, 1.3f, 1.2f);
                // A heap in front of the track stops short of what the player must see above it.
                if (shell.FrontFit(at.X, y, at.Y - y + size.Y * 0.5f, z) < 1f) continue;
                b.Append(isCrate ? crate : barrel, Shapes.Place(at, turn, size), tone);
            }
        }
    }

    /// <summary>Pairs of eyes in the dark of the far walls, blinking nowhere: a glint is enough at that depth.</summary>
    static void Eyes(CaveBuild shell, MeshBuilder b, MeshBuilder halos)
    {
        var L = shell.Layout;
        for (float x = L.XMin + 20f; x < L.XMax; x += shell.R(7f, 15f))
        {
            float z = shell.R(0f, 1f) < 0.6f ? 28f : 52f;
            var at = new Vector3(x, L.Guide(x) + shell.R(-6f, 6f), z);
            var color = shell.R(0f, 1f) < 0.7f ? new Vector3(0.8f, 1f, 0.3f) : new Vector3(1f, 0.35f, 0.2f);
            float gap = shell.R(0.45f, 0.6f);
            for (int side = -1; side <= 1; side += 2)
                HaloQuad(b, at + new Vector3(side * gap, 0f, 0f), 0.9f, color, 1f);
            HaloQuad(halos, at + new Vector3(0f, 0f, -0.3f), 2.2f, color, 0.22f);
        }
    }
}
