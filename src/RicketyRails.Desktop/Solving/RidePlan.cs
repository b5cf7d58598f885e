using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>What a riding input does: a jump (the pointer held on the right half) or a brake (Space held).</summary>
public enum RideKind { Jump, Brake }

/// <summary>One riding input: pressed on <see cref="Frame"/>, let go <see cref="Hold"/> frames later.</summary>
public readonly record struct RideInput(int Frame, RideKind Kind, int Hold)
{
    public static readonly Vector2 JUMP_POINT = new(1100f, 400f);

    public int End => Frame + Hold;

    public RideInput Shifted(int frames) => this with { Frame = Frame + frames };

    public override string ToString() => $"{(Kind == RideKind.Jump ? "jump" : "brake")} at frame {Frame} held {Hold}";

    /// <summary>The plan as input events (the interface taps are added by the run itself).</summary>
    public static List<ScriptedInputSource.Event> Events(IEnumerable<RideInput> plan)
    {
        var list = new List<ScriptedInputSource.Event>();
        foreach (var r in plan.OrderBy(r => r.Frame))
        {
            if (r.Kind == RideKind.Jump)
            {
                list.Add(new(r.Frame, "down", "", JUMP_POINT));
                list.Add(new(r.End, "up", "", Vector2.Zero));
            }
            else
            {
                list.Add(new(r.Frame, "key", "space", Vector2.Zero));
                list.Add(new(r.End, "keyup", "space", Vector2.Zero));
            }
        }
        return list;
    }

    /// <summary>Reads the riding inputs back out of a run's events (taps on the left half or keys other than Return/Space are the interface's).</summary>
    public static List<RideInput> FromEvents(IReadOnlyList<ScriptedInputSource.Event> events, int afterFrame)
    {
        var plan = new List<RideInput>();
        int jumpAt = -1, brakeAt = -1, jumpKeyAt = -1;
        foreach (var e in events.OrderBy(e => e.Frame))
        {
            if (e.Frame <= afterFrame && e.Kind is "down" or "key") continue;
            switch (e.Kind)
            {
                case "down" when e.Position.X > 700f: jumpAt = e.Frame; break;
                case "up" when jumpAt >= 0: plan.Add(new RideInput(jumpAt, RideKind.Jump, e.Frame - jumpAt)); jumpAt = -1; break;
                case "key" when e.Key == "space": brakeAt = e.Frame; break;
                case "keyup" when e.Key == "space" && brakeAt >= 0: plan.Add(new RideInput(brakeAt, RideKind.Brake, e.Frame - brakeAt)); brakeAt = -1; break;
                case "key" when e.Key == "return": jumpKeyAt = e.Frame; break;
                case "keyup" when e.Key == "return" && jumpKeyAt >= 0: plan.Add(new RideInput(jumpKeyAt, RideKind.Jump, e.Frame - jumpKeyAt)); jumpKeyAt = -1; break;
            }
        }
        return plan;
    }
}
