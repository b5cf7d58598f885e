namespace RicketyRails.Engine;

/// <summary>One state of a layer: a clip, looping or not, and the state to go to when it ends.</summary>
public sealed class AnimationState
{
    public string name = "";
    public AnimationClip? clip;
    /// <summary>Loops the clip; otherwise the last pose holds (and <see cref="next"/>, if set, follows).</summary>
    public bool loop = true;
    /// <summary>The state of the same layer entered when a non-looping state ends; empty for none.</summary>
    public string next = "";
    /// <summary>This state's own time multiplier (times the machine's).</summary>
    public float speed = 1f;
}

/// <summary>A layer of a state machine: its states and the one it starts in.</summary>
public sealed class AnimationLayer
{
    public string name = "Base";
    /// <summary>The state entered when the machine starts; empty for the first state.</summary>
    public string defaultState = "";
    public List<AnimationState> states = new();

    /// <summary>Adds a state and returns the layer for chaining.</summary>
    public AnimationLayer State(string stateName, AnimationClip? clip, bool loop = true, string next = "", float speed = 1f)
    {
        states.Add(new AnimationState { name = stateName, clip = clip, loop = loop, next = next, speed = speed });
        return this;
    }
}

/// <summary>What a layer of a state machine plays now.</summary>
public readonly struct AnimationStateInfo
{
    /// <summary>The identifier of "Layer.State".</summary>
    public int fullPathHash { get; init; }
    /// <summary>The identifier of the state's own name.</summary>
    public int shortNameHash { get; init; }
    /// <summary>Played time over the clip's length, counting passes: 1.25 is a quarter into the second loop.</summary>
    public float normalizedTime { get; init; }
    /// <summary>The clip's length in seconds.</summary>
    public float length { get; init; }
    public bool loop { get; init; }
    /// <summary>The state's speed times the machine's.</summary>
    public float speed { get; init; }

    /// <summary>True when <paramref name="stateName"/> ("Layer.State" or "State") names this state.</summary>
    public bool IsName(string stateName)
    {
        int h = AnimationHash.Of(stateName);
        return h == fullPathHash || h == shortNameHash;
    }
}

/// <summary>State identifiers: the 32-bit FNV-1a hash of a name's UTF-8 bytes, the same in every run.</summary>
public static class AnimationHash
{
    const uint OFFSET_BASIS = 2166136261;
    const uint PRIME = 16777619;

    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return unchecked((int)Feed(OFFSET_BASIS, name));
    }

    /// <summary>The identifier of the path "layer.state", worked out without building that string.</summary>
    public static int Of(string layer, string state)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ArgumentNullException.ThrowIfNull(state);
        return unchecked((int)Feed(Feed(Feed(OFFSET_BASIS, layer), "."), state));
    }

    static uint Feed(uint h, ReadOnlySpan<char> text)
    {
        Span<byte> buf = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(buf);
            for (int i = 0; i < n; i++)
            {
                h ^= buf[i];
                h *= PRIME;
            }
        }
        return h;
    }
}
