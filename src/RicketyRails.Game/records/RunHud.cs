using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The HUD's run timer (when the options ask for it) and the notice that a practice run saves nothing.</summary>
public class RunHud : Component
{
    public LevelRecords? records;
    public Text? timer;
    public GameObject? practiceNote;

    // The tenth on show (-1: none yet), written into a buffer kept for the run: no string per tenth.
    int _shownTenths = -1;
    readonly char[] _chars = new char[RunClock.MAX_CHARS];
    Text[] _texts = Array.Empty<Text>();

    // Found once, with the level's load: the timer's texts change each tenth.
    protected override void Awake()
    {
        if (timer?.transform.parent is { } holder) _texts = holder.gameObject.GetComponentsInChildren<Text>(true);
    }

    protected override void Start()
    {
        bool practice = records?.Practising == true;
        practiceNote?.SetActive(practice);
        timer?.transform.parent?.gameObject.SetActive(GameOptions.Current.RunTimer);
    }

    protected override void Update()
    {
        if (timer is null || records is null) return;
        var holder = timer.transform.parent!.gameObject;
        bool on = GameOptions.Current.RunTimer;
        if (holder.activeSelf != on) holder.SetActive(on);
        if (!on) return;
        int tenths = RunClock.Tenths(records.RunTime);
        if (tenths == _shownTenths) return;
        _shownTenths = tenths;
        int n = RunClock.Write(records.RunTime, _chars);
        foreach (var t in _texts) t.SetText(_chars, n);
    }
}
