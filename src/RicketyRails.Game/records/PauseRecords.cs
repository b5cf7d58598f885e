/*
 * Refreshes on every enable, reading the live run through control.records and rebuilding the list
 * of practice choices. Previous and Next only move an index within that list, and Go passes the
 * chosen checkpoint to the control. Refresh has to run before the arrows do anything, since an
 * empty list makes them return at once.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The pause menu's records: this run's progress toward the finish as a bar with the best marked,
/// the best time, and practice from any checkpoint reached (chosen with the arrows beside it).
/// </summary>
public class PauseRecords : Component
{
    public const float BAR_WIDTH = 340f;

    public MainGameControl? control;
    public RectTransform? fill;
    public RectTransform? bestMark;
    public Text? summary;
    public Text? practiceLabel;

    readonly List<int> _choices = new();
    int _choice;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var records = control?.records;
        if (records is null) return;
        // The stored best moves only when LevelRecords saves, so a run can be ahead of it: stored
        // 40 with a run at 55 shows 55.
        float run = records.Progress, best = Math.Max(records.Record.BestProgress, run);
        if (fill is not null) fill.sizeDelta = new Vector2(BAR_WIDTH * run / 100f, fill.sizeDelta.Y);
        // Measured from the bar's centre: 0% gives -170, 50% gives 0, 100% gives 170.
        if (bestMark is not null) bestMark.anchoredPosition = new Vector2(-BAR_WIDTH / 2f + BAR_WIDTH * best / 100f, bestMark.anchoredPosition.Y);
        string text = records.Practising ? "Practice: nothing is saved"
            : "This run " + NumberText.Of((int)run) + "%   Best " + NumberText.Of((int)best) + "%"
              + (records.Record.BestTime is { } t ? "   " + RunClock.Format(t) : "");
        SetLabel(summary, text);
        _choices.Clear();
        if (control is not null) _choices.AddRange(control.PracticeChoices());
        int current = records.Practising ? Practice.CheckPoint : _choices[^1];
        // A checkpoint missing from the list gives -1, raised to the first entry.
        _choice = Math.Max(0, _choices.IndexOf(current));
        ShowChoice();
    }

    public void Previous()
    {
        if (_choices.Count == 0) return;
        // Adding Count - 1 keeps the remainder from going negative: with three choices, 0 wraps to
        // 2.
        _choice = (_choice + _choices.Count - 1) % _choices.Count;
        ShowChoice();
    }

    public void Next()
    {
        if (_choices.Count == 0) return;
        _choice = (_choice + 1) % _choices.Count;
        ShowChoice();
    }

    /// <summary>The checkpoint the practice button starts from.</summary>
    public int Chosen => _choices.Count == 0 ? 1 : _choices[_choice];

    public void Go() => control?.BeginPractice(Chosen);

    /// <summary>
    /// Checkpoint indexes begin at 2, so index 2 reads "checkpoint 1".
    /// </summary>
    void ShowChoice() => SetLabel(practiceLabel, "Practice: " + (Chosen <= 1 ? "start" : "checkpoint " + NumberText.Of(Chosen - 1)));

    static void SetLabel(Text? main, string value)
    {
        if (main is null) return;
        var holder = main.transform.parent;
        if (holder is null) { main.text = value; return; }
        // Sets every Text under the label's parent, inactive ones included, so they all show the
        // same words.
        foreach (var t in holder.GetComponentsInChildren<Text>(true)) t.text = value;
    }
}
