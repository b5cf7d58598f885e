using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The desktop's "Enjoying the game?" question: any star, "Not now" or Escape closes it and
/// completes the review flow that opened it. The answer is only thanked for, never kept.
/// </summary>
public class ReviewDialog : Component
{
    public GameObject? question;
    public GameObject? thanks;
    public float thanksDuration = 1.2f;

    ReviewOperation? _launch;
    bool _answered;

    public bool IsOpen => _launch is { IsDone: false };

    public void Open(ReviewOperation launch)
    {
        _launch = launch;
        _answered = false;
        question?.SetActive(true);
        thanks?.SetActive(false);
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!_answered && (Input.GetKeyDown("escape") || Input.BackPressed)) NotNow_Clicked();
    }

    public void Star_Clicked()
    {
        if (_answered) return;
        _answered = true;
        question?.SetActive(false);
        thanks?.SetActive(true);
        Invoke(nameof(Close), thanksDuration);
    }

    public void NotNow_Clicked()
    {
        if (_answered) return;
        _answered = true;
        Close();
    }

    public void Close()
    {
        _launch?.Complete();
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        // Destroyed some other way (the game quits): the flow still ends.
        _launch?.Complete();
    }
}
