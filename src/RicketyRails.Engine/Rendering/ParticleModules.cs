namespace RicketyRails.Engine;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted (smoke behind a moving cart).</summary>
    World,
}

public enum ParticleSystemShapeType
{
    /// <summary>From a disc of <see cref="ShapeModule.radius"/> along the object's +z, spreading up to <see cref="ShapeModule.angle"/>.</summary>
    Cone,
    /// <summary>From inside a sphere, outward.</summary>
    Sphere,
    /// <summary>From inside the front half (+z) of a sphere, outward.</summary>
    Hemisphere,
}

/// <summary>A burst of <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
}

/// <summary>How many particles are born: a rate per second (settable at run time) and bursts.</summary>
[Serializable]
public sealed class EmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while the system plays.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
}

/// <summary>Where particles are born and which way they fly.</summary>
[Serializable]
public sealed class ShapeModule
{
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle = 25f;
    public float radius = 1f;
}

/// <summary>One live particle (a copy; change the system, not this).</summary>
public struct Particle
{
    public System.Numerics.Vector3 position;
    public System.Numerics.Vector3 velocity;
    public float startSize;
    public Color startColor;
    public float age;
    public float startLifetime;
    /// <summary>Size and colour now (start values shaped by the over-life settings).</summary>
    public float size;
    public Color color;

    public readonly float remainingLifetime => startLifetime - age;
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0 ? age / startLifetime : 1f;
}
