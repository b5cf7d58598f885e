using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The HUD's run timer (when the options ask for it) and the notice that a practice run saves nothing.</summary>
public class RunHud : Component
{
    public LevelRecords? records;
    public Text? timer;
    public GameObject? practiceNote;

    string? _shown;
    Text[] _texts = Array.Empty<Text>();

    protected override void Start()
    {
        bool practice = records?.Practising == true;
        practiceNote?.SetActive(practice);
        timer?.transform.parent?.gameObject.SetActive(GameOptions.Current.RunTimer);
        // Found once: the timer's texts change each tenth.
        if (timer?.transform.parent is { } holder) _texts = holder.gameObject.GetComponentsInChildren<Text>(true);
        RunClock.Warm(0f);
    }

    protected override void Update()
    {
        if (timer is null || records is null) return;
        var holder = timer.transform.parent!.gameObject;
        bool on = GameOptions.Current.RunTimer;
        if (holder.activeSelf != on) holder.SetActive(on);
        if (!on) return;
        string s = RunClock.Format(records.RunTime);
        if (ReferenceEquals(s, _shown)) return;
        _shown = s;
        // The next minute's strings are made while this one shows, not on the frame it turns.
        if (RunClock.Tenths(records.RunTime) % 600 == 300) RunClock.Warm(records.RunTime);
        foreach (var t in _texts) t.text = s;
    }
}
