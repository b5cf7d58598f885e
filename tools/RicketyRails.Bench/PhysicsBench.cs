using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Bench;

/// <summary>
/// A long level: 3,000 static colliders along 3,000 units of x (ground boxes, rails, track trigger
/// volumes, pickups, one kill zone under it all) and 40 moving bodies: 20 kinematic carts moved by
/// their transforms through the volumes, 20 dynamic carts sliding on the ground under gravity.
/// </summary>
public sealed class PhysicsBench : IBenchCommand
{
    public string Name => "physics";
    public string Help => "physics step with 3,000 static colliders and 40 bodies: us per step, bytes per step";

    const float DT = 0.02f;
    const float LEVEL_LENGTH = 3000f;

    sealed class Counter : Component
    {
        public int triggers, exits, hits;
        protected override void OnTriggerEnter(Collider other) => triggers++;
        protected override void OnTriggerExit(Collider other) => exits++;
        protected override void OnCollisionEnter(Collision collision) => hits++;
    }

    public int Run(string[] args)
    {
        // The warm-up is long enough for the runtime to finish optimizing the step.
        const int steps = 5000, warmup = 5000;
        using var host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "rr-bench-physics") });
        host.Physics.gravity = new Vector3(0, -55, 0);
        BuildLevel();
        var kinematic = new List<Transform>();
        var dynamic = new List<Rigidbody>();
        var counters = new List<Counter>();
        for (int i = 0; i < 40; i++)
        {
            float x = 10f + i * 74f;
            var go = new GameObject("cart" + i);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = i % 2 == 1;
            rb.isKinematic = i % 2 == 0;
            rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
            go.transform.position = new Vector3(x, rb.isKinematic ? 1.25f : 0.6f, 0);
            go.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1);
            var sensor = new GameObject("sensor");
            sensor.transform.SetParent(go.transform, false);
            sensor.transform.localPosition = new Vector3(0, 0.75f, 0);
            var s = sensor.AddComponent<SphereCollider>();
            s.radius = 0.4f;
            s.isTrigger = true;
            counters.Add(go.AddComponent<Counter>());
            if (rb.isKinematic) kinematic.Add(go.transform);
            else dynamic.Add(rb);
        }

        void OneStep()
        {
            foreach (var t in kinematic)
            {
                Vector3 p = t.position;
                p.X = p.X + 20f * DT > LEVEL_LENGTH - 10f ? 10f : p.X + 20f * DT;
                t.position = p;
            }
            foreach (var rb in dynamic)
            {
                var t = rb.transform;
                if (t.position.X > LEVEL_LENGTH - 10f) t.position = new Vector3(10f, 0.6f, 0);
                rb.velocity = new Vector3(15f, rb.velocity.Y, 0);
            }
            host.Physics.Step(DT);
            host.Physics.DeliverEvents();
        }

        var (ns, bytes) = Measure.Run(warmup, steps, OneStep);
        int triggers = counters.Sum(c => c.triggers), exits = counters.Sum(c => c.exits), hits = counters.Sum(c => c.hits);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics: {host.Physics.ColliderCount} colliders, {host.Physics.BodyCount} bodies, {host.Physics.TouchingPairs} touching pairs now; {triggers} trigger enters, {exits} exits, {hits} collision enters in {steps + warmup} steps"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics: {ns / 1000.0 / steps:F1} us per step, {bytes / steps} B allocated per step"));
        return 0;
    }

    /// <summary>One static collider per unit of x, in four kinds.</summary>
    static void BuildLevel()
    {
        var root = new GameObject("Level");
        for (int i = 0; i < 3000; i++)
        {
            var go = new GameObject("piece" + i);
            go.transform.SetParent(root.transform, false);
            float x = i * (LEVEL_LENGTH / 3000f);
            switch (i % 4)
            {
                case 0:
                    go.transform.localPosition = new Vector3(x, -0.25f, 0);
                    go.transform.localRotation = Quat.Euler(0, 0, (i * 7 % 11 - 5) * 0.5f);
                    go.AddComponent<BoxCollider>().size = new Vector3(4.2f, 0.5f, 2);
                    break;
                case 1:
                    go.transform.localPosition = new Vector3(x, -0.9f, 0.9f);
                    var rail = go.AddComponent<CapsuleCollider>();
                    rail.direction = 0;
                    rail.radius = 0.25f;
                    rail.height = 2.5f;
                    break;
                case 2:
                    go.transform.localPosition = new Vector3(x, 1f, 0);
                    var volume = go.AddComponent<BoxCollider>();
                    volume.size = new Vector3(2, 0.25f, 2);
                    volume.isTrigger = true;
                    break;
                default:
                    go.transform.localPosition = new Vector3(x, 2.5f, 0);
                    var pickup = go.AddComponent<SphereCollider>();
                    pickup.radius = 0.5f;
                    pickup.isTrigger = true;
                    break;
            }
        }
        var kill = new GameObject("KillZone");
        kill.transform.position = new Vector3(LEVEL_LENGTH / 2, -30, 0);
        var zone = kill.AddComponent<BoxCollider>();
        zone.size = new Vector3(LEVEL_LENGTH + 100, 2, 10);
        zone.isTrigger = true;
    }
}
