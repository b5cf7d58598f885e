using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Shows on a level marker what the player has of that level: a gold pip per golden wheel found
/// (of four) and a pip per heart group, red when collected, read from the level's save file.
/// </summary>
public class LevelMarkerStatus : Component
{
    public int levelNumber;
    public MeshRenderer[] wheels = Array.Empty<MeshRenderer>();
    public Material? wheelFound;
    public Material? wheelMissing;
    public GameObject? heartPip;
    public Material? heartMissing;
    public float heartSpacing = 0.42f;

    public int WheelsFound { get; private set; }
    public int HeartsCollected { get; private set; }
    public int HeartGroups { get; private set; }

    bool _shown;

    // Once, when the marker first shows, unless the map prepared it with its own set-up.
    protected override void Start() => Prepare();

    /// <summary>
    /// Reads the level's save and makes the pips, once. The map calls it on its first frame for a
    /// marker its return show will grow in later, so the show itself reads and makes nothing.
    /// </summary>
    public void Prepare()
    {
        if (_shown) return;
        _shown = true;
        if (!LevelManager.Instance.LevelsByNumber.TryGetValue(levelNumber, out var level))
        {
            Log.Error("LevelMarkerStatus - level '" + levelNumber + "' is missing from the list");
            return;
        }
        var data = SaveLoad.GetCurrentLevelData(level.SceneName);
        WheelsFound = Count(data.GoldWheels);
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i] is not null) wheels[i].sharedMaterial = data.GoldWheels is { } w && i < w.Length && w[i] ? wheelFound : wheelMissing;
        HeartGroups = data.Hearts?.Length ?? 0;
        HeartsCollected = Count(data.Hearts);
        if (heartPip is null) return;
        var collected = heartPip.GetComponent<MeshRenderer>()?.sharedMaterial;
        Vector3 first = heartPip.transform.localPosition - new Vector3((HeartGroups - 1) * heartSpacing * 0.5f, 0f, 0f);
        for (int i = 0; i < HeartGroups; i++)
        {
            var pip = EngineObject.Instantiate(heartPip, transform);
            pip.name = "Heart" + i;
            pip.transform.localPosition = first + new Vector3(i * heartSpacing, 0f, 0f);
            if (pip.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = data.Hearts![i] ? collected : heartMissing;
            pip.SetActive(true);
        }
    }

    static int Count(bool[]? flags)
    {
        int n = 0;
        if (flags is not null) foreach (bool f in flags) if (f) n++;
        return n;
    }
}

/// <summary>The stump of a level not yet reached: shown while its marker is hidden.</summary>
public class LockedLevelMark : Component
{
    public GameObject? marker;
    GameObject? _look;

    protected override void Start() => _look = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;

    protected override void LateUpdate()
    {
        if (_look is null || marker is null) return;
        bool show = !marker.activeSelf;
        if (_look.activeSelf != show) _look.SetActive(show);
    }
}

/// <summary>Turns its object about its local y axis.</summary>
public class MapSpin : Component
{
    public float degreesPerSecond = 30f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}

/// <summary>
/// A spark of the track being laid: rises, swells and fades, then goes. The map takes its sparks
/// from the clone pool, so one spark object serves each show in turn.
/// </summary>
public class MapTrackSpark : Component
{
    public float lifetime = 0.9f;
    float _age;
    MeshRenderer? _renderer;
    Vector3 _scale;

    protected override void Awake()
    {
        _renderer = GetComponentInChildren<MeshRenderer>();
        _scale = transform.localScale;
        // Each spark owns its material, so fading one leaves the template's alone.
        if (_renderer?.sharedMaterial is { } m) _renderer.sharedMaterial = m.Clone();
    }

    protected override void OnEnable()
    {
        _age = 0f;
        transform.localScale = _scale;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        float t = Math.Clamp(_age / lifetime, 0f, 1f);
        transform.localScale = _scale * (0.4f + 1.4f * t);
        transform.position += new Vector3(0f, Time.deltaTime * 1.5f, 0f);
        if (_renderer?.sharedMaterial is { } m) m.color = new Color(m.color.r, m.color.g, m.color.b, 0.85f * (1f - t));
        if (t >= 1f) ClonePool.Despawn(gameObject);
    }
}
