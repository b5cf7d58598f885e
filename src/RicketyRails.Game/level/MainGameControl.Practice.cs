using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The level's practice and records hooks: practice from a checkpoint, the note on the level-clear sign.</summary>
public partial class MainGameControl
{
    public const string CLEAR_NOTE = "Note";

    /// <summary>The checkpoint indices practice may start from: the start point (1) and every checkpoint reached so far.</summary>
    public List<int> PracticeChoices()
    {
        var choices = new List<int> { 1 };
        int furthest = records?.Record.Checkpoint ?? 0;
        if (_startLevel is not null)
        {
            var markers = _startLevel.MidPointObjects;
            for (int i = 2; i < markers.Count; i++)
                if (markers[i] is { Reached: true } && i > furthest) furthest = i;
            furthest = Math.Min(furthest, markers.Count - 1);
        }
        for (int i = 2; i <= furthest; i++) choices.Add(i);
        return choices;
    }

    /// <summary>Reloads the level as practice from <paramref name="checkPoint"/>; what the run had collected is saved first, as on leaving.</summary>
    public void BeginPractice(int checkPoint)
    {
        if (!PracticeChoices().Contains(checkPoint))
        {
            Log.Warning("BeginPractice - checkpoint " + checkPoint + " has not been reached in " + _currentLevelName);
            return;
        }
        SaveItems();
        Practice.Begin(_currentLevelName, checkPoint);
        ReloadForPractice();
    }

    /// <summary>A crash in practice: the same checkpoint again, for nothing.</summary>
    void PracticeAgain()
    {
        Practice.Reload();
        ReloadForPractice();
    }

    void ReloadForPractice()
    {
        Time.timeScale = 1f;
        ResumeGameMotion();
        AudioListener.pause = false;
        ChangeState(MainGameControlState.RestartingLevel);
        LevelManager.Instance.ReloadCurrentLevel();
    }

    /// <summary>Restart while practising: practice ends and the level starts again for real, from its start.</summary>
    void LeavePracticeAndRestart()
    {
        Practice.End();
        Time.timeScale = 1f;
        ResumeGameMotion();
        AudioListener.pause = false;
        ChangeState(MainGameControlState.RestartingLevel);
        SaveLoad.SetMidPointReached(1);
        LevelManager.Instance.ReloadCurrentLevel();
    }

    // The sign's time (a new best, or the best to beat) is written here at the finish rather than built as a string.
    readonly char[] _clearChars = new char[RunClock.MAX_CHARS];

    void ShowClearNote(bool newBest)
    {
        var note = _levelClearGui?.transform.Find(CLEAR_NOTE)?.GetComponent<WorldText>();
        if (note is null) return;
        if (Practice.Active) note.text = "Practice: nothing saved";
        else if (newBest && records is not null) note.SetText(_clearChars, RunClock.WriteNewBest(records.RunTime, _clearChars));
        else if (_bestAtStart is { } best) note.SetText(_clearChars, RunClock.WriteBest(best, _clearChars));
        else note.text = "";
    }
}
